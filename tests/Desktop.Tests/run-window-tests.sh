#!/usr/bin/env bash
# Runs the desktop tests with the window tests turned on, on a private Xvfb display that is stopped afterwards.
# Installs Xvfb and xdotool (Debian packages) when they are missing and the script runs as root.
# Extra arguments go to "dotnet test". Screenshots land in $HAZARDSPRINT_SCREENSHOT_DIR (default below).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
configuration=${CONFIGURATION:-Release}

if ! command -v Xvfb >/dev/null || ! command -v xdotool >/dev/null; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xdotool >/dev/null
  else
    echo "The window tests need Xvfb and xdotool (apt-get install xvfb xdotool)." >&2
    exit 1
  fi
fi

# Xvfb picks a free display itself and writes its number to the file; 24-bit colour so screenshots are true.
number_file=$(mktemp)
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$number_file" >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; rm -f "$number_file"' EXIT
for _ in $(seq 1 100); do
  [ -s "$number_file" ] && break
  sleep 0.1
done
if ! [ -s "$number_file" ]; then
  echo "Xvfb did not start." >&2
  exit 1
fi

export DISPLAY=":$(tr -dc '0-9' <"$number_file")"
export HAZARDSPRINT_WINDOW_TESTS=1
export HAZARDSPRINT_SCREENSHOT_DIR=${HAZARDSPRINT_SCREENSHOT_DIR:-$root/tests/Desktop.Tests/bin/screenshots}
echo "window tests on display $DISPLAY; screenshots in $HAZARDSPRINT_SCREENSHOT_DIR"
status=0
dotnet test "$here/HazardSprint.Desktop.Tests.csproj" -c "$configuration" "$@" || status=$?
if [ -d "$HAZARDSPRINT_SCREENSHOT_DIR" ]; then
  for shot in "$HAZARDSPRINT_SCREENSHOT_DIR"/*.png; do
    [ -e "$shot" ] && echo "screenshot: $shot"
  done
fi
exit "$status"
