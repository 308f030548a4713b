# Helpers the window-session scripts source: a data folder with saved integers, the game's window started and
# stopped, screenshots of it, and the mouse and keys through xdotool. Needs $bin (the build) and $out (the pictures).
GAME=""; WIN=""; X=0; Y=0; WIDTH=0; HEIGHT=0
data() { # KEY=VALUE ... : a fresh data folder with these saved integers
  local d; d=$(mktemp -d)
  sqlite3 "$d/prefs.db" "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value ANY NOT NULL) STRICT, WITHOUT ROWID;"
  for kv in "$@"; do sqlite3 "$d/prefs.db" "INSERT INTO prefs VALUES('${kv%%=*}', ${kv#*=});"; done
  echo "$d"
}
start() { # DATA [ARGS...]
  local d=$1; shift
  dotnet "$bin/Rondivex.dll" --data-dir "$d" "$@" >"$out/stdout.txt" 2>&1 &
  GAME=$!; WIN=""
  for _ in $(seq 1 200); do WIN=$(xdotool search --onlyvisible --name '^Rondivex$' 2>/dev/null | head -1 || true); [ -n "$WIN" ] && break; sleep 0.05; done
  [ -n "$WIN" ] || { echo "no window"; exit 1; }
  eval "$(xdotool getwindowgeometry --shell "$WIN")"
}
stop() { kill "$GAME" 2>/dev/null || true; wait "$GAME" 2>/dev/null || true; }
shot() { import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$out/$1.png"; echo "shot $1"; }
# A point of the interface in its 1080 x 1920 layout units (origin at the centre, y up).
click() { xdotool mousemove $(( X + WIDTH / 2 + $1 * WIDTH / 1080 )) $(( Y + HEIGHT / 2 - $2 * WIDTH / 1080 )); sleep 0.15; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
# Window pixels.
pclick() { xdotool mousemove $(( X + $1 )) $(( Y + $2 )); sleep 0.1; xdotool click 1; }
pdown() { xdotool mousemove $(( X + $1 )) $(( Y + $2 )); sleep 0.1; xdotool mousedown 1; }
pglide() { local n=${5:-40}; for i in $(seq 1 "$n"); do xdotool mousemove $(( X + $1 + ($3-$1)*i/n )) $(( Y + $2 + ($4-$2)*i/n )); sleep 0.02; done; }
up() { xdotool mouseup 1; }
key() { xdotool windowfocus --sync "$WIN" 2>/dev/null || true; xdotool keydown "$1"; sleep "${2:-0.1}"; xdotool keyup "$1"; }
