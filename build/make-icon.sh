#!/usr/bin/env bash
# Remakes the game's icon from its source (src/Flickfall.Desktop/Rendering/IconArt.cs): the bench's icon case draws
# it with the game's own painter at every size, then packs the .ico (Windows) and .icns (macOS). The results are
# kept in the repository: the PNGs in assets/icon (the window and the Linux archive), the containers in build/icon.
# Needs a display; without one it runs under xvfb-run.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

run=(dotnet run -c Release --project "$repo/bench/Flickfall.Bench" -- icon "$out")
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a "${run[@]}"
else
  "${run[@]}"
fi

for size in 16 24 32 48 64 128 256 512; do
  cp "$out/flickfall-$size.png" "$repo/assets/icon/"
done
cp "$out/flickfall.ico" "$out/flickfall.icns" "$repo/build/icon/"
echo "icon: assets/icon/flickfall-*.png, build/icon/flickfall.ico, build/icon/flickfall.icns"
