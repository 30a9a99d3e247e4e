#!/usr/bin/env bash
# Draws the game's icon with ImageMagick: a navy tile, an orange course stripe, a yellow hammer swinging over it
# and a runner's sprint arrow. The drawing is laid out on a 256-unit grid and drawn at each size of its own (not
# scaled from one picture), so small icons stay crisp:
#   content/icon.png                                   256x256, the window's icon
#   tools/publish/icons/NxN/hazardsprint.png           the desktop entry's hicolor icons, 16 to 512
# Run it again after changing the drawing.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"

# draw SIZE FILE: the drawing at SIZE x SIZE pixels.
draw() {
  local size=$1 file=$2 s
  s=$(awk "BEGIN { print $size / 256 }")
  mkdir -p "$(dirname "$file")"
  convert -size "${size}x${size}" xc:none \
    -draw "scale $s,$s fill '#0f1430' roundrectangle 8,8 248,248 48,48" \
    -draw "scale $s,$s fill '#232b57' roundrectangle 20,20 236,236 38,38" \
    -draw "scale $s,$s fill '#f98c1f' polygon 36,206 220,206 196,170 60,170" \
    -draw "scale $s,$s stroke '#e8ecff' stroke-width 8 line 128,40 178,118" \
    -draw "scale $s,$s fill '#ffd02e' roundrectangle 150,104 212,146 10,10" \
    -draw "scale $s,$s fill '#40e070' polygon 52,150 112,150 112,132 150,162 112,192 112,174 52,174" \
    -draw "scale $s,$s fill '#ffffff' circle 128,40 136,40" \
    -depth 8 "PNG32:$file"
  echo "wrote $file"
}

draw 256 "$root/content/icon.png"
for size in 16 22 24 32 48 64 128 256 512; do
  draw "$size" "$root/tools/publish/icons/${size}x${size}/hazardsprint.png"
done
