#!/usr/bin/env bash
# Every file a family downloads, made on one Debian or Ubuntu machine:
#   packaging/build-release.sh OUTDIR
# leaves in OUTDIR
#   Confetti-<version>-setup.exe        Windows installer (per user, no administrator rights; /S is silent)
#   Confetti-<version>-win-x64.zip      Windows, portable: unzip and run Confetti.exe
#   confetti_<version>_amd64.deb        Debian 12 / Ubuntu 22.04 and later
#   Confetti-<version>-macos-arm64.zip  Confetti.app for Apple silicon
#   Confetti-<version>-macos-x64.zip    Confetti.app for Intel Macs
# Each is a self-contained ReadyToRun build (no .NET needed where it runs). The version is the one in
# Directory.Build.props. Needs the .NET 10 SDK and Debian's librsvg2-bin, icoutils, icnsutils, nsis,
# dpkg-dev, lintian, appstream, zip and python3 (.ci/run installs them).
set -euo pipefail

[[ $# -eq 1 ]] || { echo "usage: $0 OUTDIR" >&2; exit 2; }
cd "$(dirname "$0")/.."
ROOT="$(pwd)"
mkdir -p "$1"
OUT="$(cd "$1" && pwd)"
PKG="$ROOT/packaging"

fail() { printf 'build-release: %s\n' "$*" >&2; exit 1; }
step() { printf '\n-- %s (%d s in)\n' "$*" "$SECONDS"; }

declare -A TOOL_PACKAGE=([dotnet]="the .NET 10 SDK" [rsvg-convert]=librsvg2-bin [icotool]=icoutils [png2icns]=icnsutils
    [makensis]=nsis [dpkg-deb]=dpkg [dpkg-shlibdeps]=dpkg-dev [lintian]=lintian [appstreamcli]=appstream [zip]=zip [python3]=python3)
for tool in "${!TOOL_PACKAGE[@]}"; do
    command -v "$tool" >/dev/null || fail "no $tool: install ${TOOL_PACKAGE[$tool]}"
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
VERSION="$(dotnet msbuild src/Confetti/Confetti.csproj -nologo -getProperty:Version)"
[[ "$VERSION" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the version in Directory.Build.props ('$VERSION') is not three numbers"
# Every file in the packages gets the time of the last commit, so that the same commit makes the same files.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
RELEASE_DATE="$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)"
echo "Confetti $VERSION ($RELEASE_DATE) into $OUT"

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

# Files and folders as a release has them: the commit's time, no group or other write bits.
settle() {
    find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
    chmod -R go-w,a+rX "$1"
}

# A zip of FOLDER's ENTRY (links kept as links), in a stable order.
zip_folder() {
    local folder="$1" entry="$2" archive="$3"
    rm -f "$archive"
    (cd "$folder" && find "$entry" -print | LC_ALL=C sort | zip -q -X -y -9 "$archive" -@)
}

step "icons from packaging/confetti.svg"
ICONS="$WORK/icons"
mkdir -p "$ICONS"
for size in 16 24 32 48 64 128 256 512 1024; do
    rsvg-convert -w "$size" -h "$size" "$PKG/confetti.svg" -o "$ICONS/$size.png"
done
icotool -c -o "$ICONS/confetti.ico" "$ICONS"/{16,24,32,48,64,128}.png --raw="$ICONS/256.png"
png2icns "$ICONS/Confetti.icns" "$ICONS"/{16,32,128,256,512,1024}.png >/dev/null

# The game for one platform, self-contained and precompiled, without debugging symbols (over 100 MB of them).
publish() {
    local rid="$1"
    local dir="$WORK/publish/$rid"
    dotnet publish src/Confetti -c Release -nologo -clp:ErrorsOnly -r "$rid" --self-contained \
        -p:PlayerBuild=ReadyToRun -p:ConfettiIcon="$ICONS/confetti.ico" -o "$dir" >&2
    find "$dir" -name '*.pdb' -delete
    [[ -f "$dir/appsettings.json" && -d "$dir/assets" ]] || fail "the $rid build has no appsettings.json or assets"
    echo "$dir"
}

step "Windows (win-x64)"
WIN="$(publish win-x64)"
python3 "$PKG/checks.py" pe "$WIN/Confetti.exe" "$VERSION"
STAGE="$WORK/windows/Confetti"
mkdir -p "$STAGE"
cp -r "$WIN/." "$STAGE/"
settle "$STAGE"
zip_folder "$WORK/windows" Confetti "$OUT/Confetti-$VERSION-win-x64.zip"
# The installer lists every file it puts down, so that its uninstaller removes exactly those and never a
# folder the user may have chosen for other things too.
NSH_IN="$WORK/windows/files.nsh"
NSH_UN="$WORK/windows/unfiles.nsh"
: >"$NSH_IN"; : >"$NSH_UN"
while IFS= read -r dir; do
    rel="${dir#"$STAGE"}"; rel="${rel#/}"; win="${rel//\//\\}"
    printf 'SetOutPath "$INSTDIR%s"\n' "${win:+\\$win}" >>"$NSH_IN"
    find "$dir" -maxdepth 1 -type f -printf '%f\n' | LC_ALL=C sort | while IFS= read -r f; do
        printf 'File "%s"\n' "$dir/$f" >>"$NSH_IN"
        printf 'Delete "$INSTDIR%s\\%s"\n' "${win:+\\$win}" "$f" >>"$NSH_UN"
    done
done < <(find "$STAGE" -type d | LC_ALL=C sort)
find "$STAGE" -mindepth 1 -type d | LC_ALL=C sort -r | while IFS= read -r dir; do
    rel="${dir#"$STAGE"/}"
    printf 'RMDir "$INSTDIR\\%s"\n' "${rel//\//\\}" >>"$NSH_UN"
done
printf 'SetOutPath "$INSTDIR"\n' >>"$NSH_IN"
makensis -V2 -NOCD -DVERSION="$VERSION" -DFILES="$NSH_IN" -DUNFILES="$NSH_UN" -DICON="$ICONS/confetti.ico" \
    -DOUTFILE="$OUT/Confetti-$VERSION-setup.exe" "$PKG/windows/confetti.nsi"
touch -d "@$SOURCE_DATE_EPOCH" "$OUT/Confetti-$VERSION-setup.exe"

for arch in arm64 x64; do
    step "macOS ($arch)"
    MAC="$(publish "osx-$arch")"
    APP="$WORK/macos-$arch/Confetti.app"
    mkdir -p "$APP/Contents/MacOS" "$APP/Contents/Resources"
    # The runtime, the game and the libraries it opens go beside the program, where .NET's host and the
    # game look for them; the game's own files go in Resources, where it looks inside a bundle.
    cp -r "$MAC/." "$APP/Contents/MacOS/"
    mv "$APP/Contents/MacOS/assets" "$APP/Contents/MacOS/appsettings.json" "$APP/Contents/Resources/"
    cp "$ICONS/Confetti.icns" "$APP/Contents/Resources/"
    minimum="$(python3 "$PKG/checks.py" macos-minimum "$APP/Contents/MacOS" "$arch")"
    sed -e "s/@VERSION@/$VERSION/g" -e "s/@MINIMUM_MACOS@/$minimum/g" "$PKG/macos/Info.plist.in" >"$APP/Contents/Info.plist"
    printf 'APPL????' >"$APP/Contents/PkgInfo"
    settle "$APP"
    python3 "$PKG/checks.py" macos "$APP" "$arch" "$VERSION"
    zip_folder "$WORK/macos-$arch" Confetti.app "$OUT/Confetti-$VERSION-macos-$arch.zip"
done

step "Debian and Ubuntu (amd64)"
LINUX="$(publish linux-x64)"
DEB="$WORK/deb"
ID=games.confetti.party
install -d "$DEB/DEBIAN" "$DEB/usr/lib/confetti" "$DEB/usr/games" "$DEB/usr/share/applications" "$DEB/usr/share/metainfo" \
    "$DEB/usr/share/doc/confetti" "$DEB/usr/share/man/man6" "$DEB/usr/share/lintian/overrides" "$DEB/usr/share/icons/hicolor/scalable/apps"
cp -r "$LINUX/." "$DEB/usr/lib/confetti/"
# The runtime's crash-dump helper: of use only with .NET's diagnostics tools, which a family does not have.
rm -f "$DEB/usr/lib/confetti/createdump"
# LTTng tracing for .NET's diagnostics tools, loaded only when it is there; it would pull in liblttng-ust.
rm -f "$DEB/usr/lib/confetti/libcoreclrtraceptprovider.so"
find "$DEB/usr/lib/confetti" -type f -exec chmod 644 {} +
chmod 755 "$DEB/usr/lib/confetti/Confetti"
# The native libraries come stripped of symbols nobody on a player's machine reads.
find "$DEB/usr/lib/confetti" -name '*.so*' -type f -exec strip --strip-unneeded --remove-section=.comment --remove-section=.note {} +
install -m 755 "$PKG/debian/confetti.sh" "$DEB/usr/games/confetti"
sed -e 's/^Exec=.*/Exec=confetti/' "$PKG/confetti.desktop" >"$DEB/usr/share/applications/$ID.desktop"
sed -e "s/@VERSION@/$VERSION/g" -e "s/@DATE@/$RELEASE_DATE/g" "$PKG/debian/$ID.metainfo.xml" >"$DEB/usr/share/metainfo/$ID.metainfo.xml"
appstreamcli validate --no-net --pedantic "$DEB/usr/share/metainfo/$ID.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
    install -D -m 644 "$ICONS/$size.png" "$DEB/usr/share/icons/hicolor/${size}x${size}/apps/confetti.png"
done
install -m 644 "$PKG/confetti.svg" "$DEB/usr/share/icons/hicolor/scalable/apps/confetti.svg"
first_year="$(git log --max-parents=0 --format=%ad --date=format:%Y 2>/dev/null | tail -1)"
last_year="$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y)"
years="${first_year:-$last_year}"; [[ "$years" == "$last_year" ]] || years="$years-$last_year"
sed -e "s/@YEARS@/$years/" "$PKG/debian/copyright" >"$DEB/usr/share/doc/confetti/copyright"
sed -e "s/@VERSION@/$VERSION/g" -e "s/@DATE@/$(date -u -R -d "@$SOURCE_DATE_EPOCH")/g" "$PKG/debian/changelog" \
    | gzip -9n >"$DEB/usr/share/doc/confetti/changelog.gz"
sed -e "s/@VERSION@/$VERSION/g" "$PKG/debian/confetti.6" | gzip -9n >"$DEB/usr/share/man/man6/confetti.6.gz"
install -m 644 "$PKG/debian/lintian-overrides" "$DEB/usr/share/lintian/overrides/confetti"
chmod 644 "$DEB"/usr/share/doc/confetti/* "$DEB"/usr/share/man/man6/*

# Depends: what the program and its libraries link (dpkg-shlibdeps reads them), and the libraries SDL and
# OpenAL open by name at run time, which no link shows: the README's list, written out in control.in.
mkdir -p "$WORK/shlibs/debian"
printf 'Source: confetti\n' >"$WORK/shlibs/debian/control"
mapfile -t elves < <(find "$DEB/usr/lib/confetti" -type f \( -name '*.so*' -o -name Confetti \))
linked="$(cd "$WORK/shlibs" && dpkg-shlibdeps -O --ignore-missing-info -e"${elves[@]}" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')"
[[ -n "$linked" ]] || fail "dpkg-shlibdeps found no libraries the program links"
readme_libs="$(sed -n '/sudo apt-get install -y libgl1/,/^```/p' README.md | tr ' \\' '\n\n' | grep -E '^lib' | LC_ALL=C sort | tr '\n' ' ')"
control_libs="$(sed -n 's/^Depends: @LINKED@, //p' "$PKG/debian/control.in" | tr ',|' '\n\n' | tr -d ' ' | grep -v t64 | LC_ALL=C sort | tr '\n' ' ')"
[[ "$readme_libs" == "$control_libs" ]] || fail "the README lists '$readme_libs' but control.in depends on '$control_libs'"
size_kb="$(du -sk --exclude=DEBIAN "$DEB" | cut -f1)"
sed -e "s/@VERSION@/$VERSION/" -e "s/@INSTALLED_SIZE@/$size_kb/" -e "s/@LINKED@/$linked/" "$PKG/debian/control.in" >"$DEB/DEBIAN/control"
(cd "$DEB" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$DEB/DEBIAN/md5sums"
chmod 644 "$DEB/DEBIAN/control" "$DEB/DEBIAN/md5sums"
settle "$DEB"
dpkg-deb --root-owner-group -Zxz --build "$DEB" "$OUT/confetti_${VERSION}_amd64.deb" >/dev/null
grep '^Depends:' "$DEB/DEBIAN/control"
lintian --fail-on error "$OUT/confetti_${VERSION}_amd64.deb" || fail "lintian found errors in the .deb"

step "done"
(cd "$OUT" && ls -l "Confetti-$VERSION-setup.exe" "Confetti-$VERSION-win-x64.zip" "confetti_${VERSION}_amd64.deb" \
    "Confetti-$VERSION-macos-arm64.zip" "Confetti-$VERSION-macos-x64.zip")
