#!/usr/bin/env bash
# Rewrites the simulator's tables for the shipped content in content/BALANCE.md (every run at once) and records
# the hash of the tables and the simulator they were made from (a test fails when it no longer matches).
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
runs=(greedy greedy-bills attentive attentive-bills saver casual)
for r in "${runs[@]}"; do
  policy=${r%-bills}
  bills=()
  [ "$policy" != "$r" ] && bills=(--bills)
  dotnet "$sim" --policy "$policy" "${bills[@]}" --content content "${extra[@]}" > "$tmp/$r.md" &
done
wait
for r in "${runs[@]}"; do
  dotnet "$sim" --replace content/BALANCE.md --section "$section-$r" --from "$tmp/$r.md"
done
[ "$section" = after ] && dotnet "$sim" --stamp content/BALANCE.md
rm -rf "$tmp"
