#!/usr/bin/env bash
# What the loader's warm-up buys: the headless raid's first 30 s of battle against its steady frames, in fresh
# processes taking turns, JIT only and published ReadyToRun, each with and without the warm-up. "without" is a
# process as it was before the warm-up: no hidden battle before the first one (--no-loader-warmup) and the
# runtime's default 100 ms call-counting delay (DOTNET_TC_CallCountingDelayMs=100 overrides the 0 that the
# game's and the bench's runtimeconfig set). Two more JIT rows split the two changes apart.
#
#   bench/warmup.sh [ROUNDS]     (default 5 rounds)
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
rounds=${1:-5}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

echo "building $here (JIT and ReadyToRun)" >&2
dotnet build "$here/bench/Ironclash.Bench" -c Release -nologo -v q -o "$out/jit" >/dev/null
dotnet publish "$here/bench/Ironclash.Bench" -c Release -r linux-x64 -nologo -v q -o "$out/r2r" >/dev/null

# name | build | extra arguments | call-counting delay (ms) | label
variants=(
  "jit-before|jit|--no-loader-warmup|100|JIT, no warm-up, default delay (before)"
  "jit-after|jit||0|JIT, warm-up and delay 0 (after)"
  "r2r-before|r2r|--no-loader-warmup|100|ReadyToRun, no warm-up, default delay (before)"
  "r2r-after|r2r||0|ReadyToRun, warm-up and delay 0 (after)"
  "jit-delay0|jit|--no-loader-warmup|0|JIT, delay 0 only"
  "jit-warm|jit||100|JIT, warm-up only"
)
for ((r = 1; r <= rounds; r++)); do
  for v in "${variants[@]}"; do
    IFS='|' read -r name build extra delay label <<<"$v"
    log="$out/$name.$r.txt"
    # shellcheck disable=SC2086
    (cd "$out/$build" && DOTNET_TC_CallCountingDelayMs=$delay ./Ironclash.Bench --scenario raid --runs 3 $extra >"$log" 2>&1)
    awk -F'|' '/^\| raid /{ gsub(/ /, "", $3); gsub(/ /, "", $5); print "steady", $3; print "cpu", $5 }' "$log" >>"$out/$name.values"
    sed -n 's/.*first 30 s of battle: \([0-9.]*\) µs\/frame mean.*worst frame \([0-9]*\) µs.*/cold \1\nworst \2/p' "$log" >>"$out/$name.values"
    sed -n 's/.*hidden battle played \([0-9]*\) frames.*/warmed \1/p' "$log" >>"$out/$name.values"
    echo "round $r $name: $(grep -v '^warmed' "$out/$name.values" | tail -n 4 | tr '\n' ' ')" >&2
  done
done

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "-" } else if (NR % 2) { print v[(NR + 1) / 2] } else { printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 } }'; }
spread() { sort -n | awk 'NR == 1 { lo = $1 } { hi = $1 } END { print lo ".." hi }'; }
pick() { awk -v k="$1" '$1 == k { print $2 }' "$2"; }
echo
echo "raid desert_0 headless, $rounds processes per row, taking turns; per process its first 30 s (1800 frames) and 3 steady runs (median)"
echo
echo "| process | first 30 s µs/frame (median) | range | steady µs/frame (median) | range | steady CPU µs/frame | first 30 s / steady (per process, median) | range | worst frame µs (median) | hidden battle frames |"
echo "|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|"
for v in "${variants[@]}"; do
  IFS='|' read -r name build extra delay label <<<"$v"
  f="$out/$name.values"
  paste <(pick cold "$f") <(pick steady "$f") | awk '{ printf "%.2f\n", $1 / $2 }' >"$out/$name.ratio"
  w=$(pick warmed "$f" | median)
  printf '| %s | %s | %s | %s | %s | %s | %sx | %s | %s | %s |\n' "$label" "$(pick cold "$f" | median)" "$(pick cold "$f" | spread)" \
    "$(pick steady "$f" | median)" "$(pick steady "$f" | spread)" "$(pick cpu "$f" | median)" "$(median <"$out/$name.ratio")" "$(spread <"$out/$name.ratio")" \
    "$(pick worst "$f" | median)" "${w:--}"
done
