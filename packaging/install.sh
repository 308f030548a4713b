#!/bin/sh
# Installs Rondivex for one user from this unpacked folder: the game into ~/.local/lib/rondivex, the command
# ~/.local/bin/rondivex, and its menu entry, icons and software-centre description under ~/.local/share, where
# the desktop looks for them. Run it again to upgrade; "./install.sh --uninstall" removes it.
#   --prefix DIR    install under DIR instead of ~/.local (also: PREFIX)
# Saved games and settings live apart, in ${XDG_DATA_HOME:-~/.local/share}/rondivex: installing, upgrading
# and uninstalling never touch them.
set -eu

id=org.rondivex.Rondivex
name=rondivex
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-${HOME:?HOME is not set}/.local}
action=install
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) action=uninstall ;;
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
  shift
done
case "$prefix" in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
# The menu entry names the command by its path, in quotes: a folder whose name would need escaping there is refused.
case "$prefix" in *[\"\`\$\|\&\\%]*|*"
"*) echo "install.sh: the folder '$prefix' has a character the menu entry cannot hold (\" \` \$ | & \\ % or a line break)" >&2; exit 2 ;; esac
share=$prefix/share

# Everything this script puts in place, and nothing else: the player's data folder is not among them.
remove_installed() {
  rm -rf "$prefix/lib/$name" "$share/doc/$name"
  [ -L "$prefix/bin/$name" ] && rm -f "$prefix/bin/$name"
  rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml" "$share/man/man6/$name.6.gz"
  for icon in "$share"/icons/hicolor/*/apps/"$id".png; do
    [ -e "$icon" ] && rm -f "$icon"
  done
  return 0
}

refresh_desktop() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$share/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$share/icons/hicolor/index.theme" ]; then
    gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
  fi
}

if [ "$action" = uninstall ]; then
  remove_installed
  refresh_desktop
  echo "Rondivex removed from $prefix (saved games are kept)."
  exit 0
fi

[ -x "$here/lib/$name/Rondivex" ] || { echo "install.sh: run me from the unpacked Rondivex folder" >&2; exit 1; }
# The window library is built against glibc 2.35; on an older system the game could not start.
glibc=$(getconf GNU_LIBC_VERSION 2>/dev/null | sed -n 's/^glibc \([0-9]*\)\.\([0-9]*\).*/\1 \2/p')
if [ -n "$glibc" ]; then
  set -- $glibc
  if [ "$1" -lt 2 ] || { [ "$1" -eq 2 ] && [ "$2" -lt 35 ]; }; then
    echo "install.sh: Rondivex needs glibc 2.35 or newer; this system has $1.$2" >&2; exit 1
  fi
fi
# An upgrade first takes the old version away, so no file of it stays behind among the new ones.
remove_installed
mkdir -p "$prefix/bin" "$prefix/lib" "$share/applications" "$share/metainfo" "$share/doc" "$share/man/man6"
cp -R "$here/lib/$name" "$prefix/lib/$name"
ln -s "../lib/$name/Rondivex" "$prefix/bin/$name"
cp -R "$here/share/doc/$name" "$share/doc/$name"
cp "$here/share/man/man6/$name.6.gz" "$share/man/man6/"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
for icon in "$here"/share/icons/hicolor/*/apps/"$id".png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/"
done
# The desktop's session may not have ~/.local/bin on its PATH: the entry names the command by its full path.
exe=$prefix/bin/$name
sed -e "s|^Exec=$name\$|Exec=\"$exe\"|" -e "s|^TryExec=$name\$|TryExec=$exe|" \
  "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
refresh_desktop
echo "Rondivex installed in $prefix: start it from the desktop's menu, or as $exe."
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH.)" ;; esac
