#!/usr/bin/env bash
# Draws the UI skin with ImageMagick. Sprites are drawn at twice their UI size (images use a pixels-per-unit
# multiplier of 2) so they stay crisp on large windows. Each sprite's nine-slice border (left, bottom, right,
# top, in pixels) goes into its .sprite.json.
set -euo pipefail
cd "$(dirname "$0")"

sidecar() { printf '{ "pixelsPerUnit": 96, "border": [%s, %s, %s, %s] }\n' "$2" "$3" "$4" "$5" > "$1.sprite.json"; }

button() { # name base dark light
  convert -size 120x84 xc:none \
    -fill "$2" -draw "roundrectangle 0,6 119,83 24,24" \
    -fill "$3" -draw "roundrectangle 0,0 119,76 24,24" \
    -fill "$4" -draw "roundrectangle 10,5 109,30 14,12" \
    "$1.png"
  sidecar "$1" 28 34 28 30
}
button button_green  '#3C8E2C' '#5DC24A' '#86D978'
button button_blue   '#2C6FB0' '#4AA2E6' '#7CC0F0'
button button_orange '#C4740C' '#F5A524' '#F9C468'
button button_grey   '#7A7A7A' '#B4B4B4' '#CECECE'

# Panel frame: warm orange rim, cream body, soft shadow under it.
convert -size 128x136 xc:none \
  -fill '#0000003A' -draw "roundrectangle 3,10 124,135 38,38" \
  -fill '#D98A32' -draw "roundrectangle 0,0 127,127 38,38" \
  -fill '#FFF7E6' -draw "roundrectangle 9,9 118,118 30,30" \
  panel_frame.png
sidecar panel_frame 46 54 46 46

# Inset box for lists and message bodies.
convert -size 64x64 xc:none -fill '#E4C995' -draw "roundrectangle 0,0 63,63 18,18" \
  -fill '#F6E7C8' -draw "roundrectangle 3,4 60,60 15,15" panel_inset.png
sidecar panel_inset 22 22 22 22

# Tabs: rounded top corners, square bottom.
tab() { # name rim body
  convert -size 96x76 xc:none \
    -fill "$2" -draw "roundrectangle 0,0 95,75 22,22" -draw "rectangle 0,40 95,75" \
    -fill "$3" -draw "roundrectangle 5,5 90,75 18,18" -draw "rectangle 5,40 90,75" \
    "$1.png"
  sidecar "$1" 26 10 26 30
}
tab tab          '#C9A468' '#EAD4A8'
tab tab_selected '#D98A32' '#FFF7E6'

# Close button: red disc, white rim and cross.
convert -size 80x84 xc:none \
  -fill '#0000004A' -draw "circle 40,44 40,82" \
  -fill white -draw "circle 40,40 40,2" \
  -fill '#E8534A' -draw "circle 40,40 40,8" \
  -stroke white -strokewidth 9 -draw "line 27,27 53,53" -draw "line 53,27 27,53" \
  close_button.png
sidecar close_button 0 0 0 0

convert -size 36x36 xc:none -fill white -draw "circle 18,18 18,1" -fill '#F0362A' -draw "circle 18,18 18,5" red_dot.png
sidecar red_dot 0 0 0 0

convert -size 64x32 xc:none -fill '#5A3A1ECC' -draw "roundrectangle 0,0 63,31 15,15" progress_bg.png
sidecar progress_bg 16 16 16 16
convert -size 64x32 xc:none -fill '#3E9A2E' -draw "roundrectangle 0,0 63,31 15,15" \
  -fill '#6DD05A' -draw "roundrectangle 0,0 63,26 14,13" -fill '#9BE38C' -draw "roundrectangle 8,4 55,11 4,4" progress_fill.png
sidecar progress_fill 16 16 16 16

convert -size 60x60 xc:none -fill '#C9A468' -draw "roundrectangle 0,0 59,59 14,14" \
  -fill white -draw "roundrectangle 5,5 54,54 10,10" checkbox_off.png
sidecar checkbox_off 18 18 18 18
convert -size 60x60 xc:none -fill '#3C8E2C' -draw "roundrectangle 0,0 59,59 14,14" \
  -fill '#5DC24A' -draw "roundrectangle 4,4 55,55 11,11" \
  -fill none -stroke white -strokewidth 8 -draw "polyline 15,31 26,42 45,19" checkbox_on.png
sidecar checkbox_on 18 18 18 18

# Two-state switch: a dark track and the cream half that marks the chosen side.
convert -size 64x44 xc:none -fill '#7A5A38' -draw "roundrectangle 0,0 63,43 21,21" switch_track.png
sidecar switch_track 24 22 24 22
convert -size 64x44 xc:none -fill '#FFF7E6' -draw "roundrectangle 0,0 63,43 21,21" switch_knob.png
sidecar switch_knob 24 22 24 22

# Counter pill behind currency numbers.
convert -size 64x44 xc:none -fill '#3B2A1A8C' -draw "roundrectangle 0,0 63,43 21,21" counter_bg.png
sidecar counter_bg 24 22 24 22

# Ring of the long-press fill (tinted by the image colour).
convert -size 96x96 xc:none -fill none -stroke white -strokewidth 14 -draw "circle 48,48 48,9" ring.png
sidecar ring 0 0 0 0

# Busy spinner: twelve dots fading round the ring.
args=()
for i in $(seq 0 11); do
  a=$(echo "$i * 30" | bc)
  x=$(echo "64 + 46 * s($a * 3.14159265 / 180)" | bc -l)
  y=$(echo "64 - 46 * c($a * 3.14159265 / 180)" | bc -l)
  alpha=$(printf '%02X' $((255 - i * 18)))
  args+=(-fill "#FFFFFF$alpha" -draw "circle $x,$y $x,$(echo "$y + 9" | bc -l)")
done
convert -size 128x128 xc:none "${args[@]}" spinner.png
sidecar spinner 0 0 0 0
for f in *.png; do convert "$f" -strip "$f"; done

# Gear of the settings button: a white toothed wheel with a hole.
convert -size 88x88 xc:none -fill white \
  -draw "translate 44,44 rectangle -9,-40 9,40" -draw "translate 44,44 rotate 45 rectangle -9,-40 9,40" \
  -draw "translate 44,44 rotate 90 rectangle -9,-40 9,40" -draw "translate 44,44 rotate 135 rectangle -9,-40 9,40" \
  -draw "circle 44,44 44,14" -fill none -stroke '#2C6FB0' -strokewidth 1 -fill '#2C6FB0' -draw "circle 44,44 44,31" gear.png
sidecar gear 0 0 0 0

# Idle finger: a yellow arrow pointing down, brown rim.
convert -size 96x112 xc:none -fill '#7A4A1E' -draw "polygon 28,4 68,4 68,52 92,52 48,108 4,52 28,52" \
  -fill '#FFD23A' -draw "polygon 35,11 61,11 61,59 78,59 48,97 18,59 35,59" \
  -fill '#FFF1A8' -draw "polygon 38,14 46,14 46,60 38,60" finger.png
sidecar finger 0 0 0 0

# Selection frame: a green rounded outline, hollow, for the chosen cell of a grid.
convert -size 96x96 xc:none -fill none -stroke '#4FB53C' -strokewidth 8 -draw "roundrectangle 5,5 90,90 24,24" select_frame.png
sidecar select_frame 32 32 32 32
