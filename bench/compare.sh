#!/usr/bin/env bash
# The headless raid of another checkout beside this one, in one run: the processes take turns, so the
# machine's load moves both alike. Each checkout's bench is built in Release (JIT only); this one is also
# published ReadyToRun. Per process: the steady median (3 runs) and the cold start (its first 30 s). On a
# loaded machine the best single run is the figure least disturbed by other work.
#
#   bench/compare.sh OTHER_CHECKOUT [ROUNDS] [raid|forest]     (default 5 rounds, the raid)
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
other=$(cd "${1:?usage: bench/compare.sh OTHER_CHECKOUT [ROUNDS]}" && pwd)
rounds=${2:-5}
scenario=${3:-raid}
row=$([ "$scenario" = forest ] && echo forestLevel || echo raid)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

echo "building $other and $here" >&2
dotnet build "$other/bench/Ironclash.Bench" -c Release -nologo -v q -o "$out/other" >/dev/null
dotnet build "$here/bench/Ironclash.Bench" -c Release -nologo -v q -o "$out/jit" >/dev/null
dotnet publish "$here/bench/Ironclash.Bench" -c Release -r linux-x64 -nologo -v q -o "$out/r2r" >/dev/null

names=(other jit r2r)
# a checkout's commit, or the folder's name for a tree unpacked from git archive
label() { git -C "$1" log -1 --format='%h' 2>/dev/null || basename "$1"; }
labels=("$(label "$other") JIT" "$(label "$here") JIT" "$(label "$here") ReadyToRun")
for ((r = 1; r <= rounds; r++)); do
  for n in "${names[@]}"; do
    log="$out/$n.$r.txt"
    (cd "$out/$n" && ./Ironclash.Bench --scenario "$scenario" --runs 3 >"$log" 2>&1)
    # the raid's row: median and best µs/frame, main-thread CPU µs/frame and bytes/frame; the cold line: mean µs/frame of the first 30 s
    awk -F'|' -v row="$row" '$2 ~ "^ " row " " { gsub(/ /, "", $3); gsub(/ /, "", $5); gsub(/ /, "", $6); split($4, r, "[.][.]"); gsub(/ /, "", r[1]); print "steady", $3; print "best", r[1]; print "cpu", $5; print "bytes", $6 }' "$log" >>"$out/$n.values"
    sed -n 's/.*first 30 s of battle: \([0-9.]*\) µs\/frame mean.*/cold \1/p' "$log" >>"$out/$n.values"
    echo "round $r $n: $(tail -n 5 "$out/$n.values" | tr '\n' ' ')" >&2
  done
done

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "-" } else if (NR % 2) { print v[(NR + 1) / 2] } else { printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 } }'; }
spread() { sort -n | awk 'NR == 1 { lo = $1 } { hi = $1 } END { print lo ".." hi }'; }
echo
echo "$scenario headless, $rounds processes each, taking turns; per process 3 steady runs (median) and its first 30 s"
echo
echo "| build | steady µs/frame (median of processes) | range | best run | main-thread CPU µs/frame | bytes/frame (main thread) | first 30 s µs/frame (median) | range | first 30 s / steady |"
echo "|---|---:|---:|---:|---:|---:|---:|---:|---:|"
for i in "${!names[@]}"; do
  f="$out/${names[$i]}.values"
  s=$(awk '$1 == "steady" { print $2 }' "$f" | median)
  c=$(awk '$1 == "cold" { print $2 }' "$f" | median)
  b=$(awk '$1 == "bytes" { print $2 }' "$f" | median)
  u=$(awk '$1 == "cpu" { print $2 }' "$f" | median)
  best=$(awk '$1 == "best" { print $2 }' "$f" | sort -n | head -n 1)
  printf '| %s | %s | %s | %s | %s | %s | %s | %s | %s |\n' "${labels[$i]}" "$s" "$(awk '$1 == "steady" { print $2 }' "$f" | spread)" "$best" "$u" "$b" \
    "$c" "$(awk '$1 == "cold" { print $2 }' "$f" | spread)" "$(awk -v c="$c" -v s="$s" 'BEGIN { printf "%.1fx", c / s }')"
done
