#!/bin/sh
# Adds Flickfall to your desktop's application menu (for you alone, nothing outside your home folder): the icon at
# every size, and a menu entry that starts the game from this folder. Run it again after moving the folder;
# remove-desktop-entry.sh takes the entry away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"

for icon in "$here"/icons/flickfall-*.png; do
  size="${icon##*/flickfall-}"
  size="${size%.png}"
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$icon" "$data/icons/hicolor/${size}x${size}/apps/flickfall.png"
done

# The program's path as one quoted argument of a desktop entry: a backslash written four times, a quote, backtick or
# dollar sign after two backslashes, a percent sign doubled.
program="$(printf '%s' "$here/flickfall" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')"
mkdir -p "$data/applications"
{
  grep -v '^Exec=' "$here/flickfall.desktop"
  printf 'Exec="%s"\n' "$program"
} > "$data/applications/flickfall.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Flickfall is in your application menu now (entry: $data/applications/flickfall.desktop)."
