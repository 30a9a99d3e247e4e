#!/usr/bin/env bash
# Checks that a published Linux folder runs without the .NET SDK: starts it headless for two seconds with no
# dotnet in reach and expects exit code 0 and a clean stop in its log.
#   tools/publish/check-published.sh [DIR]      (default dist/HazardSprint-linux-x64)
# As root (CI), the SDK's folders are covered by empty ones in a private mount namespace, so not even a
# stray DOTNET_ROOT or /usr/bin/dotnet could be used; otherwise the game runs with an empty environment and
# no PATH.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
dir=$(cd "${1:-$root/dist/HazardSprint-linux-x64}" && pwd)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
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
