#!/usr/bin/env bash
# Checks a published Linux folder: its version (the folder's name, --version, the desktop entry and the metainfo
# all carry the build's one number), its desktop files (every icon size; the metainfo passes appstreamcli
# validate where that is installed), and that it runs without the .NET SDK: it starts headless for two seconds
# with no dotnet in reach and must exit 0 with a clean stop in its log.
#   tools/publish/check-published.sh [DIR]      (default dist/HazardSprint-VERSION-linux-x64)
# As root (CI), the SDK's folders are covered by empty ones in a private mount namespace, so not even a
# stray DOTNET_ROOT or /usr/bin/dotnet could be used; otherwise the game runs with an empty environment and
# no PATH.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
version=$(dotnet msbuild "$root/src/HazardSprint/HazardSprint.csproj" -getProperty:Version -nologo)
dir=$(cd "${1:-$root/dist/HazardSprint-$version-linux-x64}" && pwd)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

fail() { echo "check-published: $*" >&2; exit 1; }
[ "$(basename "$dir")" = "HazardSprint-$version-linux-x64" ] || fail "the folder $(basename "$dir") does not carry the build's version $version"
printed=$(env -i HOME="$data" PATH=/nonexistent "$dir/HazardSprint" --version) || fail "--version failed"
[ "$printed" = "HazardSprint $version" ] || fail "--version printed '$printed', not 'HazardSprint $version'"
grep -qx "X-HazardSprint-Version=$version" "$dir/hazardsprint.desktop" || fail "the desktop entry does not carry version $version"
metainfo="$dir/io.github.hazardsprint.hazardsprint.metainfo.xml"
grep -q "<release version=\"$version\"" "$metainfo" || fail "the metainfo does not name release $version"
for size in 16 22 24 32 48 64 128 256 512; do
  icon="$dir/icons/hicolor/${size}x${size}/apps/hazardsprint.png"
  [ -s "$icon" ] || fail "no ${size}x${size} icon"
done
[ -x "$dir/install-desktop-entry.sh" ] && [ -x "$dir/uninstall-desktop-entry.sh" ] || fail "the desktop entry's install or uninstall script is missing"
if command -v appstreamcli >/dev/null; then
  appstreamcli validate --no-net "$metainfo" >/dev/null || fail "the metainfo does not pass appstreamcli validate: $(appstreamcli validate --no-net "$metainfo")"
fi
echo "check-published: HazardSprint $version, desktop entry, icons and metainfo in place"
run=("$dir/HazardSprint" --headless --seconds 2 --data-dir "$data")

status=0
if [ "$(id -u)" = 0 ] && command -v unshare >/dev/null && unshare --mount true 2>/dev/null; then
  # Every folder a .NET install may live in, that exists here.
  hide=""
  for sdk in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet "$HOME/.dotnet" ${DOTNET_ROOT:+"$DOTNET_ROOT"}; do
    [ -d "$sdk" ] && case "$dir" in "$sdk"*) ;; *) hide="$hide mount -t tmpfs tmpfs '$sdk';" ;; esac
  done
  echo "check-published: running $dir with the SDK hidden"
  unshare --mount --propagation private sh -c "$hide"' if dotnet --version >/dev/null 2>&1; then echo "dotnet is still in reach" >&2; exit 90; fi; exec env -i HOME="$0" PATH=/usr/bin:/bin "$@"' \
    "$data" "${run[@]}" || status=$?
else
  echo "check-published: running $dir with an empty environment"
  env -i HOME="$data" PATH=/nonexistent "${run[@]}" || status=$?
fi

if [ "$status" != 0 ]; then
  echo "check-published: the published game exited with $status" >&2
  exit 1
fi
if ! grep -q "HazardSprint stopped" "$data/logs/hazardsprint.log"; then
  echo "check-published: the published game did not stop normally; its log:" >&2
  cat "$data/logs/hazardsprint.log" >&2 || true
  exit 1
fi
echo "check-published: the published game started and stopped normally"
