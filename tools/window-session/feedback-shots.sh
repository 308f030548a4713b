#!/usr/bin/env bash
# Screenshots of the games' feedback in the real window, mid-burst, with real mouse and keys (xdotool): the hole's
# pop and rim sparks, the forbidden flash, the level-clear burst (on a copy of the content whose level 1 keeps one
# thing right in front of the hole), the ball breaking and the finish line's confetti. Run from the repository root:
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/window-session/feedback-shots.sh BUILD_DIR OUT_DIR
set -euo pipefail
bin=$(cd "$1" && pwd); out=${2:-/tmp/feedback-shots}; mkdir -p "$out"
export RONDIVEX_PROBE_URL="http://127.0.0.1:9/"
source "$(dirname "$0")/window.sh"

# Swallows on level 1: the hole dragged up the field, shots while things drop in.
start "$(data LevelNoHole=1)" --scene GulporaScene; sleep 3; pdown 270 780; pglide 270 780 400 655 50
for i in 1 2 3; do shot hole-swallow-$i; sleep 0.06; done
pglide 400 655 166 652 50; for i in 4 5 6 7 8 9; do shot hole-swallow-$i; sleep 0.06; done; up; stop

# A forbidden thing on level 3: the flash.
start "$(data LevelNoHole=3)" --scene GulporaScene; sleep 3; pdown 270 780; pglide 270 780 390 440 60
for i in 1 2 3 4 5 6; do shot hole-forbidden-$i; sleep 0.04; done; up; stop

# The level cleared: level 1 of a copy of the content keeps one thing, in front of the hole.
content=$(mktemp -d); cp -r "$bin/Content/." "$content/"
python3 - "$content/Templates/Gulpora/Level1.json" <<'PY'
import json, re, sys
p = sys.argv[1]
level = json.loads(re.sub(r'^\s*//.*$', '', open(p).read(), flags=re.M))
things = [c for c in level['children'] if c.get('tag') == 'Obstacle']
keep = things[0]; keep['position'] = [0, keep['position'][1], -3.2]
level['children'] = [c for c in level['children'] if c.get('tag') != 'Obstacle'] + [keep]
open(p, 'w').write(json.dumps(level))
PY
start "$(data LevelNoHole=1)" --scene GulporaScene --content "$content"; sleep 3; pdown 270 780; pglide 270 780 270 700 30
for i in 1 2 3 4 5 6 7 8; do shot hole-clear-$i; sleep 0.07; done; up; stop

# The ball broken by the key D, a moment after the start.
start "$(data LevelNo=1)" --scene TumblarScene; sleep 2.5; pdown 270 600; sleep 0.1; up; sleep 0.8; key d 0.05
for i in 1 2 3 4 5 6; do sleep 0.05; shot ball-break-$i; done; stop

# The finish line of level 1, the ball carried through on shields pressed as each runs out.
start "$(data TotalShield=10)" --scene TumblarScene; sleep 2.5; pdown 270 600; sleep 0.1; up; sleep 0.1
click 410 -790; sleep 5.02; click 410 -790; sleep 5.02; click 410 -790; sleep 3
for i in $(seq 10 40); do sleep 0.12; shot ball-finish-$i; [ "$i" = 27 ] && click 410 -790; done; stop
echo "done: $out"
