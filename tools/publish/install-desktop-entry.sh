#!/bin/sh
# Adds HazardSprint to the desktop's application menu for the current user, started from this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/hazardsprint.desktop to take it out.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/hazardsprint.png" "$icons/hazardsprint.png"
# The entry names the program and the icon by their full paths, quoted as the desktop entry format asks.
sed -e "s|^Exec=.*|Exec=\"$here/HazardSprint\"|" -e "s|^Icon=.*|Icon=$icons/hazardsprint.png|" \
  "$here/hazardsprint.desktop" > "$apps/hazardsprint.desktop"
echo "Added HazardSprint to the application menu ($apps/hazardsprint.desktop)."
