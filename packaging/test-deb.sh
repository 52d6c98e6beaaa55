#!/usr/bin/env bash
# The .deb as a family meets it, on this machine (as root, or with sudo):
#   packaging/test-deb.sh confetti_VERSION_amd64.deb LINUXDIR
# installs it with apt-get (its Depends come along), plays the headless whole party through
# /usr/games/confetti and compares its level lines with LINUXDIR/autoplay.txt (the source build's, as .ci/run
# leaves it), then removes it and checks that none of its files is left and dpkg no longer knows it.
# The game runs with a home of its own, so that its cache and settings do not land in this user's.
set -euo pipefail

[[ $# -eq 2 ]] || { echo "usage: $0 DEB LINUXDIR" >&2; exit 2; }
DEB="$(cd "$(dirname "$1")" && pwd)/$(basename "$1")"
LINUX="$(cd "$2" && pwd)"
fail() { printf 'test-deb: FAILED: %s\n' "$*" >&2; exit 1; }
SUDO=""; [[ $(id -u) -eq 0 ]] || SUDO="sudo"
apt_get() { DEBIAN_FRONTEND=noninteractive $SUDO apt-get -y -qq -o Dpkg::Use-Pty=0 "$@"; }

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT
if dpkg-query -W -f='${Status}' confetti 2>/dev/null | grep -q 'installed'; then fail "confetti is installed already: remove it first"; fi

apt_get install "$DEB" >"$WORK/install.txt" 2>&1 || { cat "$WORK/install.txt"; fail "apt-get install"; }
dpkg-query -L confetti >"$WORK/files.txt"
echo "ok: installed $(dpkg-query -W -f='${Package} ${Version}' confetti), $(wc -l <"$WORK/files.txt") paths"
for f in /usr/games/confetti /usr/lib/confetti/Confetti /usr/lib/confetti/assets/confetti-assets.json \
    /usr/share/applications/games.confetti.party.desktop /usr/share/metainfo/games.confetti.party.metainfo.xml \
    /usr/share/icons/hicolor/256x256/apps/confetti.png /usr/share/icons/hicolor/scalable/apps/confetti.svg; do
    [[ -e "$f" ]] || fail "the package put no $f in place"
done

mkdir -p "$WORK/home"
HOME="$WORK/home" XDG_CACHE_HOME= XDG_CONFIG_HOME= XDG_DATA_HOME= ALSOFT_DRIVERS=null \
    timeout 600 /usr/games/confetti --headless --autoplay --seed 7 >"$WORK/autoplay.txt" 2>"$WORK/autoplay-log.txt" \
    || { tail -20 "$WORK/autoplay-log.txt"; fail "the installed game did not play the party through"; }
diff <(grep -E '^(level|reload)' "$LINUX/autoplay.txt") <(grep -E '^(level|reload)' "$WORK/autoplay.txt") \
    || fail "the installed game's level lines differ from the source build's (left: source, right: installed)"
echo "ok: /usr/games/confetti played the whole party with the same $(grep -cE '^(level|reload)' "$WORK/autoplay.txt") level lines"
[[ -n "$(find "$WORK/home/.cache/confetti" -name '*.px' 2>/dev/null)" ]] || fail "the installed game kept no art in ~/.cache/confetti"

apt_get remove confetti >"$WORK/remove.txt" 2>&1 || { cat "$WORK/remove.txt"; fail "apt-get remove"; }
status="$(dpkg-query -W -f='${Status}' confetti 2>/dev/null || true)"
[[ -z "$status" || "$status" == *not-installed* ]] || fail "dpkg still knows the package after removal: $status"
left=()
while IFS= read -r path; do
    # Folders the package shares with others (/usr/games, the icon theme's) stay, as they should.
    [[ -e "$path" && ! -d "$path" ]] && left+=("$path")
done <"$WORK/files.txt"
for d in /usr/lib/confetti /usr/share/doc/confetti; do [[ -d "$d" ]] && left+=("$d"); done
(( ${#left[@]} == 0 )) || fail "apt-get remove left: ${left[*]}"
echo "ok: apt-get remove left nothing of it"
