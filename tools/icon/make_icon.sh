#!/usr/bin/env bash
# Draws the game's icon (content/icon.png, 256x256) with ImageMagick: a navy tile, an orange course stripe,
# a yellow hammer swinging over it and a runner's sprint arrow. Run it again after changing the drawing.
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/content/icon.png"
convert -size 256x256 xc:none \
  -fill '#0f1430' -draw 'roundrectangle 8,8 248,248 48,48' \
  -fill '#232b57' -draw 'roundrectangle 20,20 236,236 38,38' \
  -fill '#f98c1f' -draw 'polygon 36,206 220,206 196,170 60,170' \
  -stroke '#e8ecff' -strokewidth 8 -draw 'line 128,40 178,118' \
  -stroke none -fill '#ffd02e' -draw 'roundrectangle 150,104 212,146 10,10' \
  -fill '#40e070' -draw 'polygon 52,150 112,150 112,132 150,162 112,192 112,174 52,174' \
  -fill '#ffffff' -draw 'circle 128,40 136,40' \
  "$out"
echo "wrote $out"
