#!/bin/sh
# bench/measure-native.sh [ROUNDS]: the native build against the published single file and the bare yardstick
# (../shared/tools/yardstick), interleaved in one run: exec to first picture (native, single file, empty bare
# window in turn, each round), the native start-up line of its debug log (board after the loading wait, the
# allocation by then), peak RSS of a 1200-frame bot run (native, single file, bare scene in turn), the native
# file's size and whether a first start unpacks anything into $HOME. Needs a display (DISPLAY; Xvfb is fine),
# /usr/bin/time, gcc, libx11-dev and clang. NATIVE=dir and SINGLE=file measure builds already published.
set -eu
rounds=${1:-5}
root=$(cd "$(dirname "$0")/.." && pwd)
yard=${YARDSTICK:-$root/../shared/tools/yardstick}
[ -d "$yard" ] || yard=$root/../../shared/tools/yardstick
out=${MEASURE_OUT:-/tmp/tessaly-measure-native}
export YARDSTICK_OUT="$out/yardstick"
mkdir -p "$out" "$YARDSTICK_OUT"
if [ -z "${NATIVE:-}" ]; then
  dotnet publish -v q "$root/src/Tessaly.Desktop" -p:PublishProfile=linux-x64-native >/dev/null
  NATIVE=$root/src/Tessaly.Desktop/bin/publish/linux-x64-native
fi
if [ -z "${SINGLE:-}" ]; then
  dotnet publish -v q "$root/src/Tessaly.Desktop" -p:PublishProfile=linux-x64 >/dev/null
  SINGLE=$root/src/Tessaly.Desktop/bin/publish/linux-x64/tessaly
fi
native=$NATIVE/tessaly
[ -x "$YARDSTICK_OUT/xwatch" ] || gcc -O2 -o "$YARDSTICK_OUT/xwatch" "$yard/xwatch.c" -lX11
dotnet build -c Release -v q "$yard/bare" -o "$YARDSTICK_OUT/bare" --artifacts-path "$YARDSTICK_OUT/artifacts" >/dev/null
bare="$YARDSTICK_OUT/bare/bare"
load() { cut -d' ' -f1 /proc/loadavg; }

echo "== size: native executable $(stat -c %s "$native") bytes; its folder $(du -sb "$NATIVE" | cut -f1) bytes; single file $(stat -c %s "$SINGLE") bytes"

# A first start with an empty home: the native build must leave no unpacked files there.
for who in native single; do
  home="$out/home-$who"; rm -rf "$home"; mkdir -p "$home"
  cmd=$native; [ $who = single ] && cmd=$SINGLE
  HOME=$home XDG_DATA_HOME=$home/data "$cmd" --headless --frames 10 >/dev/null 2>&1
  echo "== first start, $who: files written under HOME outside the data folder: $(find "$home" -type f -not -path "$home/data/*" | wc -l) ($(du -sb "$home" | cut -f1) bytes in all)"
done

nd="$out/data-native"; sd="$out/data-single"; rm -rf "$nd" "$sd"
# One run each first, so that later starts find the picture cache as a player's second start does.
"$native" --frames 30 --data-dir "$nd" >/dev/null 2>&1
"$SINGLE" --frames 30 --data-dir "$sd" >/dev/null 2>&1

summ() { awk -v who="$1" '/mapped/{m=$1} /picture changed/ && $5+0>1 && !nb {nb=$1} /picture changed/ && $5+0>40 && !ms {ms=$1} END {printf "%s %s\n", who, nb}'; }
echo "== exec to first picture (ms), $rounds interleaved rounds, load $(load) at the start"
i=0
: > "$out/first"
: > "$out/startup"
while [ $i -lt "$rounds" ]; do
  i=$((i+1))
  "$YARDSTICK_OUT/xwatch" "$native" --frames 150 --data-dir "$nd" 2>/dev/null | summ native >> "$out/first"
  grep "start-up: board shown" "$nd/debug.log" | tail -1 | sed 's/^[^ ]* //' >> "$out/startup"
  "$YARDSTICK_OUT/xwatch" "$SINGLE" --frames 150 --data-dir "$sd" 2>/dev/null | summ single >> "$out/first"
  "$YARDSTICK_OUT/xwatch" "$bare" --empty --frames 30 2>/dev/null | summ empty >> "$out/first"
done
echo "   load $(load) at the end"
for who in native single empty; do
  grep "^$who " "$out/first" | awk '{print $2}' | sort -n | awk -v who=$who '{a[NR]=$1; s=s" "$1} END {printf "%s median %s (%s )\n", who, a[int((NR+1)/2)], s}'
done > "$out/medians"
cat "$out/medians"
awk '{m[$1]=$3} END {printf "   ratios to the empty window: native %.2fx, single file %.2fx\n", m["native"]/m["empty"], m["single"]/m["empty"]}' "$out/medians"
echo "== native start-up lines"
cat "$out/startup"

figures() {
  /usr/bin/time -v "$@" 2>&1 >/dev/null | awk '/Maximum resident/{r=$6} END {printf "%.1f\n", r/1024}'
}
echo "== peak RSS (MiB) of a 1200-frame bot run, interleaved, load $(load) at the start"
i=0
while [ $i -lt "$rounds" ]; do
  i=$((i+1))
  n=$(figures "$native" --autoplay --frames 1200 --data-dir "$nd")
  s=$(figures "$SINGLE" --autoplay --frames 1200 --data-dir "$sd")
  b=$(figures "$bare" --frames 1200)
  awk -v n="$n" -v s="$s" -v b="$b" 'BEGIN {printf "  native %s, single file %s, bare %s: native %.2fx, single file %.2fx the bare scene\n", n, s, b, n / b, s / b}'
done
echo "   load $(load) at the end"
