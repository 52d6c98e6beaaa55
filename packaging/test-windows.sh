#!/usr/bin/env bash
# The Windows installer as a family meets it, under Debian's Wine and Xvfb on a throwaway Windows profile:
#   packaging/test-windows.sh RELEASEDIR LINUXDIR
# RELEASEDIR holds what packaging/build-release.sh made; LINUXDIR holds the Linux build's autoplay.txt (the
# output of `--headless --autoplay --seed 7`) and windowed.png (`--frames 300 --screenshot` under Xvfb at
# 1280x720), as .ci/run leaves them. Checks, in order:
#   - the setup's silent install (/S) puts the game, its uninstaller, both shortcuts and its entry in the
#     user's installed apps in place, with no administrator rights;
#   - the installed Confetti.exe is a window program with the icon and the version;
#   - a parent's settings.json in %APPDATA%\Confetti is read, and a bad one is one line and exit code 2;
#   - the headless whole party gives the Linux build's level lines; a windowed screenshot has its pixels;
#   - two games started at once on an empty cache both run with no warning, and draw the same picture;
#   - the cache tests, built for Windows, pass under Windows's file rules;
#   - the portable zip's game runs;
#   - the silent uninstall leaves nothing behind: no file, no shortcut, no registry entry.
# Needs wine, wine64, xvfb, xauth, unzip and python3 (.ci/run installs them).
set -euo pipefail

[[ $# -eq 2 ]] || { echo "usage: $0 RELEASEDIR LINUXDIR" >&2; exit 2; }
cd "$(dirname "$0")/.."
ROOT="$(pwd)"
RELEASE="$(cd "$1" && pwd)"
LINUX="$(cd "$2" && pwd)"
fail() { printf 'test-windows: FAILED: %s\n' "$*" >&2; exit 1; }
step() { printf -- '-- %s (%d s in)\n' "$*" "$SECONDS"; }

SETUP="$(ls "$RELEASE"/Confetti-*-setup.exe)"
ZIP="$(ls "$RELEASE"/Confetti-*-win-x64.zip)"
VERSION="${SETUP##*/Confetti-}"; VERSION="${VERSION%-setup.exe}"

WORK="$(mktemp -d)"
OWN_HOME="$HOME"
# Wine's profile and the home folder it links the user's Desktop and Documents to: nothing outside WORK.
export HOME="$WORK/home" WINEPREFIX="$WORK/prefix" WINEDEBUG=-all
# No menu entries on this machine's own desktop, and a crash ends the program instead of opening Wine's debugger.
export WINEDLLOVERRIDES="winemenubuilder.exe=d;winedbg.exe=d"
# Under Wine 8, .NET's write-xor-execute memory makes a run die now and then with "Internal CLR error
# (0x80131506)". Real Windows needs nothing of the kind: this is set for the runs under Wine only.
export DOTNET_EnableWriteXorExecute=0
export ALSOFT_DRIVERS=null
cleanup() { wineserver -k 2>/dev/null || true; rm -rf "$WORK"; }
trap cleanup EXIT
mkdir -p "$HOME" "$WORK/out"

step "a new Windows profile"
# Wine's .NET Framework and browser stand-ins are not wanted (and cannot be downloaded here).
WINEDLLOVERRIDES="$WINEDLLOVERRIDES;mscoree,mshtml=" wineboot -i >"$WORK/out/wineboot.txt" 2>&1 || { cat "$WORK/out/wineboot.txt"; fail "wineboot"; }
wineserver -w
USERDIR="$(ls -d "$WINEPREFIX"/drive_c/users/*/ | grep -v '/Public/$' | head -1)"; USERDIR="${USERDIR%/}"
INSTDIR="$USERDIR/AppData/Local/Programs/Confetti"
# Windows 10 and later make the user's own programs folder for every user; uninstalling leaves it be.
mkdir -p "$USERDIR/AppData/Local/Programs"
KEY='HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Confetti'
snapshot() { (cd "$WORK" && find home prefix/drive_c -path prefix/drive_c/windows -prune -o -path '*/Temp' -prune -o -print | LC_ALL=C sort); }
snapshot >"$WORK/before.txt"

step "silent install of $(basename "$SETUP")"
wine "$SETUP" /S
wineserver -w
for f in "$INSTDIR/Confetti.exe" "$INSTDIR/Uninstall.exe" "$INSTDIR/appsettings.json" "$INSTDIR/assets/confetti-assets.json" \
    "$USERDIR/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Confetti.lnk" "$HOME/Confetti.lnk"; do
    [[ -f "$f" ]] || fail "the install left no ${f#"$WORK"/}"
done
wine reg query "$KEY" /v DisplayVersion 2>/dev/null | tr -d '\r' | grep -q "$VERSION" || fail "no uninstall entry for version $VERSION in $KEY"
echo "ok: installed in %LOCALAPPDATA%\\Programs\\Confetti ($(find "$INSTDIR" -type f | wc -l) files), Start-menu and desktop shortcuts, an entry in the installed apps"
python3 "$ROOT/packaging/checks.py" pe "$INSTDIR/Confetti.exe" "$VERSION"
GAME="$INSTDIR/Confetti.exe"

step "the headless whole party"
timeout 600 wine "$GAME" --headless --autoplay --seed 7 >"$WORK/out/autoplay.txt" 2>"$WORK/out/autoplay-log.txt" \
    || { tail -20 "$WORK/out/autoplay-log.txt"; fail "the party did not play through under Wine"; }
diff <(grep -E '^(level|reload)' "$LINUX/autoplay.txt") <(grep -E '^(level|reload)' "$WORK/out/autoplay.txt" | tr -d '\r') \
    || fail "the level lines differ from the Linux build's (left: Linux, right: Windows)"
echo "ok: the same $(grep -cE '^(level|reload)' "$LINUX/autoplay.txt") level lines as the Linux build"
# The party leaves the child's keepsakes in the user's Pictures folder (Wine's is the home folder when it
# has no Pictures of its own). They are the child's and outlive the game, so the uninstall keeps them;
# these were the test's.
mapfile -t KEPT < <(find "$WORK/home" "$USERDIR" -path '*/Confetti/*' -name '20[0-9][0-9]-[0-9][0-9]-[0-9][0-9] *.png' 2>/dev/null)
(( ${#KEPT[@]} == 6 )) || fail "the party left ${#KEPT[@]} keepsakes in the Pictures folder, not 6: ${KEPT[*]}"
echo "ok: six keepsakes in $(dirname "${KEPT[0]#"$WORK"/}")"
rm -f "${KEPT[@]}"; rmdir "$(dirname "${KEPT[0]}")" 2>/dev/null || true

step "a parent's settings.json in %APPDATA%\\Confetti"
SETTINGS="$USERDIR/AppData/Roaming/Confetti/settings.json"
mkdir -p "$(dirname "$SETTINGS")"
printf '{ "Window": { "Width": 320, "Height": 200 } }' >"$SETTINGS"
wine "$GAME" --headless --frames 1 --screenshot "$WORK/out/settings.png" >"$WORK/out/settings.txt" 2>&1 \
    || { cat "$WORK/out/settings.txt"; fail "the game did not run with a parent's settings file"; }
size="$(python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(24); print("%dx%d" % struct.unpack(">II", d[16:24]))' "$WORK/out/settings.png")"
[[ "$size" == 320x200 ]] || fail "the game did not take its window size from the parent's settings file (shot is $size)"
printf '{ "Window": { "Width": ' >"$SETTINGS"
set +e; wine "$GAME" --headless --frames 1 >"$WORK/out/bad-settings.txt" 2>&1; code=$?; set -e
line="$(tr -d '\r' <"$WORK/out/bad-settings.txt")"
[[ $code -eq 2 && "$line" == "Confetti: the settings file '"*"settings.json' could not be read: "* && "$line" != *$'\n'* ]] \
    || fail "a bad settings file gave exit code $code and: $line"
echo "ok: the game reads it, and a bad one is one line and exit code 2: $line"
# A parent's settings outlive the game on purpose (the uninstaller keeps them); this one was the test's.
rm -rf "$(dirname "$SETTINGS")"

step "a windowed screenshot"
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" wine "$GAME" --frames 300 --screenshot "$WORK/out/windowed.png" >"$WORK/out/windowed.txt" 2>&1 \
    || { tail -20 "$WORK/out/windowed.txt"; fail "the windowed run failed under Wine"; }
python3 "$ROOT/packaging/checks.py" same-pixels "$LINUX/windowed.png" "$WORK/out/windowed.png"

step "two games at once on an empty cache"
CACHE="$USERDIR/AppData/Local/Confetti/Cache"
rm -rf "$CACHE"
pids=()
for who in a b; do
    timeout 300 wine "$GAME" --headless --frames 120 --screenshot "$WORK/out/$who.png" >"$WORK/out/$who.txt" 2>&1 &
    pids+=($!)
done
for i in 0 1; do wait "${pids[$i]}" || fail "game $i of two failed: $(tail -5 "$WORK/out/$([[ $i == 0 ]] && echo a || echo b).txt")"; done
if grep -iE 'warning|cache' "$WORK/out/a.txt" "$WORK/out/b.txt"; then fail "two games on one cache gave the lines above"; fi
python3 "$ROOT/packaging/checks.py" same-pixels "$WORK/out/a.png" "$WORK/out/b.png"
entries=$(find "$CACHE" -name '*.px' | wc -l)
(( entries > 0 )) || fail "the two games left no cache entries in %LOCALAPPDATA%\\Confetti\\Cache"
[[ -z "$(find "$CACHE" -name '*.tmp')" ]] || fail "half-written cache files were left behind"
echo "ok: both ran with no warning; $entries whole entries in %LOCALAPPDATA%\\Confetti\\Cache"

step "the cache tests under Windows's file rules"
HOME="$OWN_HOME" dotnet publish "$ROOT/tests/Confetti.TestRunner" -c Release -nologo -clp:ErrorsOnly -r win-x64 --self-contained -o "$WORK/runner" >/dev/null
timeout 600 wine "$WORK/runner/Confetti.TestRunner.exe" RasterCacheTests SafeFileTests | tr -d '\r' | tee "$WORK/out/cache-tests.txt" | grep -v '^  passed'
grep -qE '^[0-9]+ passed, 0 failed' "$WORK/out/cache-tests.txt" || fail "the cache tests failed under Wine"

step "the portable zip"
unzip -q "$ZIP" -d "$WORK/portable"
timeout 300 wine "$WORK/portable/Confetti/Confetti.exe" --headless --frames 60 --screenshot "$WORK/out/portable.png" >"$WORK/out/portable.txt" 2>&1 \
    || { tail -20 "$WORK/out/portable.txt"; fail "the portable zip's game did not run"; }
[[ -s "$WORK/out/portable.png" ]] || fail "the portable game took no screenshot"
echo "ok: the portable zip's Confetti.exe runs"

step "silent uninstall"
wine "$INSTDIR/Uninstall.exe" /S
wineserver -w
if wine reg query "$KEY" >/dev/null 2>&1; then fail "the uninstall entry is still in the registry"; fi
snapshot >"$WORK/after.txt"
diff "$WORK/before.txt" "$WORK/after.txt" || fail "the uninstall left the files above (> is new since before the install)"
echo "ok: nothing left behind"
step "done"
