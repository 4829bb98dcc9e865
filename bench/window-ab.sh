#!/usr/bin/env bash
# The window bench of another checkout (BEFORE) and of this one, processes taking turns, each drawing the same
# screen at the same battle moment (fixed seed, fixed 1/60 s frames). Per size: the game's wall and process-CPU
# time per frame in each build, and both builds' games against the BEFORE build's bare per-object loops (what
# the scene held before this work: one raylib call per object of the same kinds and counts).
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" bench/window-ab.sh BEFORE_CHECKOUT [ROUNDS] [SCREEN] [BENCH OPTIONS...]
#   (3 rounds, raid; options go to both benches, e.g. --size 540x960 --cycles 3 --frames 120 --engine-frames 600;
#   without options each process runs 3 cycles at both sizes)
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
before=$(cd "${1:?usage: bench/window-ab.sh BEFORE_CHECKOUT [ROUNDS] [SCREEN]}" && pwd)
rounds=${2:-3}
screen=${3:-raid}
shift $(($# < 3 ? $# : 3))
opts=("$@")
[ ${#opts[@]} -gt 0 ] || opts=(--cycles 3)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build "$before/bench/Ironclash.Bench" -c Release -nologo -v q -o "$out/before" >/dev/null
dotnet build "$here/bench/Ironclash.Bench" -c Release -nologo -v q -o "$out/after" >/dev/null
for ((r = 1; r <= rounds; r++)); do
  for b in before after; do
    (cd "$out/$b" && ./Ironclash.Bench --window --screen "$screen" "${opts[@]}" >"$out/$b.$r.txt" 2>&1)
    # size | loop | wall | cpu
    awk -v b="$b" '/^[0-9]+x[0-9]+, /{ split($1, s, ","); size = s[1] }
      /^\| game /{ split($0, f, "|"); gsub(/ /, "", f[3]); gsub(/ /, "", f[5]); print size, b, "game", f[3], f[5] }
      /^\| bare raylib shape/{ split($0, f, "|"); gsub(/ /, "", f[3]); gsub(/ /, "", f[5]); print size, b, "shapes", f[3], f[5] }
      /^\| bare raylib DrawMesh/{ split($0, f, "|"); gsub(/ /, "", f[3]); gsub(/ /, "", f[5]); print size, b, "meshes", f[3], f[5] }
      /^the engine.s frame alone/{ v = $0; sub(/.*: /, "", v); sub(/ .*/, "", v); print size, b, "engine", v, 0 }' "$out/$b.$r.txt" >>"$out/values"
    grep -h "^renderer drew" "$out/$b.$r.txt" | sed "s/^/  $b: /" >&2
    echo "round $r $b done" >&2
  done
done
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "-" } else if (NR % 2) { print v[(NR + 1) / 2] } else { printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 } }'; }
spread() { sort -n | awk 'NR == 1 { lo = $1 } { hi = $1 } END { print lo ".." hi }'; }
echo
echo "window, $screen, $rounds processes of each build taking turns, each ${opts[*]} (medians of processes, range)"
for size in $(awk '{ print $1 }' "$out/values" | sort -u); do
  echo
  echo "$size"
  echo
  echo "| loop | wall µs/frame | range | process CPU µs/frame | range |"
  echo "|---|---:|---:|---:|---:|"
  for b in before after; do
    for l in game shapes meshes; do
      w=$(awk -v s="$size" -v b="$b" -v l="$l" '$1 == s && $2 == b && $3 == l { print $4 }' "$out/values")
      c=$(awk -v s="$size" -v b="$b" -v l="$l" '$1 == s && $2 == b && $3 == l { print $5 }' "$out/values")
      echo "| $b $l | $(median <<<"$w") | $(spread <<<"$w") | $(median <<<"$c") | $(spread <<<"$c") |"
    done
  done
  for b in before after; do
    e=$(awk -v s="$size" -v b="$b" '$1 == s && $2 == b && $3 == "engine" { print $4 }' "$out/values")
    echo "$b: the engine's frame alone (headless, median of processes' medians of cycles) $(median <<<"$e") µs, range $(spread <<<"$e")"
  done
  for b in before after; do
    for k in 4 5; do
      g=$(awk -v s="$size" -v b="$b" -v k=$k '$1 == s && $2 == b && $3 == "game" { print $k }' "$out/values" | median)
      sh=$(awk -v s="$size" -v k=$k '$1 == s && $2 == "before" && $3 == "shapes" { print $k }' "$out/values" | median)
      me=$(awk -v s="$size" -v k=$k '$1 == s && $2 == "before" && $3 == "meshes" { print $k }' "$out/values" | median)
      what=$([ $k = 4 ] && echo wall || echo "process CPU")
      awk -v b="$b" -v w="$what" -v g="$g" -v sh="$sh" -v me="$me" 'BEGIN { printf "%s game / before bare shape calls (%s): %.2f, / before bare unit meshes: %.2f\n", b, w, g / sh, g / me }'
    done
  done
done
