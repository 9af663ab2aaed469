#!/usr/bin/env bash
# Rewrites the simulator's tables for the shipped content in content/BALANCE.md (the three policies run at once).
# With "before <dir>" it writes the "before" tables instead, measured on the config tables laid over from <dir>.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/BalanceSim -c Release -nologo -v q
sim=tools/BalanceSim/bin/Release/net10.0/Zorvat.BalanceSim.dll
section=after
extra=()
if [ "${1:-}" = "before" ]; then
  section=before
  extra=(--overlay "$2")
fi
tmp=$(mktemp -d)
for p in attentive saver casual; do
  dotnet "$sim" --policy "$p" --content content "${extra[@]}" > "$tmp/$p.md" &
done
wait
for p in attentive saver casual; do
  dotnet "$sim" --replace content/BALANCE.md --section "$section-$p" --from "$tmp/$p.md"
done
rm -rf "$tmp"
