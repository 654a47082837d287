#!/usr/bin/env bash
# Builds the game as a self-contained program for one platform: the .NET runtime, Raylib's native library,
# SQLite and the icons all travel in one folder, which runs with nothing else installed.
#   packaging/publish.sh [RID] [OUT]
# RID is linux-x64 (the default), win-x64, osx-x64 or osx-arm64; OUT defaults to artifacts/publish/RID.
# Not trimmed: the built-in server and the JSON records are read by reflection.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rid=${1:-linux-x64}
out=${2:-$root/artifacts/publish/$rid}
dotnet publish "$root/src/Quirdelax.Desktop/Quirdelax.Desktop.csproj" -c Release -r "$rid" --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$out" -v q -nologo
echo "$out"
