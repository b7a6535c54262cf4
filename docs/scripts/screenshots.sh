#!/usr/bin/env bash
# Takes the README's screenshots in both languages: docs/<name>-cn.png and docs/<name>-en.png.
# Needs a build (dotnet build src/PacketTiles.Desktop) and an X display of its own, e.g.
#   Xvfb :97 -screen 0 1280x1024x24 -nolisten tcp &  DISPLAY=:97 docs/scripts/screenshots.sh
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
game=$root/src/PacketTiles.Desktop/bin/Debug/net10.0/PacketTiles.dll
scripts=$root/docs/scripts
seed=7
# every packet 31 yuan and no wait between grants, so a second packet (which needs a video) comes soon
packets='{ "Economy": { "MinPacketFen": 3100, "MaxPacketFen": 3100, "ShareOfRemaining": 2, "GrantMinIntervalSeconds": 0 } }'

[ -f "$game" ] || { echo "build the game first: dotnet build src/PacketTiles.Desktop" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# run LANG SCRIPT [SERVER-SETTINGS]: plays the script on a fresh data folder; its shots go to docs/
run() {
    local lang=$1 script=$2 settings=${3:-}
    local dir=$work/$lang-${script%.txt}
    mkdir -p "$dir/data/server"
    if [ -n "$settings" ]; then printf '%s\n' "$settings" > "$dir/data/server/settings.json"; fi
    echo "$script ($lang)"
    if ! (cd "$dir" && timeout 180 dotnet "$game" --lang "$lang" --seed "$seed" --window 540x960 \
            --data-dir "$dir/data" --script "$scripts/$script" > "$dir/run.log" 2>&1); then
        echo "$script ($lang) failed:" >&2
        grep -v '^ALSA lib' "$dir/run.log" >&2
        exit 1
    fi
    local shot
    for shot in "$dir"/*.png; do
        mv "$shot" "$root/docs/$(basename "$shot" .png)-$lang.png"
    done
}

for lang in cn en; do
    run "$lang" board.txt
    run "$lang" game-over.txt
    run "$lang" rewarded.txt "$packets"
done
