#!/usr/bin/env bash
# Runs the game on the bundled content with a local save.
set -euo pipefail
cd "$(dirname "$0")"
game=$(tools/build-game.sh)
exec "$game" "$@"
