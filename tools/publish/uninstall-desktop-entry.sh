#!/bin/sh
# Takes HazardSprint out of the desktop's application menu again: removes what install-desktop-entry.sh added for
# the current user (the desktop entry, the icons, the metainfo). The game's folder, saved progress and settings stay.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
rm -f "$apps/hazardsprint.desktop" "$data/metainfo/io.github.hazardsprint.hazardsprint.metainfo.xml"
rm -f "$data"/icons/hicolor/*/apps/hazardsprint.png
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$data/icons/hicolor" ]; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$apps" ]; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
echo "Removed HazardSprint from the application menu; its folder, saved progress and settings are kept."
