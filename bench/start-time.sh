#!/usr/bin/env bash
# Times the desktop program's start as a player meets it, from the lines the game writes to its log:
# process start to the title screen's first frame, the tap on start to the main scene's first playable
# frame, and the longest frame on the way. One data folder serves every run, as a player starting the game
# again; a first start (which has nothing learned from an earlier one) runs before them and is shown apart.
# Needs a display: run it under Xvfb (DISPLAY=:N) or it starts one with xvfb-run.
#   bench/start-time.sh [runs]     (ZORVAT_BIN=<program> times another build; ZORVAT_START_SAVE=<settings.json>
#   starts each run from that save, e.g. one kept by tools/BalanceSim --save-to, for a returning player)
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"; fi
runs=${1:-5}
# The program as ./run.sh runs it, unless another is named.
bin=${ZORVAT_BIN:-$(tools/build-game.sh)}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

run() {
  # A returning player's save, when one is given, is where every run starts.
  if [ -n "${ZORVAT_START_SAVE:-}" ]; then cp "$ZORVAT_START_SAVE" "$data/settings.json"; fi
  ZORVAT_DATA_DIR="$data" "$bin" --start --screenshot "$data/shot.png" --frames 120 >/dev/null 2>&1 || true
  local log="$data/zorvat.log"
  local title tap longest
  title=$(grep -oE "title screen's first frame [0-9]+ ms" "$log" | grep -oE '[0-9]+' || echo "?")
  tap=$(grep -oE "playable [0-9]+ ms after the tap" "$log" | grep -oE '[0-9]+' || echo "?")
  longest=$(grep -oE "longest frame on the way [0-9]+ ms" "$log" | grep -oE '[0-9]+' || echo "?")
  echo "$title $tap $longest"
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }

read -r t0 p0 l0 <<<"$(run)"
echo "first start: title ${t0} ms, tap to playable ${p0} ms, longest frame ${l0} ms"
: >"$data/times"
for i in $(seq "$runs"); do
  read -r t p l <<<"$(run)"
  echo "run $i: title ${t} ms, tap to playable ${p} ms, longest frame ${l} ms"
  echo "$t $p $l" >>"$data/times"
done
echo "median of $runs: title $(cut -d' ' -f1 "$data/times" | median) ms, tap to playable $(cut -d' ' -f2 "$data/times" | median) ms, longest frame $(cut -d' ' -f3 "$data/times" | median) ms (load average $(cut -d' ' -f1 /proc/loadavg))"
