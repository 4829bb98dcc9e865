#!/usr/bin/env bash
# The load benchmark against another checkout's server and this one's, taking turns: the same benchmark code
# (this checkout's bench/Ironclash.LoadBench, copied beside the other checkout's server as
# bench/Ironclash.LoadBench.ab and built there) drives both, so only the server differs. Rounds alternate which
# build runs first. Per build and client count: the medians over the rounds, with their range, of /health and
# game mix throughput, their ratio (taken per run), both p99s, CPU per request and the GC pause time per second.
#
#   bench/load-ab.sh OTHER_CHECKOUT [ROUNDS] [CLIENTS] [SECONDS]     (default 5 rounds, 32,64 clients, 5 s)
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
other=$(cd "${1:?usage: bench/load-ab.sh OTHER_CHECKOUT [ROUNDS] [CLIENTS] [SECONDS]}" && pwd)
rounds=${2:-5}
clients=${3:-32,64}
seconds=${4:-5}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

echo "building $other and $here" >&2
rm -rf "$other/bench/Ironclash.LoadBench.ab"
mkdir -p "$other/bench/Ironclash.LoadBench.ab"
(cd "$here/bench/Ironclash.LoadBench" && cp ./*.cs ./*.csproj "$other/bench/Ironclash.LoadBench.ab/")
dotnet build "$other/bench/Ironclash.LoadBench.ab" -c Release -nologo -v q -o "$out/other" >/dev/null
dotnet build "$here/bench/Ironclash.LoadBench" -c Release -nologo -v q -o "$out/this" >/dev/null

# a checkout's commit, marked + when its tree has changes; a folder that is no checkout by its name
label() { git -C "$1" log -1 --format='%h' 2>/dev/null | tr -d '\n' && { git -C "$1" diff --quiet HEAD -- src 2>/dev/null || echo -n +; } || basename "$1"; }
names=(other this)
labels=("$(label "$other")" "$(label "$here")")
for ((r = 1; r <= rounds; r++)); do
  order=("${names[@]}")
  ((r % 2 == 0)) && order=(this other)
  for n in "${order[@]}"; do
    log="$out/$n.$r.txt"
    (cd "$out/$n" && dotnet Ironclash.LoadBench.dll "$clients" "$seconds" >"$log" 2>&1)
    # per client count: health req/s, mix req/s, health p99, mix p99, health and mix CPU µs/req, mix GC ms paused per s, failures
    awk -v s="$seconds" '
      /^[0-9]+ clients/ { c = $1; load = $5; sub(/\)/, "", load) }
      /^GET \/health / { hr = $8; hp = $14; hc = $17 }
      /^game mix / { mr = $8; mp = $14; mc = $17; g = $24; sub(/\(/, "", g); f = $NF
        print c, hr, mr, mr / hr, hp, mp, hc, mc, g / s, f, load }' "$log" >>"$out/$n.values"
    echo "round $r $n: $(awk '{ printf "%s clients %.0f/%.0f req/s %.2fx p99 %s ms; ", $1, $2, $3, $4, $6 }' <(tail -n "$(tr ',' '\n' <<<"$clients" | wc -l)" "$out/$n.values"))" >&2
  done
done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
range() { sort -g | awk -v f="$1" 'NR == 1 { lo = $1 } { hi = $1 } END { printf f "-" f "\n", lo, hi }'; }
column() { awk -v c="$1" -v k="$2" '$1 == c { print $k }' "$3"; }
echo
echo "load benchmark, $rounds rounds taking turns (order alternating), $seconds s per phase; medians over the rounds (range)"
echo "load average at the runs' ends: $(cat "$out"/*.values | awk '{ print $11 }' | range %.0f)"
echo
echo "| clients | server | /health req/s | mix req/s | mix / health | mix p99 ms | /health p99 ms | CPU µs/req, /health / mix | mix GC pause ms/s | failures |"
echo "|---|---|---|---|---|---|---|---|---|---|"
for c in $(tr ',' ' ' <<<"$clients"); do
  for i in "${!names[@]}"; do
    f="$out/${names[$i]}.values"
    fmt() { printf '%s (%s)' "$(column "$c" "$1" "$f" | median | xargs printf "$2")" "$(column "$c" "$1" "$f" | range "$2")"; }
    printf '| %s | %s | %s | %s | %s | %s | %s | %s / %s | %s | %s |\n' "$c" "${labels[$i]}" \
      "$(fmt 2 %.0f)" "$(fmt 3 %.0f)" "$(fmt 4 %.2f)" "$(fmt 6 %.1f)" "$(fmt 5 %.1f)" \
      "$(column "$c" 7 "$f" | median | xargs printf %.1f)" "$(column "$c" 8 "$f" | median | xargs printf %.1f)" \
      "$(fmt 9 %.0f)" "$(column "$c" 10 "$f" | awk '{ s += $1 } END { print s }')"
  done
done
echo
# the two runs of a round ran next to each other, so their ratios move least with the machine's load
echo "per round, ${labels[1]} against ${labels[0]} (median over the rounds, range): mix req/s, mix / health, mix p99, mix CPU per request"
for c in $(tr ',' ' ' <<<"$clients"); do
  paste -d' ' <(awk -v c="$c" '$1 == c' "$out/other.values") <(awk -v c="$c" '$1 == c' "$out/this.values") >"$out/pairs.$c"
  pair() { awk -v k="$1" '{ print $(k + 11) / $k }' "$out/pairs.$c"; }
  both() { printf '%sx (%s)' "$(pair "$1" | median | xargs printf %.2f)" "$(pair "$1" | range %.2f)"; }
  echo "  $c clients: mix req/s $(both 3), mix / health $(both 4), mix p99 $(both 6), mix CPU per request $(both 8)"
done
