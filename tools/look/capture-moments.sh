#!/usr/bin/env bash
# Takes eight pictures of the real window at fixed moments, with fixed seeds and fixed levels, so the same moments
# can be compared before and after a change to the game's look:
#
#   start-menu  lobby  race-start  hammer-hit  car-crash  coin-pickup  finish-confetti  result
#
# Usage: [MOMENTS="hammer-hit result"] tools/look/capture-moments.sh OUT_DIR [GAME]
#   OUT_DIR  where the PNG files go (created)
#   GAME     the game's built executable; by default this tree's Release build, built first
#   MOMENTS  only these moments (names as above); all eight by default
#
# Needs a display (DISPLAY, e.g. an Xvfb of your own), xdotool and sqlite3 (to set the level a race starts at). Every moment
# runs the game on a fresh data folder in a 1280x720 window, as a first start would; races are driven by --autoplay.
# Moments tied to something that happens in a race (a hit, the finish) wait for the line the game writes to its log
# then and ask for the picture through HAZARDSPRINT_CAPTURE_REQUEST; the others use --seconds N --capture FILE.
# A racing moment can come out a little differently between runs (the window's frames are real time); the seed,
# the level and the moment stay the same.
set -euo pipefail

out=${1:?usage: capture-moments.sh OUT_DIR [GAME]}
root=$(cd "$(dirname "$0")/../.." && pwd)
game=${2:-}
if [[ -z "$game" ]]; then
  dotnet build "$root/src/HazardSprint" -c Release -v quiet -nologo >/dev/null
  game="$root/src/HazardSprint/bin/Release/net10.0/HazardSprint"
fi
[[ -x "$game" ]] || { echo "no game executable at $game" >&2; exit 2; }
: "${DISPLAY:?set DISPLAY to a display of your own (for example an Xvfb)}"
for tool in sqlite3 xdotool; do command -v "$tool" >/dev/null || { echo "$tool is needed" >&2; exit 2; }; done
export LIBGL_ALWAYS_SOFTWARE=1

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
seed=7

# A fresh data folder whose saved progress stands at LEVELS completed levels of the multi-player track.
fresh() {
  local dir=$1 levels=$2
  rm -rf "$dir"
  "$game" --headless --data-dir "$dir" --seconds 0.2 >/dev/null 2>&1
  sqlite3 "$dir/prefs.db" "insert or replace into prefs values('LevelsCompletedMulti','int',$levels,NULL)"
  printf '{ "WindowWidth": 1280, "WindowHeight": 720 }\n' > "$dir/settings.json"
}

wanted() { [[ -z "${MOMENTS:-}" || " $MOMENTS " == *" $1 "* ]]; }

# at NAME SECONDS [game options...]: the picture taken SECONDS after the start.
at() {
  local name=$1 seconds=$2
  shift 2
  wanted "$name" || return 0
  local dir="$work/$name"
  fresh "$dir" 0
  "$game" --data-dir "$dir" --seed "$seed" --seconds "$seconds" --capture "$out/$name.png" "$@" >/dev/null 2>&1
  report "$name"
}

# after NAME LEVELS LOG_LINE DELAY [held]: a multi-player race at level index LEVELS; the picture is taken DELAY
# seconds after the game logs LOG_LINE for the first time. The race is autoplayed, or with "held" run by a mouse
# button held down in the middle of the window from the lobby on (autoplay takes the next race as soon as the result
# screen opens; a held button leaves the result screen on).
after() {
  local name=$1 levels=$2 line=$3 delay=$4 held=${5:-}
  wanted "$name" || return 0
  local dir="$work/$name" request="$work/$name.request" play=(--autoplay)
  fresh "$dir" "$levels"
  rm -f "$out/$name.png" "$request"
  [[ -n "$held" ]] && play=()
  HAZARDSPRINT_CAPTURE_REQUEST="$request" "$game" --data-dir "$dir" --seed "$seed" --track 1 "${play[@]}" --seconds 90 >/dev/null 2>&1 &
  local pid=$! log="$dir/logs/hazardsprint.log" waited=0
  if [[ -n "$held" ]]; then
    local window
    window=$(xdotool search --sync --onlyvisible --name HazardSprint | head -1)
    sleep 1.5
    xdotool windowfocus --sync "$window" mousemove --window "$window" 640 400 mousedown 1
  fi
  until grep -q -- "$line" "$log" 2>/dev/null; do
    sleep 0.05
    waited=$((waited + 1))
    if ! kill -0 "$pid" 2>/dev/null || ((waited > 1600)) || { [[ "$line" != "Finished:Player" ]] && grep -q "Finished:Player" "$log" 2>/dev/null; }; then
      echo "$name: the first race ended without '$line' in the log; try again or another seed" >&2
      kill "$pid" 2>/dev/null || true
      wait "$pid" 2>/dev/null || true
      return 0
    fi
  done
  sleep "$delay"
  echo "$out/$name.png" > "$request"
  waited=0
  until [[ -s "$out/$name.png" ]] || ((waited > 100)); do sleep 0.1; waited=$((waited + 1)); done
  sleep 0.3
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  [[ -n "$held" ]] && xdotool mouseup 1
  report "$name"
}

report() {
  if [[ -s "$out/$1.png" ]]; then echo "$out/$1.png"; else echo "$1: no picture was taken" >&2; fi
}

at start-menu 5
at lobby 2.2 --track 1
at race-start 4.3 --track 1 --autoplay            # level 1: the countdown's end, the racers at the start
after hammer-hit 0 "OnPlayerGetHit" 0.1           # level 1: the player's racer runs into the hammer
after car-crash 6 "OnPlayerGetHit" 0.3            # level 7, a car level: the player's car is hit
at coin-pickup 6.4 --track 1 --autoplay           # level 1: the first coin of the course taken
after finish-confetti 0 "Finished:Player" 1.6 held  # the player's win: the burst as the result card starts to fade in
after result 0 "Finished:Player" 4.5 held           # the result card, its title typed and its stars shown
