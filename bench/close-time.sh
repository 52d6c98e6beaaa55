#!/usr/bin/env bash
# How long the window takes to close after a burst of full-screen toggles (F11 and Alt+Enter in turn, GAP
# seconds apart, 0.02 by default: a child on the keys), or after as many resizes with MODE=resize: the
# seconds from the close request (WM_DELETE_WINDOW, as a window manager sends it) to the process's end.
# MODE=party lets the party play itself (adverts on) for COUNT seconds and closes it wherever it is: in a
# curtain, an advert or a room.
#   [GAP=0.02] [MODE=toggle|resize|party] bench/close-time.sh [COUNT=40] [RUNS=5] [PROGRAM=src/Confetti/bin/Release/net10.0/Confetti.dll]
# Needs Xvfb, xdpyinfo, xdotool and python3-xlib (Debian: apt-get install -y xvfb x11-utils xdotool python3-xlib), and a
# Release build (dotnet build -c Release). Prints one line a run and the median.
set -euo pipefail
cd "$(dirname "$0")/.."
TOGGLES="${1:-40}"
RUNS="${2:-5}"
APP="${3:-src/Confetti/bin/Release/net10.0/Confetti.dll}"
PY=/usr/bin/python3; command -v "$PY" >/dev/null || PY=python3
export ALSOFT_DRIVERS=null DOTNET_NOLOGO=1

run_once() {
    local disp=$1
    export DISPLAY=":$disp"
    Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    local xvfb=$!
    for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
    if [[ "${MODE:-toggle}" == party ]]; then dotnet "$APP" --window 800x450 --autoplay --seed "$disp" >"${LOG:-/dev/null}" 2>&1 &
    else dotnet "$APP" --window 800x450 --no-ads >"${LOG:-/dev/null}" 2>&1 &
    fi
    local game=$!
    local wid
    wid="$(xdotool search --sync --onlyvisible --name '^Confetti' | head -1)"
    sleep 2 # the menu is up and the loop runs
    xdotool windowfocus --sync "$wid" 2>/dev/null || true
    [[ "${MODE:-toggle}" == party ]] && sleep "$TOGGLES"
    for i in $(seq "$TOGGLES"); do
        [[ "${MODE:-toggle}" == party ]] && break
        if [[ "${MODE:-toggle}" == resize ]]; then xdotool windowsize "$wid" $((500 + (i * 37) % 700)) $((300 + (i * 53) % 400))
        elif (( i % 2 )); then xdotool key F11; else xdotool key alt+Return; fi
        sleep "${GAP:-0.02}"
    done
    sleep 1
    local took
    took="$("$PY" bench/close-window.py "$wid" "$game")"
    wait "$game" 2>/dev/null || true
    kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null || true
    echo "$took"
}

times=()
for r in $(seq "$RUNS"); do
    t="$(run_once $((90 + r)))"
    echo "run $r: ${MODE:-toggle} $TOGGLES, closed in $t s"
    times+=("$t")
done
printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {print "median:", a[int((NR+1)/2)], "s"}'
