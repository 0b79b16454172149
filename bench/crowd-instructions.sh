#!/usr/bin/env bash
# Counts the instructions a frame of the crowd situations costs, a figure a busy machine does not blur: each
# situation is set up and warmed under valgrind's instruction counter (callgrind), the counts are zeroed when the
# benchmarks' --steps mode says "ready", and FRAMES frames are counted (the runtime compiles everything at once,
# so none of it is compiling). All the processes run at once.
#
#   bench/crowd-instructions.sh [ROOT...]      (default: this tree; FRAMES=100 SITUATIONS="Crowd100 Crowd400")
#
# A root is a source folder; its benchmarks are built in Release into a temporary folder first.
set -euo pipefail
FRAMES=${FRAMES:-100}
SITUATIONS=${SITUATIONS:-"Crowd100 Crowd400"}
ROOTS=("$@"); [ ${#ROOTS[@]} -eq 0 ] && ROOTS=("$(cd "$(dirname "$0")/.." && pwd)")
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
n=0
for root in "${ROOTS[@]}"; do
  (cd "$root" && dotnet build bench/Sundeck.Benchmarks -c Release -v q -nologo -o "$WORK/build-$n" >/dev/null)
  n=$((n + 1))
done
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
count() { # BUILD SITUATION NAME
  local name=$WORK/$3
  mkfifo "$name.in"
  # The runtime's write-xor-execute mapping of code is more than valgrind follows.
  DOTNET_EnableWriteXorExecute=0 DOTNET_TieredCompilation=0 DOTNET_gcServer=0 \
    valgrind --tool=callgrind --callgrind-out-file="$name.out" \
    dotnet "$1/Sundeck.Benchmarks.dll" --steps "$2" --frames "$FRAMES" <"$name.in" >"$name.log" 2>&1 &
  local pid=$!
  exec {hold}>"$name.in"
  until grep -q '^ready' "$name.log" 2>/dev/null; do
    kill -0 "$pid" 2>/dev/null || { echo "$3: the run stopped before it was ready" >"$name.ir"; return; }
    sleep 2
  done
  callgrind_control -z "$pid" >/dev/null
  echo >&$hold
  exec {hold}>&-
  wait "$pid" || true
  sed -n 's/^totals: \([0-9]*\).*/\1/p' "$name.out" | tail -1 >"$name.ir"
}
n=0
for root in "${ROOTS[@]}"; do
  for s in $SITUATIONS; do count "$WORK/build-$n" "$s" "$n-$s" & done
  n=$((n + 1))
done
wait
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
n=0
for root in "${ROOTS[@]}"; do
  for s in $SITUATIONS; do
    ir=$(cat "$WORK/$n-$s.ir")
    case $ir in
      ''|*[!0-9]*) echo "$root $s: no count (${ir:-valgrind gave none})" ;;
      *) echo "$root $s: $((ir / FRAMES)) instructions a frame" ;;
    esac
  done
  n=$((n + 1))
done
