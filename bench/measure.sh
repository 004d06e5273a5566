#!/bin/sh
# bench/measure.sh [ROUNDS]: the window figures of the start-up and of steady play, side by side with the bare
# yardstick (../shared/tools/yardstick): exec to first picture, the longest frame before the board shows, the
# start-up allocation, peak RSS and steady frame CPU of a 1200-frame bot run, and the fill work per frame.
# Needs a display (DISPLAY; Xvfb is fine), /usr/bin/time, gcc and libx11-dev. Figures go to standard output.
# GAME=path measures that build of the game (for instance the published one) instead of a fresh Release build.
set -eu
rounds=${1:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
yard=${YARDSTICK:-$root/../shared/tools/yardstick}
out=${MEASURE_OUT:-/tmp/tessaly-measure}
export YARDSTICK_OUT="$out/yardstick"
mkdir -p "$out"
if [ -z "${GAME:-}" ]; then
  dotnet build -c Release -v q "$root/src/Tessaly.Desktop" -o "$out/game" >/dev/null
fi
dotnet build -c Release -v q "$yard/bare" -o "$YARDSTICK_OUT/bare" --artifacts-path "$YARDSTICK_OUT/artifacts" >/dev/null
game=${GAME:-$out/game/tessaly}
bare="$YARDSTICK_OUT/bare/bare"
data="$out/data"
rm -rf "$data"
# One run first, so that later starts find the picture cache as a player's second start does.
"$game" --frames 30 --data-dir "$data" >/dev/null 2>&1

echo "== exec to first picture (ms, medians of $rounds rounds each)"
"$yard/first-picture" "$rounds" -- "$game" --frames 150 --data-dir "$data" 2>/dev/null | grep median

echo "== start-up as the game logs it"
i=0
while [ $i -lt "$rounds" ]; do
  i=$((i+1))
  "$game" --frames 300 --data-dir "$data" >/dev/null 2>&1
  grep "start-up: board shown" "$data/debug.log" | tail -1 | sed 's/^[^ ]* //'
done

# Whole-process figures of a run: peak RSS (MiB) and CPU seconds (user + system).
figures() {
  /usr/bin/time -v "$@" 2>&1 >/dev/null | awk '/Maximum resident/{r=$6} /User time/{u=$4} /System time/{s=$4} END {printf "%.0f %.3f\n", r/1024, u+s}'
}
echo "== 1200-frame bot run against the bare scene program (pairs: peak RSS MiB, CPU s; steady CPU ms per frame from 1200 minus 120 frames)"
i=0
while [ $i -lt "$rounds" ]; do
  i=$((i+1))
  set -- $(figures "$game" --autoplay --frames 1200 --data-dir "$data") $(figures "$game" --autoplay --frames 120 --data-dir "$data")
  g_rss=$1; g_cpu=$2; g_cpu_short=$4
  grep "frames: filled" "$data/debug.log" | tail -1 | sed 's/^[^ ]* /  game: /'
  set -- $(figures "$bare" --frames 1200) $(figures "$bare" --frames 120)
  b_rss=$1; b_cpu=$2; b_cpu_short=$4
  awk -v gr="$g_rss" -v br="$b_rss" -v gc="$g_cpu" -v gs="$g_cpu_short" -v bc="$b_cpu" -v bs="$b_cpu_short" 'BEGIN {
    gf = (gc - gs) * 1000 / 1080; bf = (bc - bs) * 1000 / 1080;
    printf "  peak RSS game %d MiB, bare %d MiB (%.2fx); steady frame CPU game %.2f ms, bare %.2f ms (%.2fx)\n", gr, br, gr / br, gf, bf, (bf > 0 ? gf / bf : 0) }'
done
