#!/bin/sh
# Takes Flickfall's menu entry and icons away again (your saves stay in ~/.local/share/Flickfall).
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -f "$data/applications/flickfall.desktop" "$data"/icons/hicolor/*/apps/flickfall.png
echo "Flickfall's menu entry is gone."
