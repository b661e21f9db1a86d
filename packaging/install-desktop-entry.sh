#!/bin/sh
# Adds Citywreck to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/citywreck.png" "$icons/citywreck.png"
sed "s|^Exec=.*|Exec=\"$here/Citywreck\"|" "$here/citywreck.desktop" > "$apps/citywreck.desktop"
echo "added $apps/citywreck.desktop and $icons/citywreck.png"
