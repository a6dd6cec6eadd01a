#!/usr/bin/env bash
# Builds the release a player runs without the .NET SDK: self-contained, trimmed to what the game
# uses, precompiled (ReadyToRun), one folder for linux-x64 with its font and licences, and the
# install and uninstall scripts beside the game. It needs no ICU and no system font.
#   install/build-release.sh [FOLDER]     (default: out/merge-squad-linux-x64)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$repo/out/merge-squad-linux-x64}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

dotnet publish "$repo/src/MergeSquad.Desktop/MergeSquad.Desktop.csproj" \
  -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:DebugType=none -p:DebugSymbols=false \
  -o "$out" --nologo -v quiet

# The runtime's debugger and tracing helpers and its spare garbage collectors: loaded only by a
# debugger, a tracing session or a setting that picks another collector; a player needs none.
rm -f "$out"/libmscordaccore.so "$out"/libmscordbi.so "$out"/libcoreclrtraceptprovider.so \
  "$out"/libclrgc.so "$out"/libclrgcexp.so "$out"/createdump
cp "$repo/LICENSE" "$out/LICENSE"

cp "$repo/install/install.sh" "$repo/install/uninstall.sh" "$out/"
chmod +x "$out/merge-squad" "$out/install.sh" "$out/uninstall.sh"
echo "release: $out"
