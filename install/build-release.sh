#!/usr/bin/env bash
# Builds the release a player runs without the .NET SDK: self-contained, precompiled (ReadyToRun),
# one folder for linux-x64, with the install and uninstall scripts beside the game.
#   install/build-release.sh [FOLDER]     (default: out/merge-squad-linux-x64)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$repo/out/merge-squad-linux-x64}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

dotnet publish "$repo/src/MergeSquad.Desktop/MergeSquad.Desktop.csproj" \
  -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false \
  -o "$out" --nologo -v quiet

cp "$repo/install/install.sh" "$repo/install/uninstall.sh" "$out/"
chmod +x "$out/merge-squad" "$out/install.sh" "$out/uninstall.sh"
echo "release: $out"
