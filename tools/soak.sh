#!/usr/bin/env bash
# Soaks the game with the seeded random player for longer than the test suite does.
#   tools/soak.sh [seed] [actions per seed]
# Each of the suite's eight runs starts at seed, seed+1, ... (odd ones as a new player with the tutorial); a failure
# prints the seed and the frame that reproduce it.
set -euo pipefail
cd "$(dirname "$0")/.."
export ZORVAT_MONKEY_SEED="${1:-$RANDOM}" ZORVAT_MONKEY_ACTIONS="${2:-20000}"
export ZORVAT_DATA_DIR="${ZORVAT_DATA_DIR:-$(mktemp -d)}"
echo "soak: seeds from $ZORVAT_MONKEY_SEED, $ZORVAT_MONKEY_ACTIONS actions each"
dotnet build tests/Game.Tests -c Release -nologo -v q
exec dotnet test tests/Game.Tests -c Release --no-build -nologo --filter "FullyQualifiedName~MonkeyTests" \
  --logger "console;verbosity=normal"
