#!/usr/bin/env bash
# Start-up to the first home frame of another checkout (BEFORE) and of this one, `--startup --runs 1` of each
# taking turns (inside each: game headless, game window, bare raylib one frame, also taking turns, one
# unmeasured round first). Both checkouts must be built (dotnet build Ironclash.sln -c Release): each bench
# starts its own checkout's game.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/startup-ab.sh BEFORE_CHECKOUT [ROUNDS]   (default 5)
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
before=$(cd "${1:?usage: bench/startup-ab.sh BEFORE_CHECKOUT [ROUNDS]}" && pwd)
rounds=${2:-5}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
for ((r = 1; r <= rounds; r++)); do
  for b in before here; do
    dir=$([ $b = before ] && echo "$before" || echo "$here")
    dotnet "$dir/bench/Ironclash.Bench/bin/Release/net10.0/Ironclash.Bench.dll" --startup --runs 1 >"$out/$b.$r.txt" 2>&1
    awk -v b=$b -F'|' '/^\| game, headless /{ gsub(/ /, "", $3); print b, "headless", $3 } /^\| game, window /{ gsub(/ /, "", $3); print b, "window", $3 } /^\| bare raylib/{ gsub(/ /, "", $3); print b, "bare", $3 }' "$out/$b.$r.txt" >>"$out/values"
    echo "round $r $b: $(grep "^$b " "$out/values" | tail -n 3 | awk '{ printf "%s %s  ", $2, $3 }')" >&2
  done
done
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) { print v[(NR + 1) / 2] } else { printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 } }'; }
spread() { sort -n | awk 'NR == 1 { lo = $1 } { hi = $1 } END { print lo ".." hi }'; }
echo
echo "start-up to the first home frame shown, fresh data dir, $rounds rounds, the two benches taking turns (s)"
echo
echo "| build | program | median | min..max |"
echo "|---|---|---:|---:|"
for b in before here; do
  for p in headless window bare; do
    v=$(awk -v b=$b -v p=$p '$1 == b && $2 == p { print $3 }' "$out/values")
    echo "| $b | $p | $(median <<<"$v") | $(spread <<<"$v") |"
  done
done
