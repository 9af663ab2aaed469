#!/usr/bin/env bash
# Runs the game on the bundled content with a local save.
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Desktop -c Release -- "$@"
