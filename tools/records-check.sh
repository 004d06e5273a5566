#!/usr/bin/env bash
# Plays seeds FIRST..LAST headless with the autoplay bot, one game each, then checks every recorded game with
# `tessaly verify`: the kept game must hold (exit 0, the headless game's score and moves), its replay file with
# one placement moved where its piece does not fit must be refused naming that placement (exit 3), and the
# file with one changed character must be refused (exit 3).
# Usage: tools/records-check.sh [FIRST [LAST [JOBS [BOT]]]]   (default 1 100 4 first-fit)
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-100}
jobs=${3:-4}
bot=${4:-first-fit}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Tessaly.Desktop -c Release -v quiet -nologo >/dev/null
exe=src/Tessaly.Desktop/bin/Release/net10.0/tessaly

# A data folder past the tutorial and with no unfinished game, so each run starts a fresh game from its seed.
"$exe" --headless --autoplay --timescale 8 --games 1 --seed 1 --data-dir "$work/template" >/dev/null
rm -f "$work/template"/*.lock "$work/template"/history.db*

check() {
    local seed=$1 dir="$work/g$1"
    cp -r "$work/template" "$dir"
    "$exe" --headless --autoplay --timescale 8 --bot "$bot" --games 1 --seed "$seed" --data-dir "$dir" >/dev/null
    local line verdict changed placed
    line=$(sed -n 's/.*game over 1: score \([0-9]*\), moves \([0-9]*\).*/score \1, moves \2 (game over)/p' "$dir/debug.log" | tail -1)
    verdict=$("$exe" verify 1 --data-dir "$dir") || { echo "$seed: kept game refused: $verdict"; return 1; }
    [ "$verdict" = "$line" ] || { echo "$seed: verify says '$verdict', the game said '$line'"; return 1; }
    "$exe" export 1 --out "$dir/game.replay" --data-dir "$dir"
    # One changed character in the middle of the replay text.
    changed=$(python3 -c "import sys; t=open(sys.argv[1]).read().rstrip('\n'); m=len(t)//2; print(t[:m]+('B' if t[m]=='A' else 'A')+t[m+1:])" "$dir/game.replay")
    echo "$changed" > "$dir/changed.replay"
    local code=0
    "$exe" verify "$dir/changed.replay" >/dev/null 2>&1 || code=$?
    [ "$code" -eq 3 ] || { echo "$seed: a changed character gave exit $code, not 3"; return 1; }
    # One placement moved where it does not fit (the rules model finds the cell).
    placed=$(dotnet bench/Tessaly.Bench/bin/Release/net10.0/Tessaly.Bench.dll misplace "$dir/game.replay" "$dir/misplaced.replay")
    code=0
    "$exe" verify "$dir/misplaced.replay" > "$dir/verdict" 2>&1 || code=$?
    [ "$code" -eq 3 ] || { echo "$seed: a misplaced placement gave exit $code, not 3"; return 1; }
    grep -q "^placement $placed (.*does not fit there" "$dir/verdict" || { echo "$seed: $(cat "$dir/verdict") (placement $placed moved)"; return 1; }
    echo "$seed ok: $verdict"
    rm -rf "$dir"
}
export -f check
export exe work bot
dotnet build bench/Tessaly.Bench -c Release -v quiet -nologo >/dev/null
seq "$first" "$last" | xargs -P "$jobs" -I{} bash -c 'check {}' | tee "$work/out.txt" | grep -v " ok: " || true
ok=$(grep -c " ok: " "$work/out.txt" || true)
echo "$ok of $((last - first + 1)) recorded games hold and are refused when changed"
[ "$ok" -eq $((last - first + 1)) ]
