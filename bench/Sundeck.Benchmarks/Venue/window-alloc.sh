#!/usr/bin/env bash
# The real level in the game window under Xvfb, in the situations of VenueFrameBenchmark, each from a data folder
# made for it; prints the window's report (frame times and bytes allocated per frame after the first 120 frames).
#   bench/Sundeck.Benchmarks/Venue/window-alloc.sh [FRAMES] [SITUATION...]
# Walking and Sailing steer with the arrow keys through xdotool. Needs xvfb-run and xdotool.
set -euo pipefail
cd "$(dirname "$0")/../../.."
frames="${1:-900}"
shift || true
situations=("$@")
[ ${#situations[@]} -gt 0 ] || situations=(Idle Walking Paying Sailing)
build="${SUNDECK_BUILD_DIR:-/tmp/build-perf}"
export SUNDECK_BUILD_DIR="$build"
dotnet build -c Release src/Sundeck.Desktop -v q -nologo >/dev/null
dll="$build/bin/Sundeck.Desktop/Release/net10.0/sundeck.dll"

settings() { # money, then extra "key": value pairs of ints and floats
  printf '{ "ints": { "money": %s%s }, "floats": { %s } }\n' "$1" "$2" "$3"
}

run() {
  local situation="$1" data
  data="$(mktemp -d /tmp/sundeck-window-alloc.XXXXXX)"
  case "$situation" in
    Idle) settings 500 "" "" >"$data/settings.json" ;;
    Walking) settings 500 "" "" >"$data/settings.json" ;;
    # On the grill pad with a full wallet: it pays, buys, and the next pads pay on.
    Paying) settings 99999 "" '"position_x": -2.4, "position_y": 0.1, "position_z": -0.45' >"$data/settings.json" ;;
    # Grill and counter bought, on the helm's point: the voyage starts after a second, then the player walks.
    Sailing) settings 500 ', "purchase0": 1, "purchase1": 1' '"position_x": 0, "position_y": 0.1, "position_z": 2.95' >"$data/settings.json" ;;
    *) echo "unknown situation $situation" >&2; return 2 ;;
  esac
  echo "== $situation"
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    dotnet "$1" --data-dir "$2" --frames "$3" 2>"$2/stderr.txt" &
    game=$!
    if [ "$4" = Walking ] || [ "$4" = Sailing ]; then
      [ "$4" = Sailing ] && sleep 4
      win=$(xdotool search --sync --name "^Sundeck$" | head -1)
      xdotool windowfocus "$win" 2>/dev/null || true
      while kill -0 $game 2>/dev/null; do
        for key in Left Down Right Up; do
          xdotool keydown --window "$win" $key 2>/dev/null || true; sleep 0.7
          xdotool keyup --window "$win" $key 2>/dev/null || true
        done
      done
    fi
    wait $game' _ "$dll" "$data" "$frames" "$situation" | grep -E "frames:|allocated:"
  grep -E "ERROR|Exception" "$data/stderr.txt" | head -3 || true
  rm -rf "$data"
}

for s in "${situations[@]}"; do run "$s"; done
