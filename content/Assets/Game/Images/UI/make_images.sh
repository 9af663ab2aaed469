#!/usr/bin/env bash
# Draws the task and tutorial pictures with ImageMagick: the activity mark's flame and the pointing hand.
set -euo pipefail
cd "$(dirname "$0")"

# Flame: an orange drop with a yellow heart, on a transparent square.
convert -size 96x96 xc:none \
  -fill '#E8541E' -draw "path 'M 48,6 C 64,28 84,44 80,64 C 78,82 64,92 48,92 C 30,92 16,82 16,62 C 16,46 30,38 34,22 C 40,34 44,38 48,40 C 50,28 48,18 48,6 Z'" \
  -fill '#F9A825' -draw "path 'M 48,44 C 58,56 68,64 66,76 C 64,86 56,90 48,90 C 38,90 30,84 30,74 C 30,64 40,58 48,44 Z'" \
  -fill '#FFE082' -draw "ellipse 48,80 9,8 0,360" \
  TaskFire.png

# Pointing hand: the index finger points up-left to the tip at (14,10); white with a brown outline.
convert -size 120x120 xc:none -stroke '#5A3D20' -strokewidth 5 -fill white \
  -draw "roundrectangle 10,6 38,70 14,14" \
  -draw "roundrectangle 26,48 100,112 26,26" \
  -draw "roundrectangle 38,40 62,76 12,12" \
  -draw "roundrectangle 58,44 82,78 12,12" \
  -draw "roundrectangle 78,50 100,82 11,11" \
  -stroke none -fill white -draw "rectangle 14,52 34,74" \
  -background none -rotate -20 -gravity center -extent 120x120 \
  Finger.png

# Arrow hint: a thick orange arrow pointing down, with a cream outline.
convert -size 96x96 xc:none -stroke '#FFF7E6' -strokewidth 5 -fill '#F2A53A' \
  -draw "polygon 32,8 64,8 64,46 84,46 48,88 12,46 32,46" \
  Arrow.png
