#!/usr/bin/env bash
# Plays the game in a window with random clicks, drags and wheel turns (xdotool) and prints its resident memory
# every ten seconds, to see what grows after the warm-up.
#   tools/memory-soak.sh [minutes] [seed]      (runs under $DISPLAY, else on its own Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
minutes="${1:-12}"
RANDOM="${2:-7}"
command -v xdotool >/dev/null || { echo "memory-soak needs xdotool." >&2; exit 1; }
dotnet build src/Desktop -c Release -nologo -v q >/dev/null
export ZORVAT_DATA_DIR="${ZORVAT_DATA_DIR:-$(mktemp -d)}"

xvfb=""
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 140); do [ -e "/tmp/.X11-unix/X$n" ] || break; done
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=":$n"
  sleep 1
fi
dotnet src/Desktop/bin/Release/net10.0/Zorvat.dll --start >"$ZORVAT_DATA_DIR/soak.out" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null; [ -n "$xvfb" ] && kill $xvfb 2>/dev/null' EXIT

start=$(date +%s)
next=0
while kill -0 $game 2>/dev/null; do
  t=$(( $(date +%s) - start ))
  [ $t -ge $(( minutes * 60 )) ] && break
  if [ $t -ge $next ]; then
    echo "$t s  $(( $(awk '/VmRSS/{print $2}' /proc/$game/status) / 1024 )) MB"
    next=$(( next + 10 ))
  fi
  # No Escape: the back key on the map asks to quit, and a click would say yes.
  x=$((RANDOM % 1280)); y=$((RANDOM % 720)); r=$((RANDOM % 100))
  if [ $r -lt 75 ]; then xdotool mousemove $x $y click 1
  elif [ $r -lt 90 ]; then xdotool mousemove $x $y mousedown 1 mousemove $((RANDOM % 1280)) $((RANDOM % 720)) mouseup 1
  else xdotool mousemove $x $y click $((4 + RANDOM % 2))
  fi
  sleep 0.25
done
kill -0 $game 2>/dev/null || echo "the game ended early (see $ZORVAT_DATA_DIR/soak.out)" >&2
