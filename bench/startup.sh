#!/usr/bin/env bash
# Start-up and footprint figures of a built Confetti, measured from outside the process.
#   bench/startup.sh [APP] [RUNS]
# APP is a Confetti.dll (run with dotnet) or a native Confetti executable; by default the Release
# build of this checkout. Give the build of another commit to measure both side by side.
# Needs Xvfb (the windowed figures run on a virtual display with software OpenGL).
#
# Figures (median of RUNS, default 5):
#   headless first frame   process start to the end of a one-frame headless run
#   window visible         process start to the game's window being mapped on the display
#   first frame            process start to the first drawn frame, as the game reports it with
#                          --stats (builds without --stats: the end of a one-frame windowed run)
#   cold / warm            with an empty raster cache / with the cache a whole earlier session filled
#                          (a returning player's: one windowed run of 7 s fills it before the warm runs)
#   RSS at 8 s             resident memory 8 s after start, idle on the menu
#   idle cores             processor time over wall time between 3 s and 8 s on the idle menu
#   party peak RSS         peak resident memory of a whole autoplayed party, headless and windowed
#                          (PARTY=0 leaves the two parties out: a quick start-up run)
#   party frames, pauses   the windowed party's worst frame after the first and, where --stats counts
#                          them, the longest collection pause while a room was open (not the curtain);
#                          PARTY_STATS=FILE keeps that party's whole --stats output
set -euo pipefail
cd "$(dirname "$0")/.."
APP="${1:-src/Confetti/bin/Release/net10.0/Confetti.dll}"
RUNS="${2:-5}"
[[ -e "$APP" ]] || { echo "no build at $APP (dotnet build -c Release first)" >&2; exit 2; }
APP="$(cd "$(dirname "$APP")" && pwd)/$(basename "$APP")"
if [[ "$APP" == *.dll ]]; then RUN=(dotnet "$APP"); else RUN=("$APP"); fi
export ALSOFT_DRIVERS=null DOTNET_CLI_TELEMETRY_OPTOUT=1
SCRATCH="$(mktemp -d)"
trap 'kill "$XPID" 2>/dev/null || true; rm -rf "$SCRATCH"' EXIT

DISPLAY_NO=$((90 + RANDOM % 100))
Xvfb ":$DISPLAY_NO" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
XPID=$!
export DISPLAY=":$DISPLAY_NO"
for _ in $(seq 50); do xwininfo -root >/dev/null 2>&1 && break; sleep 0.1; done

now_ms() { date +%s%3N; }
# Builds from before --stats existed are timed by the end of their two-frame run instead.
STATS=()
"${RUN[@]}" --help 2>/dev/null | grep -q -- '--stats' && STATS=(--stats)
median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "-"; else print a[int((NR+1)/2)]}'; }

# The cache goes to a folder of the run's own: cold runs empty it first.
CACHE="$SCRATCH/cache"
export CONFETTI_Cache__Folder="$CACHE"

headless_once() {
    local t0; t0=$(now_ms)
    "${RUN[@]}" --headless --frames 1 >/dev/null 2>&1
    echo $(( $(now_ms) - t0 ))
}

# Prints "visible_ms first_frame_ms" for one windowed start. The window is watched for in one start and
# the first frame timed in another: asking the display about the window every few milliseconds slows
# the very start it times.
windowed_once() {
    local out="$SCRATCH/win.txt" t0 visible=- first=-
    t0=$(now_ms)
    "${RUN[@]}" --frames 2 >/dev/null 2>&1 &
    local pid=$!
    while kill -0 "$pid" 2>/dev/null; do
        if xwininfo -name Confetti 2>/dev/null | grep -q 'IsViewable'; then visible=$(( $(now_ms) - t0 )); break; fi
        sleep 0.005
    done
    wait "$pid" || true
    [[ "$visible" != - ]] || visible=$(( $(now_ms) - t0 ))
    [[ "${CACHE_MODE:-}" == cold ]] && rm -rf "$CACHE"
    t0=$(now_ms)
    "${RUN[@]}" --frames 2 "${STATS[@]}" >"$out" 2>&1 || true
    local ended=$(( $(now_ms) - t0 ))
    first=$(sed -n 's/.*first frame drawn \([0-9]*\) ms after process start.*/\1/p' "$out" | head -1)
    [[ -n "$first" ]] || first=$ended
    echo "$visible $first"
}

declare -A R
for mode in cold warm; do
    # The background preparation of every room's art fills the cache within a few seconds of a session.
    [[ $mode == warm ]] && "${RUN[@]}" --frames 420 >/dev/null 2>&1
    hl=(); vis=(); ff=()
    CACHE_MODE=$mode
    for _ in $(seq "$RUNS"); do
        [[ $mode == cold ]] && rm -rf "$CACHE"
        hl+=("$(headless_once)")
        [[ $mode == cold ]] && rm -rf "$CACHE"
        read -r v f < <(windowed_once)
        vis+=("$v"); ff+=("$f")
    done
    R[headless_$mode]=$(printf '%s\n' "${hl[@]}" | median)
    R[visible_$mode]=$(printf '%s\n' "${vis[@]}" | median)
    R[first_$mode]=$(printf '%s\n' "${ff[@]}" | median)
done

# Idle on the menu: resident memory at 8 s and processor use from 3 s to 8 s (warm cache).
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
"${RUN[@]}" --frames 100000 >/dev/null 2>&1 &
pid=$!
sleep 3; c0=$(ticks "$pid"); t0=$(now_ms)
sleep 5; c1=$(ticks "$pid"); t1=$(now_ms)
rss8=$(awk '/VmRSS/ {print int($2/1024)}' "/proc/$pid/status")
kill "$pid"; wait "$pid" 2>/dev/null || true
hz=$(getconf CLK_TCK)
cores=$(awk -v c=$((c1 - c0)) -v hz="$hz" -v ms=$((t1 - t0)) 'BEGIN {printf "%.2f", c / hz / (ms / 1000)}')

# A whole autoplayed party: peak resident memory (the kernel's high-water mark, read just before exit).
party_peak() {
    local pid peak=0 hwm
    "$@" >"$SCRATCH/party.txt" 2>&1 &
    pid=$!
    while kill -0 "$pid" 2>/dev/null; do
        hwm=$(awk '/VmHWM/ {print int($2/1024)}' "/proc/$pid/status" 2>/dev/null || echo 0)
        [[ -n "$hwm" && "$hwm" -gt "$peak" ]] && peak=$hwm
        sleep 0.05
    done
    wait "$pid" || true
    echo "$peak"
}
hwall=- hpeak=- wpeak=- worst=- pause=-
if [[ "${PARTY:-1}" != 0 ]]; then
    t0=$(now_ms)
    hpeak=$(party_peak "${RUN[@]}" --headless --autoplay --seed 7)
    hwall=$(( $(now_ms) - t0 ))
    wpeak=$(party_peak "${RUN[@]}" --autoplay --seed 7 "${STATS[@]}")
    worst=$(sed -n 's/.*\] all: .*(\([0-9.]*\) after the first).*/\1/p' "$SCRATCH/party.txt" | head -1)
    pause=$(sed -n 's/.*\] level [0-9]*: .*longest pause \([0-9.]*\) ms.*/\1/p' "$SCRATCH/party.txt" | sort -n | tail -1)
    [[ -n "${PARTY_STATS:-}" ]] && cp "$SCRATCH/party.txt" "$PARTY_STATS"
fi

printf '%-44s %s\n' "app" "$APP" \
    "headless first frame, cold / warm (ms)" "${R[headless_cold]} / ${R[headless_warm]}" \
    "windowed: window visible, cold / warm (ms)" "${R[visible_cold]} / ${R[visible_warm]}" \
    "windowed: first frame, cold / warm (ms)" "${R[first_cold]} / ${R[first_warm]}" \
    "RSS 8 s after start, idle menu (MB)" "$rss8" \
    "idle menu processor use (cores)" "$cores" \
    "headless autoplayed party: wall (ms), peak RSS (MB)" "$hwall, $hpeak" \
    "windowed autoplayed party: peak RSS (MB)" "$wpeak" \
    "windowed party: worst frame after the first (ms)" "${worst:--}" \
    "windowed party: longest pause in a room (ms)" "${pause:--}"
