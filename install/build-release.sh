#!/usr/bin/env bash
# Builds the release a player runs without the .NET SDK: self-contained, trimmed to what the game
# uses, precompiled (ReadyToRun), one folder for linux-x64 with its font and licences, and the
# install and uninstall scripts beside the game. It needs no ICU and no system font.
#   install/build-release.sh [FOLDER]     (default: out/merge-squad-linux-x64)
set -euo pipefail
app_id=io.github.mergesquad.MergeSquad
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$repo/out/merge-squad-linux-x64}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

dotnet publish "$repo/src/MergeSquad.Desktop/MergeSquad.Desktop.csproj" \
  -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:DebugType=none -p:DebugSymbols=false \
  -o "$out" --nologo -v quiet

# The runtime's debugger and tracing helpers, its spare garbage collectors and its links to the
# system's OpenSSL: loaded only by a debugger, a tracing session, a setting that picks another
# collector, or cryptography and secure sockets, which the game does not use; a player needs none.
rm -f "$out"/libmscordaccore.so "$out"/libmscordbi.so "$out"/libcoreclrtraceptprovider.so \
  "$out"/libclrgc.so "$out"/libclrgcexp.so "$out"/createdump \
  "$out"/libSystem.Security.Cryptography.Native.OpenSsl.so "$out"/libSystem.Net.Security.Native.so
cp "$repo/LICENSE" "$out/LICENSE"

cp "$repo/install/install.sh" "$repo/install/uninstall.sh" "$out/"
chmod +x "$out/merge-squad" "$out/install.sh" "$out/uninstall.sh"

# The desktop's metadata, made for this version: the version comes from the program (set once, in
# the build), the date from the same place.
version="$("$out/merge-squad" --version | sed -n 's/^MergeSquad //p')"
date="$(sed -n 's:.*<ReleaseDate>\(.*\)</ReleaseDate>.*:\1:p' "$repo/Directory.Build.props")"
if [ -z "$version" ] || [ -z "$date" ]; then
  echo "build-release: no version or release date" >&2
  exit 1
fi
mkdir -p "$out/share"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$repo/install/$app_id.metainfo.xml.in" > "$out/share/$app_id.metainfo.xml"
cp "$repo/install/$app_id.desktop.in" "$out/share/"
for size in 48 64 128 256; do
  "$out/merge-squad" --write-icon "$out/share/icon-$size.png" --write-icon-size "$size" >/dev/null
done
echo "release: $out"
