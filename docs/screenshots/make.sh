#!/usr/bin/env bash
# Remakes the README's pictures with the game's own --screenshot, under Xvfb, for a new player named Ana
# (round.png, paused.png, meaning.png, result.png, result-won.png, powerup.png and possible-words.png by
# docs/screenshots/round-pictures), then every screen and modal in three languages (docs/screenshots/gallery),
# whose chat drawer is chat.png.
# Needs: xvfb xdotool (apt). Run from the repository root: bash docs/screenshots/make.sh
set -euo pipefail
out="$(pwd)/docs/screenshots"
data="${SHOTS_DATA:-$(mktemp -d)}"
[ -n "${SHOTS_DATA:-}" ] || trap 'rm -rf "$data"' EXIT
dotnet build src/Quirdelax.Desktop -v q -nologo > /dev/null
game="dotnet src/Quirdelax.Desktop/bin/Debug/net10.0/quirdelax.dll"

xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "
  set -e
  export XDG_DATA_HOME='$data'
  # First start: name the player (the field and the button of the 540 x 960 sign-in screen), start a random
  # game from the new-game screen, go back home and take its picture once a bot has joined.
  $game --screenshot '$out/home.png' --screenshot-after 24 > '$data/first.log' 2>&1 &
  run=\$!
  for i in \$(seq 300); do grep -q 'waiting for input' '$data/first.log' 2>/dev/null && break; sleep 0.05; done
  window=\$(xdotool search --sync --name Quirdelax | head -1)
  xdotool windowfocus \"\$window\"
  press() { xdotool mousemove --window \"\$window\" \$1 \$2 mousedown 1 sleep 0.15 mouseup 1; sleep 0.3; }
  press 270 490
  xdotool type --delay 80 'Ana'
  press 270 571
  for i in \$(seq 200); do grep -q 'Logged in as' '$data/first.log' 2>/dev/null && break; sleep 0.05; done
  sleep 1; press 175 907; sleep 1; press 270 198; sleep 2
  xdotool key Escape; sleep 1; xdotool key Escape
  wait \$run
  # A new profile's first start, waiting for its player's name.
  $game --profile newcomer --screenshot '$out/sign-in.png' --screenshot-after 6 > '$data/sign-in.log' 2>&1
  # The game against the bot: a letter placed on the board, then a turn of three letters summed up.
  play() {
    $game --screenshot "$out/\$1.png" --screenshot-after \$2 > "$data/\$1.log" 2>&1 &
    run=\$!
    for i in \$(seq 300); do grep -q 'Logged in as' "$data/\$1.log" 2>/dev/null && break; sleep 0.05; done
    sleep 1.5
    window=\$(xdotool search --sync --name Quirdelax | head -1)
    xdotool windowfocus "\$window"
    press 270 245; sleep 1.2
    xdotool key Right; xdotool type e
    if [ "\$1" = turn ]; then xdotool key Right Right; xdotool type a; xdotool key Right Right Right; xdotool type s; xdotool key Return; sleep 0.6; xdotool key Tab Return; fi
    wait \$run
  }
  play board 5.5
  play turn 10
  # Returning starts: each screen once signed in.
  for show in new-game settings coins; do
    $game --show \$show --screenshot '$out/'\$show'.png' --screenshot-after 6 > '$data/'\$show'.log' 2>&1 || cat '$data/'\$show'.log'
  done
"
# A definitions round, running (round.png) and over with a word's meaning shown (meaning.png): the picture maker
# runs a server of its own and each start of the game under an Xvfb of its own.
dotnet run --project docs/screenshots/round-pictures -v q -- "$out"
# The replay of a bot's round from a finished game's result (ghost-replay.png), drawn by the game's own renderer.
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project docs/screenshots/ghost-replay -v q -- "$out"
# Every screen and modal in English, Spanish and Portuguese (docs/screenshots/{en,es,pt}/ and the README's table).
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project docs/screenshots/gallery -v q -- "$out"
# The README's resignation pair and its chat picture come from the gallery's walk, in English: the question over
# the board, a resigned result, and the chat drawer.
cp "$out/en/resign.png" "$out/resign.png"
cp "$out/en/opponent-resigned.png" "$out/resigned.png"
cp "$out/en/chat-drawer.png" "$out/chat.png"
ls -l "$out"/*.png
