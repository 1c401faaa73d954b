#!/usr/bin/env bash
# Kill -9 soak of the game under the autoplay bot, on data folders kept across kills.
#   bench/game-soak/run.sh [kills] [lanes] [seed]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$(mktemp -d /tmp/ragfall-game-soak-build.XXXXXX)"
trap 'rm -rf "$out"' EXIT
# Kept when something fails (the driver says where), removed by the driver otherwise.
work="$(mktemp -d /tmp/ragfall-game-soak-work.XXXXXX)"
# A development build: its log keeps the level lines the progress checks read (a release build
# switches the log off once the ads start).
dotnet build -c Debug -o "$out/game" "$root/src/Ragfall/Ragfall.csproj" >/dev/null
dotnet build -c Release -o "$out/soak" "$here/GameSoak.csproj" >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" "$out/soak/game-soak" --ragfall "$out/game/ragfall" \
    --kills "${1:-200}" --lanes "${2:-4}" --seed "${3:-1}" --work "$work"
