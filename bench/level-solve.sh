#!/usr/bin/env bash
# Solves every level (or the levels named) side by side, one process a level, and writes the
# table content/levels/solutions.json and solutions.md from their rows (rows of other levels are
# kept). Exit 1 when a level has no winning push. See content/levels/README.md.
#   bench/level-solve.sh [LEVEL ...]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Ragfall -v quiet -nologo >/dev/null
exe=src/Ragfall/bin/Release/net10.0/ragfall.dll
levels=("$@")
if ((${#levels[@]} == 0)); then
    count=$(grep -c '\.json"' content/levels/levels.json)
    levels=($(seq 1 "$count"))
fi
rows=$(mktemp)
trap 'rm -f "$rows" "$rows".*' EXIT
status=0
# A level without a winning push exits 1 but still prints its row; only a row that is missing fails here.
printf '%s\n' "${levels[@]}" | xargs -P "$(nproc)" -I{} sh -c '
    dotnet "$0" levels solve --level "$1" --json > "$2.$1" 2> "$2.$1.err" || true
    if [ -s "$2.$1" ]; then cat "$2.$1"; else echo "level $1 could not be solved: $(head -n 1 "$2.$1.err")" >&2; fi' "$exe" {} "$rows" > "$rows" || status=1
dotnet "$exe" levels solve --rows "$rows" || status=1
exit $status
