#!/usr/bin/env bash
# Builds the Debian package tessaly_VERSION_amd64.deb from the published Linux build, with Debian's own tools.
#
#   packaging/build-deb.sh [--program FILE] [--profile NAME] [--out DIR]
#
# --program: the published program to package: the native build's executable (its shared libraries beside it
#            go in too) or the single file (default: publish with the profile first).
# --profile: the publish profile to package when no --program is given: linux-x64-native (the default, the
#            program compiled ahead of time) or linux-x64 (the single file, which needs no C toolchain to build).
# --out:     where the package is written (default: artifacts/ at the top of the repository).
# Needs dpkg-deb, help2man and gzip (apt-get install -y dpkg help2man); the native build also clang.
set -euo pipefail

# The publish profile whose build goes into the package.
profile=linux-x64-native

here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
program=""
out="$root/artifacts"
while [ $# -gt 0 ]; do
    case "$1" in
        --program) program=$2; shift 2 ;;
        --profile) profile=$2; shift 2 ;;
        --out) out=$2; shift 2 ;;
        *) echo "build-deb.sh: unknown argument '$1' (--program FILE, --profile NAME, --out DIR)" >&2; exit 2 ;;
    esac
done
case "$profile" in
    linux-x64-native|linux-x64) ;;
    *) echo "build-deb.sh: --profile: '$profile' is neither linux-x64-native nor linux-x64" >&2; exit 2 ;;
esac
for tool in dpkg-deb help2man gzip; do
    command -v "$tool" >/dev/null || { echo "build-deb.sh: $tool is missing (apt-get install -y dpkg help2man gzip)" >&2; exit 1; }
done
if [ -z "$program" ]; then
    if ! dotnet publish "$root/src/Tessaly.Desktop" -p:PublishProfile="$profile" -nologo >&2; then
        echo "build-deb.sh: the $profile build could not be published (see above)" >&2
        [ "$profile" = linux-x64-native ] && echo "build-deb.sh: to package the single file instead, give --profile linux-x64" >&2
        exit 1
    fi
    program="$root/src/Tessaly.Desktop/bin/publish/$profile/tessaly"
fi
[ -x "$program" ] || { echo "build-deb.sh: $program is not an executable file" >&2; exit 1; }

umask 022
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
stage="$work/stage"
mkdir -p "$stage/DEBIAN" "$stage/usr/games" "$stage/usr/share/doc/tessaly" "$stage/usr/share/man/man6" "$stage/usr/share/metainfo"
# A published form that keeps shared libraries beside the program (the native build) is installed whole in
# /usr/lib/tessaly, where the program finds them beside itself, with /usr/games/tessaly pointing at it.
libraries=$(find "$(dirname "$program")" -maxdepth 1 -name '*.so' | sort)
if [ -n "$libraries" ]; then
    mkdir -p "$stage/usr/lib/tessaly"
    install -m 0755 "$program" "$stage/usr/lib/tessaly/tessaly"
    for library in $libraries; do
        install -m 0644 "$library" "$stage/usr/lib/tessaly/"
        # As Debian's own packaging strips them: no symbols, notes or comments are needed to run.
        strip --strip-unneeded --remove-section=.comment --remove-section=.note "$stage/usr/lib/tessaly/$(basename "$library")"
    done
    ln -s ../lib/tessaly/tessaly "$stage/usr/games/tessaly"
else
    install -m 0755 "$program" "$stage/usr/games/tessaly"
fi

# The program runs here to describe itself; what it unpacks and the data folder stay in the work folder.
run() {
    env HOME="$work/home" XDG_DATA_HOME="$work/data" DOTNET_BUNDLE_EXTRACT_BASE_DIR="$work/extract" "$@"
}
version=$(run "$stage/usr/games/tessaly" --version)
version=${version%%+*}
released=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$here/com.tessaly.game.metainfo.xml" | head -n 1)
logged=$(sed -n '1s/^tessaly (\([^)]*\)).*/\1/p' "$here/changelog")
if [ "$version" != "$released" ] || [ "$version" != "$logged" ]; then
    echo "build-deb.sh: the program is version $version, but the listing's newest release is '$released' and the changelog's '$logged'" >&2
    exit 1
fi

# The menu entry and the icons, as the program itself writes them, pointed at the installed program.
run env XDG_DATA_HOME="$stage/usr/share" "$stage/usr/games/tessaly" install-desktop >/dev/null
entry="$stage/usr/share/applications/tessaly.desktop"
sed -i -e "s|$stage/usr/games/tessaly|/usr/games/tessaly|g" -e "s|$stage/usr/lib/tessaly/tessaly|/usr/games/tessaly|g" "$entry"
grep -q '^Exec=/usr/games/tessaly$' "$entry" || { echo "build-deb.sh: unexpected Exec line in the menu entry" >&2; exit 1; }

install -m 0644 "$here/com.tessaly.game.metainfo.xml" "$stage/usr/share/metainfo/"
install -m 0644 "$here/copyright" "$stage/usr/share/doc/tessaly/copyright"
gzip -9nc "$here/changelog" > "$stage/usr/share/doc/tessaly/changelog.gz"
# The manual page is the command line's own help (and its version), with the sections of tessaly.h2m.
run help2man --no-info --section=6 --include="$here/tessaly.h2m" --no-discard-stderr \
    --name="a calm block puzzle" "$stage/usr/games/tessaly" > "$work/tessaly.6"
gzip -9nc "$work/tessaly.6" > "$stage/usr/share/man/man6/tessaly.6.gz"
find "$stage/usr" -type f ! -path "$stage/usr/games/*" ! -path "$stage/usr/lib/tessaly/tessaly" -exec chmod 0644 {} +
find "$stage" -type d -exec chmod 0755 {} +

# The files' sums, which dpkg --verify checks an installed copy against.
(cd "$stage" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$stage/DEBIAN/md5sums"
chmod 0644 "$stage/DEBIAN/md5sums"
size=$(du -sk --apparent-size "$stage/usr" | cut -f1)
cat > "$stage/DEBIAN/control" <<CONTROL
Package: tessaly
Version: $version
Architecture: amd64
Maintainer: The Tessaly developers <maintainers@tessaly.example>
Installed-Size: $size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libx11-6, libgl1
Recommends: libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2, libssl3
Section: games
Priority: optional
Homepage: https://tessaly.example/
Description: calm block puzzle
 Drag pieces of square blocks from the three trays onto the 8 x 8 board.
 Every row and column you fill clears and scores, and clearing several lines
 at once scores more. When none of the tray pieces fits anywhere, the game is
 over.
 .
 The best score is kept and an unfinished game comes back at the next start.
 The first game is a guided tutorial; the game is played with the mouse, the
 keyboard or a gamepad, in three looks (one of them colour-blind safe).
CONTROL

mkdir -p "$out"
deb="$out/tessaly_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "$deb"
