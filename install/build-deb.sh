#!/usr/bin/env bash
# Builds the Debian package from a release folder (made by build-release.sh first when none is
# given), with dpkg-deb alone, no network:
#   install/build-deb.sh [OUT_DIR] [RELEASE_FOLDER]      (default: out/, a fresh release)
# The game goes under /usr/lib/merge-squad, its launcher to /usr/bin, the desktop entry, the
# icons at 48, 64, 128 and 256 px, the AppStream metainfo and the copyright to their places.
set -euo pipefail
app_id=io.github.mergesquad.MergeSquad
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$repo/out}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
release="${2:-}"
if [ -z "$release" ]; then
  release="$out/merge-squad-linux-x64"
  "$repo/install/build-release.sh" "$release" >/dev/null
fi
release="$(cd "$release" && pwd)"

version="$("$release/merge-squad" --version | sed -n 's/^MergeSquad //p')"
[ -n "$version" ] || { echo "build-deb: the release gave no version" >&2; exit 1; }
root="$(mktemp -d)"
trap 'rm -rf "$root"' EXIT

# The game, without the per-user scripts and the templates only those use.
lib="$root/usr/lib/merge-squad"
mkdir -p "$lib"
cp -R "$release/." "$lib/"
rm -rf "$lib/install.sh" "$lib/uninstall.sh" "$lib/share"

# The faces that Debian packages small are the system's own copies (the same files), so they are
# not installed twice; the Devanagari face ships with the game (its package holds 40 MB of others).
ln -sf ../../../share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf "$lib/fonts/DejaVuSans-Bold.ttf"
ln -sf ../../../share/fonts/truetype/wqy/wqy-microhei.ttc "$lib/fonts/wqy-microhei.ttc"
ln -sf ../../../share/fonts/truetype/ancient-scripts/Symbola_hint.ttf "$lib/fonts/Symbola_hint.ttf"

mkdir -p "$root/usr/bin"
ln -s ../lib/merge-squad/merge-squad "$root/usr/bin/merge-squad"

apps="$root/usr/share/applications"
mkdir -p "$apps"
sed "s|@EXEC@|merge-squad|" "$release/share/$app_id.desktop.in" > "$apps/$app_id.desktop"
mkdir -p "$root/usr/share/metainfo"
cp "$release/share/$app_id.metainfo.xml" "$root/usr/share/metainfo/"
for size in 48 64 128 256; do
  icons="$root/usr/share/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$icons"
  cp "$release/share/icon-$size.png" "$icons/$app_id.png"
done

# The copyright in Debian's machine-readable form, the licences whole; a changelog, compressed.
doc="$root/usr/share/doc/merge-squad"
mkdir -p "$doc"
{
  echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
  echo "Upstream-Name: MergeSquad"
  echo
  echo "Files: *"
  echo "Copyright: 2027 The MergeSquad developers"
  echo "License: Expat"
  echo
  echo "Files: usr/lib/merge-squad/fonts/DejaVuSans-Bold.ttf"
  echo "Copyright: 2003 Bitstream, Inc.; DejaVu changes are in the public domain"
  echo "License: Bitstream-Vera"
  echo
  echo "Files: usr/lib/merge-squad/fonts/NotoSansDevanagari-Bold.ttf"
  echo "Copyright: 2010, 2012-2020 Google Inc.; 2015-2020 Google LLC."
  echo "License: OFL-1.1"
  echo
  echo "Files: usr/lib/merge-squad/*.so usr/lib/merge-squad/System.*.dll usr/lib/merge-squad/Microsoft.*.dll"
  echo "Copyright: .NET Foundation and Contributors"
  echo "License: Expat"
  echo
  echo "Files: usr/lib/merge-squad/libraylib.so usr/lib/merge-squad/Raylib-cs.dll"
  echo "Copyright: 2013-2025 Ramon Santamaria; Raylib-cs contributors"
  echo "License: Zlib"
  echo
  echo "License: Expat"
  sed -n '3,$p' "$repo/LICENSE" | sed '/^The fonts in/,$d' | sed -e 's/^$/./' -e 's/^/ /'
  echo
  echo "License: Bitstream-Vera"
  sed -n '/^Permission is hereby/,$p' "$repo/src/MergeSquad.Desktop/Fonts/DejaVuSans-Bold.LICENSE.txt" | sed -e 's/^$/./' -e 's/^/ /'
  echo
  echo "License: OFL-1.1"
  sed -n '/^PREAMBLE/,$p' "$repo/src/MergeSquad.Desktop/Fonts/NotoSansDevanagari-Bold.LICENSE.txt" | sed -e 's/^$/./' -e 's/^/ /'
  echo
  echo "License: Zlib"
  echo " This software is provided 'as-is', without any express or implied warranty. In no"
  echo " event will the authors be held liable for any damages arising from the use of this"
  echo " software."
  echo " ."
  echo " Permission is granted to anyone to use this software for any purpose, including"
  echo " commercial applications, and to alter it and redistribute it freely, subject to the"
  echo " following restrictions:"
  echo " ."
  echo " 1. The origin of this software must not be misrepresented; you must not claim that"
  echo " you wrote the original software. If you use this software in a product, an"
  echo " acknowledgment in the product documentation would be appreciated but is not required."
  echo " ."
  echo " 2. Altered source versions must be plainly marked as such, and must not be"
  echo " misrepresented as being the original software."
  echo " ."
  echo " 3. This notice may not be removed or altered from any source distribution."
} > "$doc/copyright"
date_r="$(date -u -R -d "$(sed -n 's:.*<ReleaseDate>\(.*\)</ReleaseDate>.*:\1:p' "$repo/Directory.Build.props")")"
{
  echo "merge-squad ($version) unstable; urgency=medium"
  echo
  echo "  * Release $version."
  echo
  echo " -- The MergeSquad developers <mergesquad@users.noreply.github.com>  $date_r"
} | gzip -9n > "$doc/changelog.gz"

# A prebuilt runtime travels inside the package; the overrides say why its files look as they do.
# The launcher stands in /usr/bin rather than /usr/games so that every account finds it by name
# (root's search path, for one, has no /usr/games).
overrides="$root/usr/share/lintian/overrides"
mkdir -p "$overrides"
cat > "$overrides/merge-squad" <<'OVERRIDES'
# The .NET runtime and the graphics library are shipped prebuilt and self-contained, as the
# game was tested with them; they are not system libraries and no other package links to them.
merge-squad: package-section-games-but-contains-no-game
merge-squad: embedded-library *
merge-squad: hardening-no-fortify-functions *
merge-squad: unstripped-binary-or-object *
merge-squad: binary-without-manpage *
OVERRIDES

find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/merge-squad"
find "$lib" -name '*.so' -exec chmod 0644 {} +

size="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
mkdir -p "$root/DEBIAN"
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
chmod 0644 "$root/DEBIAN/md5sums"
cat > "$root/DEBIAN/control" <<CONTROL
Package: merge-squad
Version: $version
Architecture: amd64
Maintainer: The MergeSquad developers <mergesquad@users.noreply.github.com>
Installed-Size: $size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, fonts-dejavu-core, fonts-wqy-microhei, fonts-symbola
Recommends: libasound2, xdg-user-dirs
Section: games
Priority: optional
Homepage: https://mergesquad.github.io/MergeSquad/
Description: casual 3D merge-and-fight game
 Buy soldiers onto a board of ten cells and merge two of the same tier into
 one of the next, then press Fight and steer the squad while every soldier
 shoots the nearest enemy by itself. Kills pay money and drop power-ups;
 won levels climb a leaderboard; endless horde waves wait after level five.
 .
 The game is self-contained: it brings its own runtime and font.
CONTROL

deb="$out/merge-squad_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "package: $deb"
