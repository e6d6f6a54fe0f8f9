#!/usr/bin/env bash
# Frame time of the campaign's heaviest level (the one with the most to move and test, list index 11; see
# CampaignLevelBench) in the real window under a virtual screen, played by the clean autoplay bot from its menu to
# its pillar field: 1500 frames uncapped at 540×960 and at 1080×1920, each size three times; prints the --stats
# figures of each run. Usage: bench/frame-time-heaviest.sh [level index, default 11]
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-11}
command -v xvfb-run >/dev/null || { echo "xvfb-run is missing: apt-get install xvfb xauth" >&2; exit 1; }
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dll=src/Desktop/bin/Release/net10.0/PhalanxMarch.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for size in 540x960 1080x1920; do
  w=${size%x*} h=${size#*x}
  for run in 1 2 3; do
    echo "== level $level, ${w}x${h}, run $run"
    xvfb-run -a -s "-screen 0 2000x2000x24" dotnet "$dll" --data-dir "$data/$size-$run" --width "$w" --height "$h" \
      --seed 7 --level "$level" --autoplay clean --frames 1500 --uncapped --stats 2>/dev/null | grep -E '^(level frame work|last frame)'
  done
done
