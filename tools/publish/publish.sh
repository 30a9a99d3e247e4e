#!/usr/bin/env bash
# Makes the game's self-contained folders, which run on a machine with no .NET installed; the folder's name carries
# the game's version (the one number in Directory.Build.props):
#   tools/publish/publish.sh                 -> dist/HazardSprint-VERSION-linux-x64/
#   tools/publish/publish.sh win-x64         -> dist/HazardSprint-VERSION-win-x64/
#   tools/publish/publish.sh linux-x64 win-x64
# OUT=DIR puts the folders under DIR instead of dist/. The Linux folder also holds a desktop entry, the icons at the
# usual sizes, the AppStream metainfo, install-desktop-entry.sh (adds the game to the desktop's application menu for
# the current user) and uninstall-desktop-entry.sh (takes it out again). Each folder's size is measured and printed.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${OUT:-$root/dist}
[ $# -gt 0 ] || set -- linux-x64
version=$(dotnet msbuild "$root/src/HazardSprint/HazardSprint.csproj" -getProperty:Version -nologo)
case "$version" in
  [0-9]*.[0-9]*.[0-9]*) ;;
  *) echo "publish.sh: no version number in Directory.Build.props (read '$version')" >&2; exit 1 ;;
esac

for rid in "$@"; do
  case "$rid" in
    linux-x64|win-x64) ;;
    *) echo "publish.sh: unknown target '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
  dir="$out/HazardSprint-$version-$rid"
  rm -rf "$dir"
  echo "publishing HazardSprint $version for $rid into $dir"
  # Precompiled (ReadyToRun) code starts the game without compiling most of it first; tiered compilation with
  # profile-guided optimisation then recompiles what races run most, so long runs are faster than with every
  # method compiled once at first use (the build's default for development runs). The game and the .NET libraries
  # are precompiled together into one image (composite), so the libraries' generic code used with the game's and the
  # drawing library's types (their lists, dictionaries, queries) is precompiled too instead of compiled at start.
  dotnet publish "$root/src/HazardSprint/HazardSprint.csproj" -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:TieredCompilation=true -p:TieredPGO=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$dir" --nologo -v quiet
  cp "$root/content/icon.png" "$dir/hazardsprint.png"
  if [ "$rid" = linux-x64 ]; then
    sed -e "s|^X-HazardSprint-Version=.*|X-HazardSprint-Version=$version|" "$here/hazardsprint.desktop" > "$dir/hazardsprint.desktop"
    sed -e "s|@VERSION@|$version|" "$here/hazardsprint.metainfo.xml" > "$dir/io.github.hazardsprint.hazardsprint.metainfo.xml"
    for icon in "$here"/icons/*/hazardsprint.png; do
      size=$(basename "$(dirname "$icon")")
      mkdir -p "$dir/icons/hicolor/$size/apps"
      cp "$icon" "$dir/icons/hicolor/$size/apps/hazardsprint.png"
    done
    cp "$here/install-desktop-entry.sh" "$here/uninstall-desktop-entry.sh" "$dir/"
    chmod +x "$dir/HazardSprint" "$dir/install-desktop-entry.sh" "$dir/uninstall-desktop-entry.sh"
  fi
  size_mb=$(du -sk "$dir" | awk '{ printf "%.0f", $1 / 1024 }')
  echo "done: $dir ($size_mb MB)"
done
