#!/usr/bin/env bash
# Removes what install.sh put in place. Progress (the data folder) is kept.
set -euo pipefail
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
removed=0
for path in \
  "$HOME/.local/lib/merge-squad" \
  "$HOME/.local/bin/merge-squad" \
  "$data_home/icons/hicolor/256x256/apps/merge-squad.png" \
  "$data_home/applications/merge-squad.desktop"; do
  if [ -e "$path" ] || [ -L "$path" ]; then
    rm -rf "$path"
    echo "removed: $path"
    removed=1
  fi
done
[ "$removed" -eq 1 ] || echo "uninstall: MergeSquad was not installed for this user"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
echo "progress kept in: $data_home/merge-squad (remove it by hand to start afresh)"
