#!/usr/bin/env sh
# Adds Sunside Dock to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/sunside-dock.png" "$icons/sunside-dock.png"
sed -e "s|^Exec=.*|Exec=\"$here/SunsideDock\"|" -e "s|^Icon=.*|Icon=$icons/sunside-dock.png|" \
  "$here/sunside-dock.desktop" > "$apps/sunside-dock.desktop"
echo "Sunside Dock added to the application menu ($apps/sunside-dock.desktop)"
