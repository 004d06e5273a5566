#!/usr/bin/env bash
# Plays seeds FIRST..LAST both ways, the whole game headless with the autoplay bot and the rules model's
# first-fit bot, and checks that every game ends with the same score and number of moves.
# Usage: tools/simulate-agreement.sh [FIRST [LAST [JOBS [BOT]]]]   (default 1 200 4 first-fit)
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-200}
jobs=${3:-4}
bot=${4:-first-fit}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Tessaly.Desktop -c Release -v quiet -nologo >/dev/null
exe=src/Tessaly.Desktop/bin/Release/net10.0/tessaly

# A data folder past the tutorial and with no unfinished game, so each run starts a fresh game from its seed.
"$exe" --headless --autoplay --games 1 --seed 1 --data-dir "$work/template" >/dev/null
rm -f "$work/template"/*.lock

play() {
    local seed=$1
    cp -r "$work/template" "$work/g$seed"
    "$exe" --headless --autoplay --bot "$bot" --games 1 --seed "$seed" --data-dir "$work/g$seed" >/dev/null
    sed -n "s/.*game over 1: score \([0-9]*\), moves \([0-9]*\).*/$seed,\1,\2/p" "$work/g$seed/debug.log" | tail -1
    rm -rf "$work/g$seed"
}
export -f play
export exe work bot
seq "$first" "$last" | xargs -P "$jobs" -I{} bash -c 'play {}' | sort -t, -k1,1n > "$work/headless.csv"

"$exe" simulate --bot "$bot" --games $((last - first + 1)) --seed-start "$first" --jobs "$jobs" --out "$work/sim" >/dev/null 2>&1
tail -n +2 "$work/sim/games.csv" | cut -d, -f2-4 | sort -t, -k1,1n > "$work/sim.csv"

if diff "$work/headless.csv" "$work/sim.csv" > "$work/diff"; then
    echo "seeds $first..$last, $bot bot: the headless game and simulate agree on all $(wc -l < "$work/sim.csv") games"
else
    echo "seeds $first..$last: they differ (seed,score,moves; < headless, > simulate):"
    cat "$work/diff"
    exit 1
fi
