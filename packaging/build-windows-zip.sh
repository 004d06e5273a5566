#!/usr/bin/env bash
# Builds the Windows download tessaly_VERSION_win-x64.zip: the published Windows folder, under one folder
# "tessaly" (tessaly\tessaly.exe starts the game).
#
#   packaging/build-windows-zip.sh [--folder DIR] [--out DIR]
#
# --folder: the published folder to ship (default: publish it with the profile below first).
# --out:    where the zip is written (default: artifacts/ at the top of the repository).
# Needs zip (apt-get install -y zip).
set -euo pipefail

# The publish profile whose folder is shipped.
profile=win-x64

here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
folder=""
out="$root/artifacts"
while [ $# -gt 0 ]; do
    case "$1" in
        --folder) folder=$2; shift 2 ;;
        --out) out=$2; shift 2 ;;
        *) echo "build-windows-zip.sh: unknown argument '$1' (--folder DIR, --out DIR)" >&2; exit 2 ;;
    esac
done
command -v zip >/dev/null || { echo "build-windows-zip.sh: zip is missing (apt-get install -y zip)" >&2; exit 1; }
if [ -z "$folder" ]; then
    dotnet publish "$root/src/Tessaly.Desktop" -p:PublishProfile="$profile" -nologo >&2
    folder="$root/src/Tessaly.Desktop/bin/publish/$profile"
fi
[ -f "$folder/tessaly.exe" ] || { echo "build-windows-zip.sh: $folder holds no tessaly.exe" >&2; exit 1; }
version=$(dotnet msbuild "$root/src/Tessaly.Desktop" -getProperty:Version -nologo)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -r "$folder" "$work/tessaly"
cp "$root/LICENSE" "$work/tessaly/LICENSE.txt"
mkdir -p "$out"
zipfile="$(cd "$out" && pwd)/tessaly_${version}_win-x64.zip"
rm -f "$zipfile"
(cd "$work" && zip -qrX "$zipfile" tessaly)
echo "$zipfile"
