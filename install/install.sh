#!/usr/bin/env bash
# Installs MergeSquad for this user only (no root): the game, a launcher on the PATH, its icon and
# a desktop entry. Run it from the release folder (install/build-release.sh makes one), or give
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

data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
program="$HOME/.local/lib/merge-squad"
bin="$HOME/.local/bin"
launcher="$bin/merge-squad"
icon="$data_home/icons/hicolor/256x256/apps/merge-squad.png"
entry="$data_home/applications/merge-squad.desktop"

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

# The icon comes from the game itself, drawn by the same code as its window's icon.
mkdir -p "$(dirname "$icon")"
"$program/merge-squad" --write-icon "$icon" >/dev/null

mkdir -p "$(dirname "$entry")"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Name=MergeSquad
Comment=Merge soldiers, then lead the squad through the fight
Exec="$launcher"
Icon=$icon
Terminal=false
Categories=Game;ActionGame;
ENTRY

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true

echo "installed: $program"
echo "launcher:  $launcher"
echo "menu:      $entry"
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "note: $bin is not on your PATH; add it to start the game by name" ;;
esac
