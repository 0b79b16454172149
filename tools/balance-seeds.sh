#!/usr/bin/env bash
# Plays the bot headless on seeds A..B one after another (one heavy job at a time) and prints, for every stage, the
# min / median / max over the seeds of the stage's time, its income per minute and its longest wait with nothing
# affordable, then every purchase that never paid back and is no decoration.
#
#   tools/balance-seeds.sh [FIRST] [LAST] [SECONDS] [OUT]     defaults: 0 5 3600 /tmp/sundeck-balance
#
# Each seed's data folder (with its bot-report.md and bot-chart.png) is OUT/seedN. Build first:
#   dotnet build src/Sundeck.Desktop -c Release
set -euo pipefail
first=${1:-0}; last=${2:-5}; seconds=${3:-3600}; out=${4:-/tmp/sundeck-balance}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Sundeck.Desktop/bin/Release/net10.0/sundeck"
[ -x "$game" ] || { echo "build first: dotnet build src/Sundeck.Desktop -c Release" >&2; exit 1; }
mkdir -p "$out"
for seed in $(seq "$first" "$last"); do
  "$game" --bot --headless --seconds "$seconds" --seed "$seed" --data-dir "$out/seed$seed" --reset > "$out/seed$seed.out" 2>&1
done
# The stage table's rows: | stage | time | wallet at start | earned | ... | longest wait |
for seed in $(seq "$first" "$last"); do
  awk -F'|' -v seed="$seed" '
    /^\| (0|1|2|3|4|5|6|7|8|9)+ \|/ {
      stage=$2+0; split($3, t, ":"); secs=t[1]*60+t[2]; gsub(/[$ ]/, "", $5); wait=$(NF-1); gsub(/[ s]/, "", wait)
      printf "%d %d %.0f %s\n", stage, secs, (secs > 0 ? $5*60/secs : 0), wait }' "$out/seed$seed/bot-report.md"
done | sort -n -k1,1 | awk '
  function med(a, n,   i, j, x) { for (i = 2; i <= n; i++) { x = a[i]; for (j = i - 1; j > 0 && a[j] > x; j--) a[j+1] = a[j]; a[j+1] = x } return n % 2 ? a[(n+1)/2] : (a[n/2] + a[n/2+1]) / 2 }
  function mm(a, n) { return sprintf("%s / %s / %s", lo(a, n), med(a, n), hi(a, n)) }
  function lo(a, n,  i, m) { m = a[1]; for (i = 2; i <= n; i++) if (a[i] < m) m = a[i]; return m }
  function hi(a, n,  i, m) { m = a[1]; for (i = 2; i <= n; i++) if (a[i] > m) m = a[i]; return m }
  function clock(s) { return sprintf("%d:%02d", int(s / 60), s % 60) }
  function flush() { if (n == 0) return
    for (i = 1; i <= n; i++) tt[i] = T[i]
    printf "| %d | %s / %s / %s | $%s / $%s / $%s | %s s |\n", cur, clock(lo(tt, n)), clock(med(tt, n)), clock(hi(tt, n)), lo(R, n), med(R, n), hi(R, n), mm(W, n) }
  BEGIN { print "| stage | time (min / median / max) | income per minute | longest wait |"; print "|---|---|---|---|"; cur = -1 }
  { if ($1 != cur) { flush(); cur = $1; n = 0 } n++; T[n] = $2; R[n] = $3; W[n] = $4 }
  END { flush() }'
echo
echo "never paid back (decorations left out):"
grep -H '| never |' "$out"/seed*/bot-report.md | grep -v '(decoration)' || echo "none"
