#!/usr/bin/env bash
# Tries the packages as a player's machine meets them: builds them (packaging/build.sh), checks them with
# Debian's own tools (lintian, desktop-file-validate, appstreamcli), installs the .deb with apt-get, starts the
# installed game from its menu entry's Exec line on a virtual display until its first frame, checks that the
# window's class is the one the entry names and that the window has its icon, upgrades, removes and purges the
# package, and finds the player's saved data as it was; then installs the tarball into a home folder of its own
# and removes it again.
#
# It installs into this system, so it runs as a step of .ci/run (as root, or with sudo), never inside
# "dotnet test". The part that installs holds a lock (RONDIVEX_PACKAGE_LOCK, by default one in /run/lock), so
# two runs on one machine take turns; apt-get also waits for dpkg's own lock.
# Needs: xvfb-run, lintian, desktop-file-validate, appstreamcli, xwininfo and xprop (x11-utils), setpriv.
set -euo pipefail
cd "$(dirname "$0")/.."

id=org.rondivex.Rondivex
name=rondivex
sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
apt_get=($sudo env DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=600 -y -q)

fail() { echo "package test: FAILED: $*" >&2; exit 1; }
say() { echo "package test: $*"; }

work=$(mktemp -d)
chmod 755 "$work"
installed_by_us=0
cleanup() {
  if [ "$installed_by_us" = 1 ]; then "${apt_get[@]}" purge "$name" >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

bash packaging/build.sh "$work/dist"
deb=$(ls "$work"/dist/${name}_*_amd64.deb)
tarball=$(ls "$work"/dist/$name-*-linux-x64.tar.gz)
version=$(dpkg-deb -f "$deb" Version)

say "checking the files with Debian's tools"
desktop-file-validate "packaging/$id.desktop"
appstreamcli validate --no-net "packaging/$id.metainfo.xml"
# Every tag is shown (infos too); errors and warnings fail. The overrides in packaging/lintian-overrides say why.
lint=0
lintian --fail-on error,warning --display-info "$deb" > "$work/lintian.txt" 2>&1 || lint=$?
grep -v 'running with root privileges' "$work/lintian.txt" | sed 's/^/  /' || true
[ "$lint" = 0 ] || fail "lintian found errors or warnings (exit code $lint)"

# A second package numbered after the first: installing it is an upgrade.
say "making an upgrade of the package"
dpkg-deb -R "$deb" "$work/upgrade"
sed -i "s/^Version: .*/Version: $version+upgrade1/" "$work/upgrade/DEBIAN/control"
upgrade=$work/${name}_${version}+upgrade1_amd64.deb
dpkg-deb --root-owner-group -Zxz -z1 --build "$work/upgrade" "$upgrade" >/dev/null
rm -rf "$work/upgrade"

# The player: an ordinary user with a home of its own (nobody, when this runs as root), so nothing the game
# needs to write can hide in the read-only install.
player_home=$work/home
mkdir -p "$player_home"
if [ "$(id -u)" -eq 0 ]; then
  player_uid=$(id -u nobody)
  player_gid=$(id -g nobody)
  chown "$player_uid:$player_gid" "$player_home"
  as_player=(setpriv --reuid="$player_uid" --regid="$player_gid" --clear-groups --)
else
  as_player=()
fi
chmod 700 "$player_home"
data=$player_home/.local/share/$name
player_env=(env -i PATH=/usr/local/bin:/usr/bin:/bin HOME="$player_home" XDG_DATA_HOME="$player_home/.local/share" LANG=C.UTF-8)

snapshot() { (cd "$data" && find . -type f -print0 | sort -z | xargs -0 sha256sum) ; }

lock=${RONDIVEX_PACKAGE_LOCK:-/run/lock/rondivex-package-test.lock}
$sudo mkdir -p "$(dirname "$lock")"
if ( : >>"$lock" ) 2>/dev/null; then exec 9>>"$lock"; else exec 9>"$work/lock"; fi # without rights to it, no lock is shared
say "waiting for the package lock $lock"
flock 9

if dpkg-query -W -f='${Status}' "$name" 2>/dev/null | grep -q "install ok installed"; then
  say "a $name package is installed already; it is removed first (saved data is never touched)"
  "${apt_get[@]}" purge "$name" >/dev/null
fi

say "installing $(basename "$deb")"
installed_by_us=1
"${apt_get[@]}" install --no-install-recommends "$deb" >/dev/null
[ "$(dpkg-query -W -f='${Version}' "$name")" = "$version" ] || fail "dpkg does not list version $version"
[ -x /usr/lib/$name/Rondivex ] || fail "/usr/lib/$name/Rondivex is missing"
[ "$(readlink -f /usr/bin/$name)" = "/usr/lib/$name/Rondivex" ] || fail "/usr/bin/$name does not lead to the program"
/usr/bin/$name --version | grep -Eq "^Rondivex ${version//+/\\+}(\\+|\$)" || fail "rondivex --version does not say $version"

say "checking where the desktop looks"
entry=/usr/share/applications/$id.desktop
[ -f "$entry" ] || fail "no desktop entry at $entry"
desktop-file-validate "$entry"
[ -f /usr/share/metainfo/$id.metainfo.xml ] || fail "no metainfo in /usr/share/metainfo"
icon=$(sed -n 's/^Icon=//p' "$entry")
for size in 16 22 24 32 48 64 128 256 512; do
  png=/usr/share/icons/hicolor/${size}x$size/apps/$icon.png
  file -b "$png" | grep -q "^PNG image data, $size x $size," || fail "$png is not a $size × $size PNG"
done
[ -e /usr/share/doc/$name/copyright ] || fail "no copyright file"

# The Exec line, as a launcher runs it: its words with the field codes (%f, %U, ...) left out.
exec_line=$(sed -n 's/^Exec=//p' "$entry")
case "$exec_line" in *[\"\'\\]*) fail "the Exec line '$exec_line' uses quoting this test does not read" ;; esac
read -r -a command <<< "${exec_line//%[fFuUdDnNickvm]/}"
wm_class=$(sed -n 's/^StartupWMClass=//p' "$entry")

say "starting '${command[*]}' as the player under a virtual display"
# Runs inside xvfb-run with: the work folder, how to become the player (ending in its environment), "::", the
# command. Starts the game on the display, waits for its first frame, reads the window's class and icon, ends the game.
cat > "$work/first-frame.sh" <<'EOF'
#!/usr/bin/env bash
set -u
work=$1; shift
prefix=()
while [ "$1" != "::" ]; do prefix+=("$1"); shift; done
shift
cp "$XAUTHORITY" "$work/Xauthority"; chmod 644 "$work/Xauthority"
"${prefix[@]}" DISPLAY="$DISPLAY" XAUTHORITY="$work/Xauthority" RONDIVEX_STARTUP_TRACE=first "$@" \
  > "$work/game.out" 2> "$work/game.err" &
game=$!
# Two minutes at most: the game's own start takes well under a second; this only keeps a broken one from hanging CI.
for _ in $(seq 1 600); do
  grep -q "first frame presented" "$work/game.err" && break
  kill -0 "$game" 2>/dev/null || break
  sleep 0.2
done
if ! grep -q "first frame presented" "$work/game.err"; then
  kill "$game" 2>/dev/null; wait "$game"; exit 1
fi
window=$(xwininfo -root -children | sed -n 's/^ *\(0x[0-9a-f]*\) "Rondivex".*/\1/p' | head -n 1)
xprop -id "$window" WM_CLASS > "$work/window-class" 2>&1
# The window's own icon follows a few frames later (it is painted once the first frame is on screen).
for _ in $(seq 1 300); do
  xprop -id "$window" _NET_WM_ICON 2>/dev/null | grep "Icon (" > "$work/window-icon" && break
  sleep 0.1
done
kill -TERM "$game"; wait "$game"
exit 0
EOF
chmod 755 "$work/first-frame.sh"
if ! xvfb-run -a -s "-screen 0 1280x1024x24" "$work/first-frame.sh" "$work" "${as_player[@]}" "${player_env[@]}" :: "${command[@]}"; then
  cat "$work/game.err" "$work/game.out" >&2 || true
  fail "the installed game showed no first frame"
fi
say "first frame on screen; the window: $(cat "$work/window-class")"
grep -q "^WM_CLASS(STRING) = \"[^\"]*\", \"$wm_class\"\$" "$work/window-class" \
  || fail "the window's class is not '$wm_class' (StartupWMClass of the entry)"
grep -q "Icon (16 x 16)" "$work/window-icon" || fail "the window has no icon of its own"
say "the window's icon: $(tr -d '\t:' < "$work/window-icon" | tr '\n' ' ')"
[ -f "$data/prefs.db" ] || fail "the game kept no saved values in $data"

# A saved game to keep: the ball game's level, set by a scenario as the player.
echo "set int LevelNo 37" > "$work/save.scenario"
echo "expect pref int LevelNo == 37" > "$work/check.scenario"
chmod 644 "$work"/*.scenario
"${as_player[@]}" "${player_env[@]}" $name --script "$work/save.scenario" >/dev/null || fail "the saving scenario failed"
before=$(snapshot)

say "upgrading to $(basename "$upgrade")"
"${apt_get[@]}" install --no-install-recommends "$upgrade" >/dev/null
[ "$(dpkg-query -W -f='${Version}' "$name")" = "$version+upgrade1" ] || fail "the upgrade did not install"
[ "$(snapshot)" = "$before" ] || fail "the upgrade changed the player's data"
"${as_player[@]}" "${player_env[@]}" $name --script "$work/check.scenario" >/dev/null || fail "the upgraded game lost the saved level"
before=$(snapshot)

say "removing and purging the package"
"${apt_get[@]}" remove "$name" >/dev/null
[ "$(snapshot)" = "$before" ] || fail "removing the package changed the player's data"
# The package has no configuration files, so removing it leaves dpkg nothing to purge; purge where it would.
if dpkg-query -W "$name" >/dev/null 2>&1; then "${apt_get[@]}" purge "$name" >/dev/null; fi
installed_by_us=0
[ "$(snapshot)" = "$before" ] || fail "purging the package changed the player's data"
for gone in /usr/lib/$name /usr/bin/$name "$entry" /usr/share/icons/hicolor/512x512/apps/$icon.png /usr/share/metainfo/$id.metainfo.xml; do
  [ ! -e "$gone" ] || fail "$gone is still there after the purge"
done
exec 9>&-

say "installing the tarball into a home folder"
home=$work/tar-home
mkdir -p "$home/.local/share/$name" "$work/unpacked"
echo "a saved game" > "$home/.local/share/$name/keep.txt"
tar -xzf "$tarball" -C "$work/unpacked"
HOME=$home sh "$work"/unpacked/$name-*/install.sh >/dev/null
"$home/.local/bin/$name" --version | grep -q "^Rondivex " || fail "the tarball's command does not run"
desktop-file-validate "$home/.local/share/applications/$id.desktop"
grep -qx "Exec=\"$home/.local/bin/$name\"" "$home/.local/share/applications/$id.desktop" || fail "the tarball's entry does not name the installed command"
[ -f "$home/.local/share/icons/hicolor/256x256/apps/$id.png" ] || fail "the tarball installed no icons"
HOME=$home sh "$work"/unpacked/$name-*/install.sh --uninstall >/dev/null
[ "$(cat "$home/.local/share/$name/keep.txt")" = "a saved game" ] || fail "uninstalling the tarball touched the saved data"
left=$(cd "$home" && find . -path "./.local/share/$name" -prune -o \( -type f -o -type l \) -print | grep -v mimeinfo.cache || true)
[ -z "$left" ] || fail "uninstalling the tarball left: $left"

say "passed: $(basename "$deb") ($(du -k "$deb" | cut -f1) KiB) installs, starts from its menu entry, upgrades and goes without touching saved data; the tarball too"
