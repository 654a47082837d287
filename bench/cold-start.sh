#!/usr/bin/env bash
# How long the game takes from its process start to the home screen of a returning player, for the published
# build (packaging/publish.sh) and for `dotnet run`, under Xvfb. The home screen shows as soon as the stored
# player is read; the sign-in line "Logged in as" follows it, so the times here are its upper bound.
# Needs: xvfb xdotool (apt). Run from the repository root: bash bench/cold-start.sh [RUNS]
# PUBLISHED=path/to/quirdelax measures another published build.
set -euo pipefail
export RUNS=${1:-3} ROOT=$(pwd)
export PUBLISHED=${PUBLISHED:-$ROOT/artifacts/publish/linux-x64/quirdelax}
[ -x "$PUBLISHED" ] || bash packaging/publish.sh > /dev/null
dotnet build src/Quirdelax.Desktop -v q -nologo > /dev/null
export XDG_DATA_HOME=$(mktemp -d)
trap 'rm -rf "$XDG_DATA_HOME"' EXIT
inner=$XDG_DATA_HOME/measure.sh
cat > "$inner" <<'INNER'
set -euo pipefail
log=$XDG_DATA_HOME/run.log
# Milliseconds from the start of "$@" to its sign-in line; the game is then closed.
time_to_home() {
  rm -f "$log"
  local start end run
  start=$(date +%s%N)
  setsid "$@" > "$log" 2>&1 &
  run=$!
  until grep -q 'Logged in as' "$log" 2>/dev/null; do
    kill -0 $run 2>/dev/null || { echo "the game ended: $(cat "$log")" >&2; return 1; }
    sleep 0.01
  done
  end=$(date +%s%N)
  # The built-in server holds off SIGTERM until the window closes: the measured game is just ended.
  kill -KILL -- -$run 2>/dev/null || true
  wait $run 2>/dev/null || true
  echo $(( (end - start) / 1000000 ))
}
# A returning player: the first start names Ana on the sign-in screen.
"$PUBLISHED" > "$log" 2>&1 &
first=$!
until grep -q 'waiting for input' "$log" 2>/dev/null; do sleep 0.05; done
window=$(xdotool search --sync --name Quirdelax | head -1)
xdotool windowfocus "$window"
xdotool mousemove --window "$window" 270 490 click 1
sleep 0.3
xdotool type --delay 60 Ana
xdotool mousemove --window "$window" 270 571 click 1
for i in $(seq 400); do grep -q "Updated PlayerID" "$log" 2>/dev/null && break; sleep 0.05; done
grep -q "Updated PlayerID" "$log" || { echo "the first start did not sign in: $(cat "$log")" >&2; exit 1; }
sleep 2 # the stored player reaches the profile
kill -KILL $first
wait $first 2>/dev/null || true

report() {
  local name=$1 times=() i
  shift
  for i in $(seq "$RUNS"); do times+=("$(time_to_home "$@")"); done
  echo "$name: ${times[*]} ms"
}
report "published build" "$PUBLISHED"
report "dotnet run" dotnet run --project "$ROOT/src/Quirdelax.Desktop" --
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" bash ${BENCH_TRACE:+-x} "$inner"
