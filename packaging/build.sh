#!/usr/bin/env bash
# Makes the packages players install, from a clean clone with the .NET SDK and dpkg:
#   dist/rondivex_VERSION_amd64.deb          a Debian package, made with dpkg-deb
#   dist/rondivex-VERSION-linux-x64.tar.gz   the same files for other distributions, with install.sh for ~/.local
# Both carry the player's build (Properties/PublishProfiles/Player.pubxml of src/Rondivex.App: self-contained,
# ReadyToRun), so nothing but the system's own libraries is needed where the game runs.
# usage: packaging/build.sh [OUT_FOLDER]      (default: dist)
set -euo pipefail
cd "$(dirname "$0")/.."

id=org.rondivex.Rondivex
name=rondivex
rid=linux-x64
arch=amd64
out=${1:-dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)

die() { echo "packaging: $*" >&2; exit 1; }
step() { echo "packaging: $*"; }

# The version is set in Directory.Build.props alone; the release history (the software centres' and Debian's)
# must begin with it, so a new version cannot go out without its notes.
version=$(dotnet msbuild src/Rondivex.App/Rondivex.App.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || die "Directory.Build.props gives no Version"
listed=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "packaging/$id.metainfo.xml" | head -n 1)
[ "$listed" = "$version" ] || die "the newest release in packaging/$id.metainfo.xml is '$listed', not $version"
logged=$(sed -n "1s/^$name (\([^)]*\)).*/\1/p" packaging/changelog)
[ "$logged" = "$version" ] || die "the newest entry of packaging/changelog is '$logged', not $version"
debversion=${version//-/\~} # 1.1.0-beta1 sorts before 1.1.0 as 1.1.0~beta1

# Every file gets the time of the release's changelog entry, so the same source makes the same archives.
SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(date -d "$(dpkg-parsechangelog -l packaging/changelog -S Date)" +%s)}
export SOURCE_DATE_EPOCH

work=$(mktemp -d "$out/.build.XXXXXX")
trap 'rm -rf "$work"' EXIT
# The tarball's folder holds what the .deb installs under /usr.
top=$name-$version-$rid
tree=$work/$top

step "publishing the player's build for $rid"
dotnet publish src/Rondivex.App -c Release -p:PublishProfile=Player -r "$rid" -o "$tree/lib/$name" --nologo -v quiet
[ -x "$tree/lib/$name/Rondivex" ] && [ -f "$tree/lib/$name/libraylib.so" ] && [ -f "$tree/lib/$name/libcoreclr.so" ] \
  || die "the publish is missing the program, the window library or the runtime"
"$tree/lib/$name/Rondivex" --version | grep -Eq "^Rondivex $version(\+|\$)" || die "the published program does not report version $version"

step "painting the icons"
dotnet run --project tools/Rondivex.ContentBuild -c Release -- --icons "$tree/share/icons" >/dev/null

mkdir -p "$tree/bin" "$tree/share/applications" "$tree/share/metainfo" "$tree/share/doc/$name" "$tree/share/man/man6"
ln -s "../lib/$name/Rondivex" "$tree/bin/$name"
cp "packaging/$id.desktop" "$tree/share/applications/"
cp "packaging/$id.metainfo.xml" "$tree/share/metainfo/"
cp packaging/copyright "$tree/share/doc/$name/"
gzip -9n < packaging/changelog > "$tree/share/doc/$name/changelog.gz"
gzip -9n < packaging/rondivex.6 > "$tree/share/man/man6/$name.6.gz"
# The runtime's and the physics library's notices for the code they carry, from the packages they came in.
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
runtime_version=$(sed -n 's/.*"version": "\([^"]*\)".*/\1/p' "$tree/lib/$name/Rondivex.runtimeconfig.json" | head -n 1)
jitter_version=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
cp "$packages/microsoft.netcore.app.runtime.$rid/$runtime_version/THIRD-PARTY-NOTICES.TXT" "$tree/share/doc/$name/THIRD-PARTY-NOTICES.dotnet"
cp "$packages/jitter2/$jitter_version/THIRD-PARTY-NOTICES.txt" "$tree/share/doc/$name/THIRD-PARTY-NOTICES.Jitter2"

# SQLite's library comes with its symbols; nothing reads them. (The window library keeps its own: the input
# layer looks up GLFW's callbacks there.)
strip --strip-unneeded "$tree/lib/$name/libe_sqlite3.so"

# Debian's permissions: folders and programs 755, everything else (shared libraries too) 644.
find "$tree" -type d -exec chmod 755 {} +
find "$tree" -type f -exec chmod 644 {} +
chmod 755 "$tree/lib/$name/Rondivex" "$tree/lib/$name/createdump"

step "making the Debian package"
deb=$work/deb
mkdir -p "$deb/DEBIAN"
cp -a "$tree" "$deb/usr"
# Debian has the game's fonts (fonts-dejavu-core, the same files), where the game looks when none lie beside it.
rm -r "$deb/usr/lib/$name/Fonts"
mkdir -p "$deb/usr/share/lintian/overrides"
cp packaging/lintian-overrides "$deb/usr/share/lintian/overrides/$name"
chmod 644 "$deb/usr/share/lintian/overrides/$name"

# The libraries the program and the runtime link against, as dpkg-shlibdeps finds them; and those the window
# library opens by name when it starts (X11, GL), the sound device it looks for (ALSA; PulseAudio first
# where it runs) and the fonts.
mkdir -p "$work/shlibs/debian"
printf 'Source: %s\n\nPackage: %s\nArchitecture: %s\n' "$name" "$name" "$arch" > "$work/shlibs/debian/control"
mapfile -t elves < <(find "$deb/usr/lib/$name" -type f \( -name '*.so' -o -name Rondivex -o -name createdump \) | sort)
linked=$(cd "$work/shlibs" && dpkg-shlibdeps -O -l"$deb/usr/lib/$name" --ignore-missing-info "${elves[@]/#/-e}" 2>/dev/null \
  | sed -n 's/^shlibs:Depends=//p')
[ -n "$linked" ] || die "dpkg-shlibdeps found no dependencies"
depends="$linked, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6, libxrender1, libgl1, libasound2, fonts-dejavu-core"
installed_size=$(du -sk --apparent-size "$deb/usr" | cut -f1)
cat > "$deb/DEBIAN/control" <<EOF
Package: $name
Version: $debversion
Architecture: $arch
Maintainer: The Rondivex developers <packages@rondivex.org>
Installed-Size: $installed_size
Depends: $depends
Recommends: libpulse0, libssl3, ca-certificates
Section: games
Priority: optional
Homepage: https://rondivex.org/
Description: two small physics games behind one launcher
 Rondivex holds two short, bright physics games. In Tumblar you drag a ball
 down a track built anew for every level from moving, turning and swinging
 pieces, away from everything in the level's obstacle colour; every fifth
 level a laser swaps the deadly and the harmless colours. In Gulpora you drag
 a hole across one of a hundred levels and swallow every object, but never one
 of the forbidden colour.
 .
 Shields, continues, a leaderboard and thirteen achievements for the players
 on the computer, sound, music and reminders come with it. The game brings
 its own .NET runtime.
EOF
(cd "$deb" && find usr -type f -print0 | sort -z | xargs -0 md5sum > DEBIAN/md5sums)
chmod 644 "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
find "$deb" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
debfile=$out/${name}_${debversion}_${arch}.deb
dpkg-deb --root-owner-group -Zxz --build "$deb" "$debfile" >/dev/null

step "making the tarball"
cp packaging/install.sh "$tree/install.sh"
chmod 755 "$tree/install.sh"
find "$tree" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
tarball=$out/$top.tar.gz
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$work" -cf - "$top" | gzip -9n > "$tarball"

step "made $(basename "$debfile") ($(du -k "$debfile" | cut -f1) KiB, $installed_size KiB installed) and $(basename "$tarball") ($(du -k "$tarball" | cut -f1) KiB) in $out"
