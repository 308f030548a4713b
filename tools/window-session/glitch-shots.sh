#!/usr/bin/env bash
# Screenshots of the glitches players met, taken in the real window with real mouse and keys (xdotool), so a build
# can be compared with another frame for frame. Run under a virtual display from the repository root:
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/window-session/glitch-shots.sh BUILD_DIR OUT_DIR
# BUILD_DIR holds Rondivex.dll (for example src/Rondivex.App/bin/Release/net10.0). The games service's probe goes
# to a page this script serves on the loopback.
set -euo pipefail
bin=$(cd "$1" && pwd); out=${2:-/tmp/glitch-shots}; mkdir -p "$out"
www=$(mktemp -d); echo ok > "$www/index.html"
portfile=$(mktemp)
python3 -c "
import http.server,socketserver,os,sys
os.chdir('$www'); s=socketserver.TCPServer(('127.0.0.1',0),http.server.SimpleHTTPRequestHandler)
open('$portfile','w').write(str(s.server_address[1])); s.serve_forever()" >/dev/null 2>&1 &
web=$!
trap 'kill $web 2>/dev/null || true' EXIT
for _ in $(seq 1 50); do [ -s "$portfile" ] && break; sleep 0.1; done
export RONDIVEX_PROBE_URL="http://127.0.0.1:$(cat "$portfile")/"

source "$(dirname "$0")/window.sh"

# The hole's pit at the board's edges, the specks on the board, the key hint over the hole.
start "$(data LevelNoHole=1)" --scene GulporaScene; sleep 3; shot hole-start
key Tab; sleep 0.4; shot hole-keyhint
pdown 270 780; pglide 270 780 60 800 40; sleep 0.3; shot hole-pit-side; up; stop

# "STAGE 3" on the hole game-over screen: the hole dragged onto level 3's forbidden ball.
start "$(data LevelNoHole=3)" --scene GulporaScene; sleep 3; pdown 270 780; pglide 270 780 390 440 60; up; sleep 2.5; shot hole-gameover-stage
# Continue: the rewarded card inside the hole game.
click 0 -190; sleep 1.5; shot hole-ad-in-hole; stop

# The ball game's progress bar and the floor's stage label near the shield button.
start "$(data LevelNo=1)" --scene TumblarScene; sleep 2.5; pdown 270 600; sleep 0.1; up
for i in 1 2 3 4; do sleep 0.5; shot ball-run-$i; done; stop

# 0.6 s of Left from standstill.
start "$(data LevelNo=1)" --scene TumblarScene; sleep 2.5; key Left 0.6; shot keys-1; sleep 0.4; shot keys-2; sleep 0.5; shot keys-3; stop

# "Leave the game?": the first key, and the settings panel's focus ring and its MORE GAMES.
start "$(data LevelNo=1)" --scene TumblarScene; sleep 2.5; key Escape; sleep 0.5; key Down; sleep 0.4; shot exit-first-key
key Escape; sleep 0.4; click -445 810; sleep 0.6; shot settings-panel; key Down; sleep 0.3; key Down; sleep 0.3; shot settings-focus
for i in 1 2 3 4; do key Down; sleep 0.2; done; shot settings-focus-more; stop

# Patterns on: the swatches and the stripes (a few loads, for the dark colours).
for k in 1 2 3 4 5; do start "$(data Patterns=1)" --scene TumblarScene; sleep 2.5; shot patterns-ball-$k; stop; done
start "$(data Patterns=1 LevelNoHole=12)" --scene GulporaScene; sleep 2.5; shot patterns-hole; stop

# The launcher: its first frames, the star burst after the loop was held up, the rate prompt, the focus on a card,
# the leaderboard's controls and the achievements list under the wheel.
d=$(data); dotnet "$bin/Rondivex.dll" --data-dir "$d" >"$out/stdout.txt" 2>&1 & GAME=$!
for _ in $(seq 1 400); do W=$(xdotool search --name '^Rondivex$' 2>/dev/null | head -1 || true); [ -n "$W" ] && break; sleep 0.005; done
for i in 1 2 3 4 5 6; do import -window root -crop 540x960+370+32 +repage "$out/first-$i.png" 2>/dev/null || true; done
WIN=$W; eval "$(xdotool getwindowgeometry --shell "$WIN")"; sleep 2.2
kill -STOP $GAME; sleep 4.5; kill -CONT $GAME; for i in 1 2 3; do shot launcher-held-up-$i; sleep 0.03; done
key Escape; sleep 0.5; click -320 230; sleep 0.6; click 320 230; sleep 1; shot rate-low-then-love
key Escape; sleep 0.4; key Down; sleep 0.4; shot focus-ring-card; stop
start "$(data)"; sleep 3; pclick 195 875; sleep 2.8; pclick 495 55; sleep 1; xdotool type --delay 80 "Player"; sleep 0.3; xdotool key Return; sleep 1.5
shot leaderboard-switch-player; stop
start "$(data)"; sleep 3; pclick 345 875; sleep 2.8; pclick 495 55; sleep 1; xdotool type --delay 80 "Player"; sleep 0.3; xdotool key Return; sleep 1.5
shot achievements-1; xdotool mousemove $(( X + 270 )) $(( Y + 600 )); for i in 1 2 3 4 5 6 7 8; do xdotool click 5; sleep 0.05; done; sleep 0.5
shot achievements-2; stop
echo "done: $out"
