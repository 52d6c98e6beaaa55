#!/usr/bin/env bash
# The album's memory with many pictures, measured from a windowed run under Xvfb.
#   bench/album.sh [APP] [PICTURES] [BASE_APP]
# APP is a Confetti.dll (run with dotnet) or a native Confetti executable, by default this checkout's Release
# build; PICTURES (default 500) keepsakes are made in a scratch folder from one whole headless party's six. The
# scripted child opens the album, turns 20 pages and goes home (Game:AutoplayAlbum), then plays on for a
# while; --stats gives the peak resident memory and the managed heap. The same is run with an empty folder,
# and without opening the album; with BASE_APP (a build before the album), that build's run beside them.
# Needs Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
APP="${1:-src/Confetti/bin/Release/net10.0/Confetti.dll}"
COUNT="${2:-500}"
BASE="${3:-}"
FRAMES="${FRAMES:-2400}"
run_of() { if [[ "$1" == *.dll ]]; then echo dotnet "$1"; else echo "$1"; fi; }
export ALSOFT_DRIVERS=null DOTNET_CLI_TELEMETRY_OPTOUT=1
SCRATCH="$(mktemp -d)"
trap 'rm -rf "$SCRATCH"' EXIT
mkdir -p "$SCRATCH/six" "$SCRATCH/many" "$SCRATCH/none"
$(run_of "$APP") --headless --autoplay --seed 7 --set "Keepsakes:Folder=$SCRATCH/six" >/dev/null
mapfile -t six < <(ls "$SCRATCH/six"/*.png)
for ((i = 0; i < COUNT; i++)); do
    stamp=$(date -u -d "2027-01-01 00:00:00 UTC + $i minutes" '+%Y-%m-%d %H-%M-%S')
    cp "${six[i % ${#six[@]}]}" "$SCRATCH/many/$stamp party.png"
done

figures() { # label, app, extra args...
    local label="$1" app="$2"; shift 2
    local out="$SCRATCH/out.txt"
    xvfb-run -a -s "-screen 0 1280x720x24" $(run_of "$app") --autoplay --seed 7 --stats --frames "$FRAMES" "$@" >"$out" 2>&1 || true
    printf '%-34s %s | %s\n' "$label" "$(grep -o 'peak resident memory [0-9]* MB' "$out")" \
        "$(grep -o 'managed heap [0-9]* MB' "$out"), $(grep -o '[0-9]* MB live after a full collection' "$out")"
}
figures "album, $COUNT pictures, 20 pages" "$APP" --set Game:AutoplayAlbum=true --set "Keepsakes:Folder=$SCRATCH/many"
figures "album, no pictures" "$APP" --set Game:AutoplayAlbum=true --set "Keepsakes:Folder=$SCRATCH/none"
figures "album never opened" "$APP" --set "Keepsakes:Folder=$SCRATCH/none"
[[ -n "$BASE" ]] && figures "the build before the album" "$BASE"
exit 0
