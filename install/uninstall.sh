#!/usr/bin/env bash
# Removes what install.sh put in place. Progress, preferences and state are kept.
set -euo pipefail
app_id=io.github.mergesquad.MergeSquad
data_home="${XDG_DATA_HOME:-}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
removed=0
paths=(
  "$HOME/.local/lib/merge-squad"
  "$HOME/.local/bin/merge-squad"
  "$data_home/applications/$app_id.desktop"
  "$data_home/metainfo/$app_id.metainfo.xml"
  "$data_home/applications/merge-squad.desktop"
  "$data_home/icons/hicolor/256x256/apps/merge-squad.png"
)
for size in 48 64 128 256; do
  paths+=("$data_home/icons/hicolor/${size}x${size}/apps/$app_id.png")
done
for path in "${paths[@]}"; do
  if [ -e "$path" ] || [ -L "$path" ]; then
    rm -rf "$path"
    echo "removed: $path"
    removed=1
  fi
done
[ "$removed" -eq 1 ] || echo "uninstall: MergeSquad was not installed for this user"
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$data_home/applications" 2>/dev/null || true
fi
echo "progress kept in: $data_home/merge-squad (remove it by hand to start afresh)"
