#!/usr/bin/env bash
# A whole launcher session in the real window, driven by real mouse clicks and keys (xdotool), with
# screenshots of the screen. Run from the repository root:  xvfb-run -a -s "-screen 0 1280x1024x24" tools/window-session/launcher-session.sh OUT_DIR
# The game's own log of the session ends up in OUT_DIR/rondivex.log.
set -euo pipefail
out=${1:-/tmp/launcher-session}
mkdir -p "$out"
data=$(mktemp -d)
dotnet build -v q src/Rondivex.App >/dev/null
dotnet src/Rondivex.App/bin/Debug/net10.0/Rondivex.dll --data-dir "$data" >"$out/stdout.txt" 2>&1 &
game=$!

win=""
for _ in $(seq 1 100); do
  win=$(xdotool search --onlyvisible --name '^Rondivex$' 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.05
done
[ -n "$win" ] || { echo "no window"; kill $game; exit 1; }
sleep 0.3
eval "$(xdotool getwindowgeometry --shell "$win")"   # X, Y, WIDTH, HEIGHT on the screen
echo "window $win at $X,$Y size ${WIDTH}x$HEIGHT"

shot() { import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" "$out/$1.png"; echo "$(date +%T.%N | cut -c1-12) shot $1"; }
# A point of the interface in its 1080 x 1920 layout units (origin at the centre, y up) to the window.
click() {
  local px=$(( WIDTH / 2 + $1 * WIDTH / 1080 )) py=$(( HEIGHT / 2 - $2 * WIDTH / 1080 ))
  xdotool mousemove $(( X + px )) $(( Y + py )); sleep 0.15; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
  echo "click $1,$2 -> $px,$py"
}
key() { xdotool windowfocus --sync "$win"; xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; echo "key $1"; }

sleep 0.6; shot launcher-logo
sleep 2.6; shot launcher-chooser
click 0 310; sleep 0.25; shot launcher-loading          # the ball game's card
sleep 3; shot session-ball-game
key Escape; sleep 0.5; shot session-ball-exit-dialog
click -200 -130; sleep 0.7; shot session-back-from-ball  # its Yes
click 0 -330; sleep 0.25; shot session-hole-loading       # the hole game's card
if [ -f src/Rondivex.Game/Content/Scenes/GulporaScene.json ]; then
  sleep 3; shot session-hole-game
  key Escape; sleep 0.5; shot session-hole-exit-dialog
  click -200 -130; sleep 0.7; shot session-back-from-hole
else
  # Not in this build: the load is reported and the chooser comes back.
  sleep 1; shot session-hole-missing
fi
key Escape; sleep 0.4
click 160 230; sleep 0.5                                   # "Good"
click 320 230; sleep 0.8; shot launcher-exit-dialog       # "Love it!": the large face glides over
click -200 -420; sleep 0.3; shot session-yes-interstitial  # Yes: an interstitial over the thanks panel
# The ad pauses the app; its close control (top right) appears after 2 s. Closed, the thanks panel shows
# and the app quits 1 s of game time later.
sleep 2.3; click 450 850; sleep 0.3; shot launcher-thanks
for _ in $(seq 1 80); do kill -0 $game 2>/dev/null || break; sleep 0.05; done
if kill -0 $game 2>/dev/null; then echo "the game did not quit"; kill $game; exit 1; fi
echo "the game quit by itself"
cp "$data/rondivex.log" "$out/rondivex.log"
