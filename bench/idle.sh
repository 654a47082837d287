#!/usr/bin/env bash
# CPU of an idle game server, and of the desktop game idle on home with the built-in server, each over a minute:
#   bash bench/idle.sh [SERVER_DLL] [GAME_DLL] [RUNS]
# The server starts on a fresh data folder (bots on, as shipped) and is left alone; the game signs a player in
# once (with a game against a bot, as bench/desktop.sh does), then is started RUNS times and left on home. Each
# run prints the process's user+system CPU seconds over 60 s (from /proc/PID/stat), as a share of one core, and
# the load average before and after; the game is measured twice, its first minute on home (which still holds the
# start's later work: methods compiled again once hot, the first refresh of the list) and the minute after it. Defaults are the Release builds. Needs: xvfb xdotool curl (apt).
set -euo pipefail
server="${1:-src/Quirdelax.Server/bin/Release/net10.0/Quirdelax.Server.dll}"
game="${2:-src/Quirdelax.Desktop/bin/Release/net10.0/quirdelax.dll}"
runs="${3:-3}"
seconds=60
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
export XDG_DATA_HOME="$data/game"

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
# Prints the CPU of process $1 over $seconds with the load average around it.
measure() {
  local pid=$1 name=$2 t0 t1 l0 l1
  l0=$(cut -d' ' -f1 /proc/loadavg); t0=$(ticks "$pid")
  sleep "$seconds"
  t1=$(ticks "$pid"); l1=$(cut -d' ' -f1 /proc/loadavg)
  awk -v n="$name" -v d=$((t1 - t0)) -v hz="$(getconf CLK_TCK)" -v s="$seconds" -v a="$l0" -v b="$l1" \
    'BEGIN { printf "%s: %.2f s of CPU in %d s idle = %.2f %% of a core (load %s to %s)\n", n, d / hz, s, 100 * d / hz / s, a, b }'
}

for i in $(seq "$runs"); do
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
  mkdir -p "$data/server$i"
  dotnet "$server" --urls "http://127.0.0.1:$port" --data-dir "$data/server$i" > "$data/server$i.log" 2>&1 &
  pid=$!
  for _ in $(seq 150); do curl -sf -o /dev/null "http://127.0.0.1:$port/healthz" && break; sleep 0.2; done
  sleep 5
  measure "$pid" "server alone, run $i"
  kill -TERM "$pid"; wait "$pid" || true
done

. "$(dirname "$0")/first-player.sh"
first_player "$game" "$data"
for i in $(seq "$runs"); do
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "dotnet '$game' > '$data/home$i.log' 2>&1 & echo \$! > '$data/home$i.pid'; wait" &
  screen=$!
  for _ in $(seq 400); do grep -q 'Home with the games' "$data/home$i.log" 2>/dev/null && break; sleep 0.05; done
  grep -q 'Home with the games' "$data/home$i.log" || { echo "no home in run $i:"; tail -5 "$data/home$i.log"; }
  sleep 5
  measure "$(cat "$data/home$i.pid")" "game on home with the built-in server, run $i, first minute"
  measure "$(cat "$data/home$i.pid")" "game on home with the built-in server, run $i, the minute after"
  kill -TERM "$(cat "$data/home$i.pid")"; wait "$screen" || true
done
