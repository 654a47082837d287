#!/usr/bin/env bash
# Kills the game server with SIGKILL under load, restarts it on the same data and checks that every turn the
# clients saw acknowledged is still there and every game is consistent: on SQLite, and on PostgreSQL when
# $QUIRDELAX_TEST_POSTGRES names a cluster. Each run takes well under a minute. Exits non-zero on any violation.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build -c Release src/Quirdelax.Server -v quiet -nologo || exit 1
dotnet build -c Release bench/Quirdelax.Load -v quiet -nologo || exit 1

status=0
echo "==== crash test, SQLite"
dotnet bench/Quirdelax.Load/bin/Release/net10.0/Quirdelax.Load.dll crash --provider sqlite "$@" || status=1
if [ -n "${QUIRDELAX_TEST_POSTGRES:-}" ]; then
  echo "==== crash test, PostgreSQL"
  dotnet bench/Quirdelax.Load/bin/Release/net10.0/Quirdelax.Load.dll crash --provider postgres "$@" || status=1
else
  echo "==== crash test, PostgreSQL: skipped (QUIRDELAX_TEST_POSTGRES is not set)"
fi
exit $status
