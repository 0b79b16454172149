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
#
# Each run also plays SHORT (default 300) frames first and prints the processor time the longer run spent per frame
# beyond it (user and system, every thread: software GL draws on several): on a machine busy with other work the
# frame's wall time says as much about the neighbours as about the game, its processor time much less.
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

SHORT=${SHORT:-300}

play() { # ROOT BUILD FRAMES OUT TIMES: one run from a fresh copy of DATA, its report in OUT, user+system seconds in TIMES
  local work; work=$(mktemp -d)
  cp -r "$DATA"/. "$work"
  rm -f "$work/sundeck.lock"
  (cd "$1" && SUNDECK_CONTENT_ROOT="$1" /usr/bin/time -f '%U %S' -o "$5" "$2/bin/Sundeck.Desktop/Release/net10.0/sundeck" \
    --data-dir "$work" --bot --frames "$3" 2>/dev/null | grep -E '^(frames|allocated|per step|drawn)' >"$4")
  rm -rf "$work"
}

run() { # ROOT BUILD LABEL N
  local out times short
  out=$(mktemp); times=$(mktemp); short=$(mktemp)
  play "$1" "$2" "$SHORT" /dev/null "$short"
  play "$1" "$2" "$FRAMES" "$out" "$times"
  local cpu
  cpu=$(awk -v f="$FRAMES" -v s="$SHORT" 'NR == FNR { a = $1 + $2; next } { b = $1 + $2 } END { printf "%.2f", (b - a) * 1000 / (f - s) }' "$short" "$times")
  echo "$3 run $4: processor time $cpu ms per frame"
  sed 's/^/  /' "$out"
  echo "$3 $(sed -n 's/.*average: \([0-9.]*\) ms  p99: \([0-9.]*\) ms.*/\1 \2/p' "$out") $cpu" >>"$SUMMARY"
  rm -f "$out" "$times" "$short"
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
  cpu=$(awk -v l=$label '$1 == l { print $4 }' "$SUMMARY" | median)
  echo "$label: median average $avg ms, median p99 $p99 ms, median processor time $cpu ms per frame"
done
