#!/usr/bin/env bash
# Kill -9 soak of the progress store, then the write latency under a foreign lock.
#   bench/store-soak/run.sh [rounds] [seed]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$(mktemp -d /tmp/ragfall-store-soak-build.XXXXXX)"
trap 'rm -rf "$out"' EXIT
dotnet build -c Release -o "$out" "$here/StoreSoak.csproj" >/dev/null
"$out/store-soak" soak --rounds "${1:-200}" --seed "${2:-1}"
"$out/store-soak" latency --samples 50
