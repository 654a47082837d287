#!/usr/bin/env bash
# Times the integrity check a SQLite server runs at start on a database of GAMES games (default 100,000, two
# players each, a played game's size): makes one real game through the API, copies it in SQL, then starts the
# server on the file and prints the time it logs for the check, with a cold and a warm page cache.
# Needs sqlite3 and curl; dropping the page cache needs root (else both runs are warm).
set -uo pipefail
cd "$(dirname "$0")/.."
games=${1:-100000}
port=${PORT:-5199}
dir=$(mktemp -d /tmp/quirdelax-quick-check.XXXXXX)
trap 'rm -rf "$dir"' EXIT
dotnet build -c Release src/Quirdelax.Server -v quiet -nologo || exit 1
server=src/Quirdelax.Server/bin/Release/net10.0/Quirdelax.Server.dll

start() {
  dotnet "$server" --data-dir "$dir" --urls "http://127.0.0.1:$port" --Bots:Enabled=false > "$dir/server.log" 2>&1 &
  pid=$!
  for _ in $(seq 1 240); do curl -sf "http://127.0.0.1:$port/healthz" > /dev/null && return 0; sleep 0.5; done
  echo "the server did not start"; cat "$dir/server.log"; kill "$pid"; exit 1
}
stop() { kill "$pid"; wait "$pid" 2> /dev/null; }
post() { curl -sf -X POST "http://127.0.0.1:$port/api/$1" -H 'content-type: application/json' -d "$2"; }
field() { python3 -c "import json,sys; print(json.load(sys.stdin)['$1'])"; }

start
ana=$(post player/get '{"gpgId":"quick-a","name":"Ana","lang":"es"}' | field token)
bo=$(post player/get '{"gpgId":"quick-b","name":"Bo","lang":"es"}' | field _id)
post games/createWithOpponent "{\"token\":\"$ana\",\"lang\":\"es\",\"friendId\":\"$bo\"}" > /dev/null
stop

sqlite3 "$dir/quirdelax.db" <<SQL > /dev/null
BEGIN;
WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2 * $games)
INSERT INTO players (id, gpg_id, gc_id, name, lang, level, coins, avatar_url, selected_avatar, registration_id, is_bot, created, last_update)
SELECT lower(hex(randomblob(12))), 'gp-' || i, NULL, 'Player ' || i, 'es', 0, 50, NULL, 0, NULL, 0, 1766500000000 + i, 1766500000000 + i FROM n;
CREATE TEMP TABLE ids (r INTEGER PRIMARY KEY, id TEXT);
INSERT INTO ids SELECT CAST(substr(gpg_id, 4) AS INTEGER), id FROM players WHERE gpg_id LIKE 'gp-%';
-- A played game's state is a few kilobytes: the fresh one padded with JSON white space.
WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $games)
INSERT INTO games (id, lang, status, finished, turn, serial, abandoned, random_game, waiting, player0, player1, level, board, initial_chars, creation_stamp, last_update, state)
SELECT lower(hex(randomblob(12))), g.lang, CASE WHEN i % 3 = 0 THEN 'finished' ELSE 'playing' END, i % 3 = 0, i % 2, i % 40, 0, i % 2, 0,
  (SELECT id FROM ids WHERE r = 2 * i - 1), (SELECT id FROM ids WHERE r = 2 * i), 0, g.board, g.initial_chars, 1766500000000 + i, 1766500000000 + i,
  g.state || printf('%2000s', '')
FROM n, (SELECT * FROM games LIMIT 1) g;
COMMIT;
PRAGMA wal_checkpoint(TRUNCATE);
SQL
echo "$(sqlite3 "$dir/quirdelax.db" 'SELECT COUNT(*) FROM games') games, $(du -m "$dir/quirdelax.db" | cut -f1) MB"
for run in cold warm; do
  if [ "$run" = cold ]; then sync; echo 3 > /proc/sys/vm/drop_caches 2> /dev/null || echo "(cannot drop the page cache: warm)"; fi
  start
  echo "$run: $(grep -o 'Database checked in [0-9.]* s' "$dir/server.log")"
  stop
done
