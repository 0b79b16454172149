#!/usr/bin/env bash
# Measures the game's drawing against the bare program drawing the same frame, in the same virtual screen (Xvfb,
# Mesa's software GL), in runs alternated one after the other.
#
#   bench/baseline.sh [DATA_DIR] [RUNS] [FRAMES] [GAME_ARGS...]
#
# DATA_DIR is the game's --data-dir (stored progress decides how much of the venue is built; a fresh one if left
# out or empty); GAME_ARGS go to the game as well (--bot, for a venue at work). Each run plays the game for FRAMES
# frames, which leaves the draws of its first frame, every tenth after it and its last in DATA_DIR/frame.draw; the bare
# program (bench/Sundeck.Baseline) then draws those frames again for as many frames, each in its turn (at every frame
# the latest captured by then), with the same meshes, instances, textures, blending and window size, through the
# simplest shader. Prints each run's figures with the load average, and the median of the ratios of the game's
# average and p99 frame work to the bare program's.
set -euo pipefail
cd "$(dirname "$0")/.."
DATA=${1:-}
[ -n "$DATA" ] || DATA=$(mktemp -d)
RUNS=${2:-5}
FRAMES=${3:-600}
shift $(( $# < 3 ? $# : 3 ))
export SUNDECK_BUILD_DIR=${SUNDECK_BUILD_DIR:-/tmp/build-baseline}
dotnet build src/Sundeck.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/Sundeck.Baseline -c Release -v q -nologo >/dev/null
GAME=$SUNDECK_BUILD_DIR/bin/Sundeck.Desktop/Release/net10.0/sundeck
BARE=$SUNDECK_BUILD_DIR/bin/Sundeck.Baseline/Release/net10.0/sundeck-baseline

run() {
  GAME=$1; BARE=$2; DATA=$3; RUNS=$4; FRAMES=$5; shift 5
  ratios_avg=(); ratios_p99=()
  for run in $(seq "$RUNS"); do
    load=$(cut -d' ' -f1 /proc/loadavg)
    out=$("$GAME" --data-dir "$DATA" --frames "$FRAMES" "$@" 2>/dev/null)
    avg=$(sed -n 's/.*average: \([0-9.]*\) ms.*/\1/p' <<<"$out" | head -1)
    p99=$(sed -n 's/.*p99: \([0-9.]*\) ms.*/\1/p' <<<"$out" | head -1)
    drawn=$(sed -n 's/^drawn per frame: \(.*\) (.*/\1/p' <<<"$out" | head -1)
    bare=$("$BARE" --capture "$DATA/frame.draw" --frames "$FRAMES")
    bavg=$(sed -n 's/.*average: \([0-9.]*\) ms.*/\1/p' <<<"$bare")
    bp99=$(sed -n 's/.*p99: \([0-9.]*\) ms.*/\1/p' <<<"$bare")
    ra=$(awk -v a="$avg" -v b="$bavg" 'BEGIN { printf "%.2f", a / b }')
    rp=$(awk -v a="$p99" -v b="$bp99" 'BEGIN { printf "%.2f", a / b }')
    bdrawn=$(sed -n 's/.*per frame \(.*\) triangles .*/\1 triangles/p' <<<"$bare")
    echo "run $run (load $load): game [$drawn] average $avg ms, p99 $p99 ms | bare [$bdrawn] average $bavg ms, p99 $bp99 ms | ratio $ra (average), $rp (p99)"
    ratios_avg+=("$ra"); ratios_p99+=("$rp")
  done
  median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
  echo "median ratio: $(median "${ratios_avg[@]}") (average), $(median "${ratios_p99[@]}") (p99)"
}

if [ -n "${DISPLAY:-}" ]; then
  run "$GAME" "$BARE" "$DATA" "$RUNS" "$FRAMES" "$@"
else
  export -f run
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c 'run "$@"' _ "$GAME" "$BARE" "$DATA" "$RUNS" "$FRAMES" "$@"
fi
