#!/bin/sh
# Adds HazardSprint to the desktop's application menu for the current user, started from this folder: the desktop
# entry, the icon at every size into the hicolor theme and the AppStream metainfo, all under XDG_DATA_HOME.
# Run it again after moving the folder; uninstall-desktop-entry.sh takes it all out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
mkdir -p "$apps" "$data/metainfo"
for icon in "$here"/icons/hicolor/*/apps/hazardsprint.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/hazardsprint.png"
done
cp "$here/io.github.hazardsprint.hazardsprint.metainfo.xml" "$data/metainfo/"
# The entry names the program by its full path, quoted as the desktop entry format asks; the icon by its theme name.
sed -e "s|^Exec=.*|Exec=\"$here/HazardSprint\"|" "$here/hazardsprint.desktop" > "$apps/hazardsprint.desktop"
# Menus and icon caches that are kept up to date by these tools notice the change at once.
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
echo "Added HazardSprint to the application menu ($apps/hazardsprint.desktop)."
