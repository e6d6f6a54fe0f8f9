#!/usr/bin/env bash
# Frame time of the real window under a virtual screen, at the default portrait size and at full-HD portrait.
# Prints, per size, the median and p95 work of a frame (update + draw, without the wait for the next frame)
# and the time from process start to the first drawn frame. Usage: bench/frame-time.sh [extra program flags]
set -euo pipefail
cd "$(dirname "$0")/.."

command -v xvfb-run >/dev/null || { echo "xvfb-run is missing: apt-get install xvfb xauth" >&2; exit 1; }
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dll=src/Desktop/bin/Release/net10.0/PhalanxMarch.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

for size in 540x960 1080x1920; do
  w=${size%x*}; h=${size#*x}
  echo "== ${w}x${h}, 600 frames"
  xvfb-run -a -s "-screen 0 2000x2000x24" dotnet "$dll" --data-dir "$data/$size" --width "$w" --height "$h" \
    --frames 600 --uncapped --stats "$@" 2>/dev/null | grep -E '^(frames|frame work|frame interval|last frame|first frame)'
done
