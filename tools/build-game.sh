#!/usr/bin/env bash
# Builds the desktop program into out/desktop and prints the program's path. On Linux x64 and Arm64 its
# code is compiled ahead of time (ReadyToRun), so a start runs machine code at once instead of waiting
# for the JIT; where that compiler can't be had, the program is built plainly and runs the same.
#   tools/build-game.sh [project folder] [output folder] [program name]   (another program, built the same way)
set -euo pipefail
cd "$(dirname "$0")/.."
project=${1:-src/Desktop}
out=${2:-out/desktop}
program=${3:-Zorvat}
rid=""
if [ "$(uname -s)" = Linux ]; then
  case "$(uname -m)" in x86_64) rid=linux-x64 ;; aarch64 | arm64) rid=linux-arm64 ;; esac
fi
plain=("$project" -c Release -nologo -v q -o "$out")
if [ -n "$rid" ] && dotnet publish "${plain[@]}" -r "$rid" --self-contained false -p:PublishReadyToRun=true >/dev/null 2>&1; then
  :
else
  rm -rf "$out"
  dotnet publish "${plain[@]}" >&2
  [ -z "$rid" ] || echo "Ahead-of-time compilation is not available here; the program was built without it." >&2
fi
echo "$out/$program"
