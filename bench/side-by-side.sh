#!/usr/bin/env bash
# Plays two builds of the game in turn in one virtual screen (Xvfb, 540×960, Mesa's software GL), the bot at the
# controls, each run from a fresh copy of the same stored progress, and prints every run's `--frames` report and
# the median of each build's average and p99 frame time.
#
#   bench/side-by-side.sh BEFORE_ROOT AFTER_ROOT DATA_DIR [RUNS] [FRAMES] [DISPLAY]
#
# DISPLAY (default $DISPLAY) is an X server already running, e.g. `Xvfb :99 -screen 0 1280x1024x24 &`.
#
# A root is a source folder whose Release build is in $ROOT_BUILD (BEFORE_BUILD / AFTER_BUILD, default
# ROOT/build-side): the script builds both first. DATA_DIR holds the progress to start from (a headless bot run
# stopped mid-stage, say). The builds alternate, before first, so both meet the same load.
set -euo pipefail
BEFORE=$(realpath "$1"); AFTER=$(realpath "$2"); DATA=$(realpath "$3")
RUNS=${4:-3}
FRAMES=${5:-1800}
SCREEN=${6:-}
BEFORE_BUILD=${BEFORE_BUILD:-$BEFORE/build-side}
AFTER_BUILD=${AFTER_BUILD:-$AFTER/build-side}
for pair in "$BEFORE:$BEFORE_BUILD" "$AFTER:$AFTER_BUILD"; do
  (cd "${pair%%:*}" && SUNDECK_BUILD_DIR=${pair#*:} dotnet build src/Sundeck.Desktop -c Release -v q -nologo >/dev/null)
done

run() { # ROOT BUILD LABEL N
  local work; work=$(mktemp -d)
  cp -r "$DATA"/. "$work"
  rm -f "$work/sundeck.lock"
  local out
  out=$(cd "$1" && SUNDECK_CONTENT_ROOT="$1" "$2/bin/Sundeck.Desktop/Release/net10.0/sundeck" \
    --data-dir "$work" --bot --frames "$FRAMES" 2>/dev/null | grep -E '^(frames|allocated|per step|drawn)')
  rm -rf "$work"
  echo "$3 run $4:"
  sed 's/^/  /' <<<"$out"
  echo "$3 $(sed -n 's/.*average: \([0-9.]*\) ms  p99: \([0-9.]*\) ms.*/\1 \2/p' <<<"$out")" >>"$SUMMARY"
}

SUMMARY=$(mktemp)
trap 'rm -f "$SUMMARY"' EXIT
export DISPLAY=${SCREEN:-${DISPLAY:?name the X display to play in (an Xvfb of 1280x1024x24)}}
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
for n in $(seq "$RUNS"); do
  run "$BEFORE" "$BEFORE_BUILD" before "$n"
  run "$AFTER" "$AFTER_BUILD" after "$n"
done
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
for label in before after; do
  avg=$(awk -v l=$label '$1 == l { print $2 }' "$SUMMARY" | median)
  p99=$(awk -v l=$label '$1 == l { print $3 }' "$SUMMARY" | median)
  echo "$label: median average $avg ms, median p99 $p99 ms"
done
