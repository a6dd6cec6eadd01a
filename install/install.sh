#!/usr/bin/env bash
# Installs MergeSquad for this user only (no root): the game, a launcher on the PATH, its icons,
# a desktop entry and the AppStream metainfo. Run it from the release folder (install/build-release.sh makes one), or give
# that folder:  install.sh [RELEASE_FOLDER]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
release="${1:-}"
if [ -z "$release" ]; then
  if [ -x "$here/merge-squad" ]; then
    release="$here"
  else
    release="$here/../out/merge-squad-linux-x64"
  fi
fi
if [ ! -x "$release/merge-squad" ]; then
  echo "install: no game in '$release' (build one with install/build-release.sh)" >&2
  exit 1
fi
release="$(cd "$release" && pwd)"

app_id=io.github.mergesquad.MergeSquad
# A relative XDG_DATA_HOME is ignored, as the XDG rules say.
data_home="${XDG_DATA_HOME:-}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
program="$HOME/.local/lib/merge-squad"
bin="$HOME/.local/bin"
launcher="$bin/merge-squad"
entry="$data_home/applications/$app_id.desktop"
metainfo="$data_home/metainfo/$app_id.metainfo.xml"

# The game is copied whole into a fresh folder, so files of an older version do not linger.
mkdir -p "$(dirname "$program")" "$bin"
staging="$program.new.$$"
rm -rf "$staging"
cp -R "$release" "$staging"
rm -f "$staging/install.sh"
rm -rf "$program"
mv "$staging" "$program"

cat > "$launcher" <<LAUNCHER
#!/bin/sh
exec "$program/merge-squad" "\$@"
LAUNCHER
chmod +x "$launcher"

# An older install's entry and icon, under the game's earlier name.
rm -f "$data_home/applications/merge-squad.desktop" "$data_home/icons/hicolor/256x256/apps/merge-squad.png"

# The icons were drawn by the game itself when the release was built, by the code of its window's icon.
for size in 48 64 128 256; do
  icons="$data_home/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$icons"
  cp "$program/share/icon-$size.png" "$icons/$app_id.png"
done

mkdir -p "$(dirname "$entry")" "$(dirname "$metainfo")"
sed "s|@EXEC@|\"$launcher\"|" "$program/share/$app_id.desktop.in" > "$entry"
cp "$program/share/$app_id.metainfo.xml" "$metainfo"

if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$data_home/applications" || true
fi

echo "installed: $program"
echo "launcher:  $launcher"
echo "menu:      $entry"
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "note: $bin is not on your PATH; add it to start the game by name" ;;
esac
