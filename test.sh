#!/usr/bin/env bash
# Runs every test. As root on Debian it first installs what the window tests need (Xvfb, xdotool, Mesa),
# dbus-daemon for the desktop notification tests, and the PostgreSQL server the multi-process server tests start
# their own cluster of.
set -euo pipefail
cd "$(dirname "$0")"

need=(xvfb xauth xdotool libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1 libasound2 dbus postgresql)
if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  missing=()
  for p in "${need[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
  if [ ${#missing[@]} -gt 0 ]; then
    echo "installing: ${missing[*]}"
    apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  fi
fi

# elsewhere the window tests skip, each saying why; say it here too
for t in Xvfb xdotool; do
  command -v "$t" >/dev/null 2>&1 || echo "note: $t not found, the window tests that need it will be skipped (as root on Debian this script installs it)"
done
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || echo "note: PostgreSQL not found, the PostgreSQL server tests will be skipped (as root on Debian this script installs the postgresql package)"

dotnet build Ironclash.sln -c Release -nologo -v q
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
# minimal: a failed test prints its message and stack, so a failure in CI can be understood from its log
dotnet test Ironclash.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e
# one closing line over all test projects
awk '/^(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { if ($i == "Passed:") p += $(i+1); if ($i == "Failed:") f += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { gsub(",", "", p); printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
