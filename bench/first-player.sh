# Sourced by the desktop benches: signs a new player named Ana in through the window, under Xvfb, and starts a
# random game with a bot from the new-game screen, so later starts are a returning player's with a game at home.
#   first_player GAME_DLL LOG_FOLDER   (the profile goes where XDG_DATA_HOME says)
first_player() {
  local game=$1 logs=$2
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "
    set -e
    dotnet '$game' --screenshot '$logs/first.png' --screenshot-after 14 > '$logs/first.log' 2>&1 &
    run=\$!
    for i in \$(seq 300); do grep -q 'waiting for input' '$logs/first.log' 2>/dev/null && break; sleep 0.05; done
    window=\$(xdotool search --sync --name Quirdelax | head -1)
    xdotool windowfocus \"\$window\"
    press() { xdotool mousemove --window \"\$window\" \$1 \$2 mousedown 1 sleep 0.15 mouseup 1; sleep 0.3; }
    press 270 490; xdotool type --delay 60 'Ana'; press 270 571
    for i in \$(seq 200); do grep -q 'Logged in as' '$logs/first.log' 2>/dev/null && break; sleep 0.05; done
    sleep 1; press 175 907; sleep 1; press 270 198; sleep 7
    xdotool key Escape; sleep 1; xdotool key Escape
    wait \$run
  "
}
