#!/usr/bin/env bash
# Times the 33 config tables loaded cold as the game runs them: the benchmarks published ReadyToRun into a
# temporary folder, then each run a fresh process that loads the tables once. Arguments pass through.
#   bench/tables-cold.sh [--runs N] [--bare]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bench=$(tools/build-game.sh bench/Zorvat.Benchmarks "$out" Zorvat.Benchmarks)
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
ZORVAT_CONTENT="${ZORVAT_CONTENT:-$PWD/content}" "$bench" --tables-cold "$@"
