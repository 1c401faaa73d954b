#!/usr/bin/env bash
# Pushes every level with every limb at several gauge readings and camera turns through the
# headless simulator, and prints one JSON line per push (level, limb, power, yaw, result).
# Used to set each level's target: see content/levels/README.md.
#   bench/level-sweep.sh [LEVEL ...] > sweep.jsonl
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Ragfall -v quiet -nologo >/dev/null
exe=src/Ragfall/bin/Release/net10.0/ragfall.dll
levels=("$@")
if ((${#levels[@]} == 0)); then
    count=$(grep -c '\.json"' content/levels/levels.json)
    levels=($(seq 1 "$count"))
fi
limbs=(head body left_arm left_hand right_arm right_hand left_leg left_foot right_leg right_foot)
for level in "${levels[@]}"; do
    for limb in "${limbs[@]}"; do
        for power in 0.4 0.7 1; do
            for yaw in -60 -30 0 30 60; do
                echo "$level $limb $power $yaw"
            done
        done
    done
done | xargs -P "$(nproc)" -n 4 sh -c '
    out=$(dotnet "$0" sim --level "$1" --limb "$2" --power "$3" --yaw "$4" --json 2>/dev/null) || out="{\"error\":true}"
    printf "{\"limb\":\"%s\",\"power\":%s,\"yaw\":%s,\"run\":%s}\n" "$2" "$3" "$4" "$out"' "$exe"
