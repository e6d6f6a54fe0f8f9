#!/usr/bin/env bash
# Eight fixed frames of the game (seed 42, fixed steps, the clean bot playing; two of them in a later era's scenery,
# the volcanic one with the thickest fog), drawn in the real window under a virtual screen, to compare the picture
# before and after a change to the renderer:
#
#   bench/screens.sh OUT_DIR [PROGRAM_DLL]          the eight frames of the build (default: the Release build)
#   bench/screens.sh -c BEFORE_DIR AFTER_DIR DIFF_DIR  the pixels that differ between two sets, and a picture of each
#
# The difference pictures show what changed in red over a faded copy of the frame (ImageMagick's compare); the
# figures are the share of pixels that differ by more than 2 % of full scale, and the largest difference.
# Needs xvfb-run (Debian: xvfb xauth), ImageMagick (Debian: imagemagick) and sqlite3 (Debian: sqlite3), which
# writes the era into the save of the frames that show a later one.
set -euo pipefail
cd "$(dirname "$0")/.."
shots=(
  "splash|--frames 60"
  "tutorial-menu|--level 0 --frames 40"
  "level1-run|--level 1 --autoplay clean --frames 700"
  "level3-volcanic|--level 3 --autoplay clean --frames 1000|3"
  "level4-capsule|--level 4 --autoplay clean --frames 1300"
  "level8-snow|--level 8 --autoplay clean --frames 900|2"
  "level11-heaviest|--level 11 --autoplay clean --frames 1500"
  "level12-pillars|--level 12 --autoplay clean --frames 2600"
)
if [ "${1:-}" = "-c" ]; then
  before=$2 after=$3 diff=$4
  mkdir -p "$diff"
  for s in "${shots[@]}"; do
    name=${s%%|*}
    total=$(/usr/bin/identify -format '%[fx:w*h]' "$before/$name.png")
    differ=$(/usr/bin/compare -metric AE -fuzz 2% "$before/$name.png" "$after/$name.png" "$diff/$name.png" 2>&1 || true)
    peak=$(/usr/bin/compare -metric PAE "$before/$name.png" "$after/$name.png" null: 2>&1 | sed -E 's/.*\((.*)\)/\1/' || true)
    awk -v n="$name" -v d="$differ" -v t="$total" -v p="$peak" 'BEGIN { printf "%-18s %6.2f %% of pixels differ by more than 2 %%, largest difference %.1f %%\n", n, 100 * d / t, 100 * p }'
  done
  exit 0
fi
out=${1:?usage: bench/screens.sh OUT_DIR [PROGRAM_DLL]}
dll=${2:-}
if [ -z "$dll" ]; then
  dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
  dll=src/Desktop/bin/Release/net10.0/PhalanxMarch.dll
fi
command -v xvfb-run >/dev/null || { echo "xvfb-run is missing: apt-get install xvfb xauth" >&2; exit 1; }
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for s in "${shots[@]}"; do
  IFS='|' read -r name flags era <<<"$s"
  if [ -n "$era" ]; then
    mkdir -p "$data/$name"
    sqlite3 "$data/$name/save.db" "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;
      INSERT INTO kv VALUES ('CurrentEra', 1, $era);"
  fi
  # shellcheck disable=SC2086
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$data/$name" --seed 42 $flags \
    --screenshot "$(realpath -m "$out/$name.png")" >/dev/null 2>&1 &
done
wait
ls "$out"
