#!/usr/bin/env bash
# Runs the level check over mutated level files, one damaged file per run, each with a time limit.
#   bench/level-fuzz/run.sh [count] [seed] [jobs]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$(mktemp -d /tmp/ragfall-level-fuzz-build.XXXXXX)"
trap 'rm -rf "$out"' EXIT
# Kept when something fails (the driver says where), removed by the driver otherwise.
work="$(mktemp -d /tmp/ragfall-level-fuzz-work.XXXXXX)"
dotnet build -c Release -o "$out/game" "$root/src/Ragfall/Ragfall.csproj" >/dev/null
dotnet build -c Release -o "$out/fuzz" "$here/LevelFuzz.csproj" >/dev/null
"$out/fuzz/level-fuzz" --ragfall "$out/game/ragfall" --levels "$root/content/levels" \
    --count "${1:-10000}" --seed "${2:-1}" --jobs "${3:-$(( $(nproc) / 2 ))}" --work "$work"
