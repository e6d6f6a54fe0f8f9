#!/usr/bin/env bash
# Frame time of the real game's level under a virtual screen, at the default portrait size and at full-HD portrait.
# Each run boots the game (splash, start-up scene, the first level) and taps to play at frame 150, so the level is
# running during most of the measured frames. Prints the median and p95 work of a frame (update + draw, without the
# wait for the next frame) over all frames and over the level's frames alone, and the time from process start to
# the first drawn frame and to the first drawn level frame. The uncapped runs step a fixed 1/60 s per frame as fast
# as the machine goes, so the splash's two seconds pass quicker than on a clock; a last run paced at the target
# frame rate gives the time to the level as a player sees it. Usage: bench/frame-time.sh [extra program flags]
set -euo pipefail
cd "$(dirname "$0")/.."

command -v xvfb-run >/dev/null || { echo "xvfb-run is missing: apt-get install xvfb xauth" >&2; exit 1; }
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dll=src/Desktop/bin/Release/net10.0/PhalanxMarch.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
lines='^(frames|frame work|level frame work|frame interval|last frame|first frame|first level frame)'

run() { # size, label, program flags...
  local size=$1 label=$2; shift 2
  local w=${size%x*} h=${size#*x}
  echo "== ${w}x${h}, $label"
  # The tap lands in the middle of the window, on the level's full-screen tap area.
  xvfb-run -a -s "-screen 0 2000x2000x24" dotnet "$dll" --data-dir "$data/$size-$label" --width "$w" --height "$h" \
    --seed 7 --input "tap@150:$((w / 2)),$((h / 2))" --stats "$@" 2>/dev/null | grep -E "$lines"
}

for size in 540x960 1080x1920; do
  run "$size" "900 frames uncapped" --frames 900 --uncapped "$@"
done
run 540x960 "300 frames paced" --frames 300 "$@" | grep -E '^(==|first)'
