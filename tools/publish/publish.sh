#!/usr/bin/env bash
# Makes the game's self-contained folders, which run on a machine with no .NET installed:
#   tools/publish/publish.sh                 -> dist/HazardSprint-linux-x64/
#   tools/publish/publish.sh win-x64         -> dist/HazardSprint-win-x64/
#   tools/publish/publish.sh linux-x64 win-x64
# OUT=DIR puts the folders under DIR instead of dist/. The Linux folder also holds a desktop entry, the icon and
# install-desktop-entry.sh, which adds the game to the desktop's application menu for the current user.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${OUT:-$root/dist}
[ $# -gt 0 ] || set -- linux-x64

for rid in "$@"; do
  case "$rid" in
    linux-x64|win-x64) ;;
    *) echo "publish.sh: unknown target '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
  dir="$out/HazardSprint-$rid"
  rm -rf "$dir"
  echo "publishing $rid into $dir"
  # Precompiled (ReadyToRun) code starts the game without compiling most of it first; tiered compilation with
  # profile-guided optimisation then recompiles what races run most, so long runs are faster than with every
  # method compiled once at first use (the build's default for development runs).
  dotnet publish "$root/src/HazardSprint/HazardSprint.csproj" -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:TieredCompilation=true -p:TieredPGO=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$dir" --nologo -v quiet
  cp "$root/content/icon.png" "$dir/hazardsprint.png"
  if [ "$rid" = linux-x64 ]; then
    cp "$here/hazardsprint.desktop" "$dir/hazardsprint.desktop"
    cp "$here/install-desktop-entry.sh" "$dir/install-desktop-entry.sh"
    chmod +x "$dir/HazardSprint" "$dir/install-desktop-entry.sh"
  fi
  echo "done: $dir ($(du -sh "$dir" | cut -f1))"
done
