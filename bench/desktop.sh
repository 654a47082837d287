#!/usr/bin/env bash
# Start and memory of the desktop game for a returning player, under Xvfb with the built-in server:
#   bash bench/desktop.sh [GAME_DLL] [RUNS]
# Signs a player in once (with a game against a bot), then starts the game RUNS times and prints each start's
# "Home with the games ... s after the start" line, then keeps the board open for a minute and prints the
# resident memory (anonymous and file-backed) and the load average. GAME_DLL defaults to the Release build. Needs: xvfb xdotool (apt).
set -euo pipefail
game="${1:-src/Quirdelax.Desktop/bin/Release/net10.0/quirdelax.dll}"
runs="${2:-5}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
export XDG_DATA_HOME="$data"

. "$(dirname "$0")/first-player.sh"
first_player "$game" "$data"
echo "load average before the starts: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in $(seq "$runs"); do
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --screenshot "$data/home.png" --screenshot-after 2.5 > "$data/start.log" 2>&1
  grep -o 'Home with the games.*' "$data/start.log" || { echo "no home in run $i:"; tail -5 "$data/start.log"; }
  grep -o 'Start: .*' "$data/start.log" | sed 's/^/  /' || true
done
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "
  dotnet '$game' > '$data/board.log' 2>&1 &
  run=\$!
  for i in \$(seq 300); do grep -q 'Home with the games' '$data/board.log' 2>/dev/null && break; sleep 0.05; done
  window=\$(xdotool search --sync --name Quirdelax | head -1)
  xdotool windowfocus \"\$window\"
  sleep 0.5; xdotool mousemove --window \"\$window\" 270 245 mousedown 1 sleep 0.15 mouseup 1
  sleep 60
  pid=\$(pgrep -P \$\$ -f quirdelax.dll | head -1 || true)
  [ -n \"\$pid\" ] || pid=\$run
  echo \"after a minute on the board: \$(grep VmRSS /proc/\$pid/status)\"
  awk '/^Rss:/{r=\$2} /^Anonymous:/{a=\$2} END{printf \"  of it anonymous %.0f MB (heaps, stacks, textures), file-backed %.0f MB (code, the GL driver)\\n\", a/1024, (r-a)/1024}' /proc/\$pid/smaps_rollup
  cp '$data/board.log' /tmp/quirdelax-board.log 2>/dev/null || true
  kill -TERM \$run; wait \$run || true
"
