#!/usr/bin/env bash
# Draws the short logo clip "logo" (3 seconds at 12 frames per second) with ImageMagick.
set -euo pipefail
cd "$(dirname "$0")"
out=logo
W=480; H=270; N=36; FPS=12
mkdir -p "$out"
rm -f "$out"/frame_*.png
for i in $(seq 0 $((N - 1))); do
  t=$(echo "$i / ($N - 1)" | bc -l)
  # The sun rises over the first half; the name grows in after it; the last frames rest.
  rise=$(echo "if ($t < 0.5) $t * 2 else 1" | bc -l)
  sy=$(echo "215 - 150 * $rise" | bc -l)
  grow=$(echo "if ($t < 0.35) 0 else if ($t > 0.75) 1 else ($t - 0.35) / 0.4" | bc -l)
  size=$(echo "8 + 64 * $grow" | bc -l)
  alpha=$(printf '%.2f' "$(echo "$grow" | bc -l)")
  text=()
  if [ "$alpha" != "0.00" ]; then
    text=(-font DejaVu-Sans-Bold -pointsize "$size" -gravity center
      -fill "rgba(122,74,30,$alpha)" -annotate +2-18 'Zorvat'
      -fill "rgba(255,255,255,$alpha)" -annotate +0-22 'Zorvat')
  fi
  convert -size ${W}x${H} gradient:'#FFD98A-#F59A3C' \
    -fill '#FFF3C4' -draw "circle 385,$sy 385,$(echo "$sy - 34" | bc -l)" \
    -fill '#6FBF4A' -draw "ellipse 120,300 220,90 0,360" -draw "ellipse 380,310 240,100 0,360" \
    -fill '#4E9A34' -draw "ellipse 240,330 300,90 0,360" \
    "${text[@]}" \
    -strip "$out/$(printf 'frame_%03d.png' "$i")"
done
printf '{ "frameRate": %s, "frameCount": %s, "width": %s, "height": %s }\n' $FPS $N $W $H > "$out/clip.json"
