#!/usr/bin/env bash
# Photographs every screen of the tour list (src/Game/Game/Tour/ScreenTour.cs) in English and Simplified
# Chinese, at 1280x720 and at 960x720, into one folder of PNG files to look through after a change to the UI.
# Usage: tools/screen-tour.sh [output folder] [screen ...]   (runs under $DISPLAY, else on its own Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-screen-tour}"
shift || true
mkdir -p "$out"
dotnet build src/Desktop -c Release -nologo -v q >/dev/null
game=(dotnet src/Desktop/bin/Release/net10.0/Zorvat.dll)

xvfb=""
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "No DISPLAY and no Xvfb (package xvfb) to make one." >&2; exit 1; }
  for n in $(seq 90 140); do [ -e "/tmp/.X11-unix/X$n" ] || break; done
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null' EXIT
  export DISPLAY=":$n"
  sleep 1
fi

if [ $# -gt 0 ]; then screens=("$@"); else mapfile -t screens < <("${game[@]}" --list-screens); fi
failed=0
for screen in "${screens[@]}"; do
  for lang in en zh; do
    for size in 1280x720 960x720; do
      shot="$out/$screen-$lang-$size.png"
      data=$(mktemp -d)
      if ZORVAT_DATA_DIR="$data" "${game[@]}" --show "$screen" --lang "$lang" --size "$size" --screenshot "$shot" --frames 240 >"$data/run.out" 2>&1; then
        echo "$shot"
      else
        echo "$shot: not taken (see $data/run.out)" >&2
        failed=1
        continue
      fi
      rm -rf "$data"
    done
  done
done
exit $failed
