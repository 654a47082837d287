#!/usr/bin/env bash
# The game server's load measurements, each against a fresh server process and a fresh database:
#   1. 64 concurrent clients on SQLite; goals: saveMove at least half the throughput of bench/rewrite (a game-sized
#      row read, changed and written back the way a turn is) at the same number in flight, and saveMove p99 at
#      most 20 ms;
#   2. the same 64 clients on PostgreSQL; goal: saveMove p99 at most 20 ms;
#   3. games/createRandom alone, 64 players asking back to back (64 in flight) on SQLite (goal: p99 at most
#      10 ms) and on PostgreSQL, and as a steady stream (half a second between a player's calls, about 120 a
#      second, which the boards made ahead keep up with) on SQLite;
#   4. 500 simulated players who each finish a game within 10 minutes with no failed request, on SQLite and
#      on PostgreSQL.
# PostgreSQL is the cluster of $QUIRDELAX_TEST_POSTGRES, or a throwaway one from .ci/postgres.sh.
# LOAD_SECONDS sets the length of the 64-client play (default 30). Exits non-zero when a run fails or misses a goal.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build -c Release src/Quirdelax.Server -v quiet -nologo || exit 1
dotnet build -c Release bench/Quirdelax.Load -v quiet -nologo || exit 1

seconds=${LOAD_SECONDS:-30}
results=()
status=0
run() {
  local verb=load
  if [ "$1" = create ]; then verb=create; shift; fi
  local name=$1; shift
  echo
  echo "==== $name"
  dotnet bench/Quirdelax.Load/bin/Release/net10.0/Quirdelax.Load.dll $verb "$@"
  local rc=$?
  case $rc in
    0) results+=("ok           $name") ;;
    3) results+=("goal missed  $name"); status=1 ;;
    *) results+=("FAILED       $name"); status=1 ;;
  esac
}

run "64 clients, SQLite" --provider sqlite --players 64 --concurrency 64 --seconds "$seconds" --touch-seconds 10 \
  --goal-ratio 0.5 --goal-p99-ms 20

if [ -z "${QUIRDELAX_TEST_POSTGRES:-}" ]; then
  . .ci/postgres.sh
  if pg_start; then trap pg_stop EXIT; else echo "no PostgreSQL cluster could be started"; fi
fi
if [ -n "${QUIRDELAX_TEST_POSTGRES:-}" ]; then
  run "64 clients, PostgreSQL" --provider postgres --players 64 --concurrency 64 --seconds "$seconds" --touch-seconds 10 \
    --goal-p99-ms 20
fi

run create "createRandom, 64 in flight, SQLite" --provider sqlite --players 64 --concurrency 64 --seconds "$seconds" --pause-ms 0 \
  --goal-p99-ms 10
run create "createRandom, a steady stream, SQLite" --provider sqlite --players 64 --concurrency 64 --seconds "$seconds" --pause-ms 500
if [ -n "${QUIRDELAX_TEST_POSTGRES:-}" ]; then
  run create "createRandom, 64 in flight, PostgreSQL" --provider postgres --players 64 --concurrency 64 --seconds "$seconds" --pause-ms 0
fi

run "500 players finish a game within 10 minutes, SQLite" --provider sqlite --players 500 --games 1 --seconds 600 --touch-seconds 0
if [ -n "${QUIRDELAX_TEST_POSTGRES:-}" ]; then
  run "500 players finish a game within 10 minutes, PostgreSQL" --provider postgres --players 500 --games 1 --seconds 600 --touch-seconds 0
else
  results+=("skipped      PostgreSQL runs (no cluster)")
fi

echo
echo "==== summary"
printf '%s\n' "${results[@]}"
exit $status
