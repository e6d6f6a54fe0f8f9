#!/usr/bin/env bash
# A contact sheet of the campaign: every level of the level list as its layout from above (a strip drawn from its
# scene file) beside a frame from the middle of its run, rendered in the real window under a virtual screen, all
# put together in one picture.
#
#   tools/contact-sheet.sh [-o FILE.png] [-c CONTENT_DIR] [-a clean|careless|none] [-j JOBS]
#
# -o  the picture to write (default: contact-sheet.png)
# -c  the content folder to show (default: this checkout's content/)
# -a  who plays the run: the autoplay bot in that temper (default: clean), or none (a tap, then straight on)
# -j  levels rendered side by side (default: half the processors)
# -h  show this text
# Needs xvfb-run (Debian: xvfb xauth) and ImageMagick's montage (Debian: imagemagick).
# Exit codes: 0 written, 1 a level could not be shown or a tool is missing, 64 bad command line.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="contact-sheet.png"
content="$root/content"
jobs=$(( ($(nproc) + 1) / 2 ))
player=clean
# A bad command line is one line naming the option, the hint, and exit 64, as with the game and the other tools.
bad() { echo "contact-sheet: $1" >&2; echo "Try -h." >&2; exit 64; }
while getopts ":o:c:a:j:h" opt; do
  case "$opt" in
    o) out="$OPTARG" ;;
    c) [ -d "$OPTARG/Scenes" ] || bad "-c: '$OPTARG' is not a content folder (it holds no Scenes folder)"
       content="$(cd "$OPTARG" && pwd)" ;;
    a) player="$OPTARG" ;;
    j) [[ "$OPTARG" =~ ^[1-9][0-9]{0,3}$ ]] || bad "-j: '$OPTARG' is not a whole number from 1 to 9999"
       jobs="$OPTARG" ;;
    h) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    :) bad "-$OPTARG needs a value" ;;
    *) bad "unknown option '-$OPTARG'" ;;
  esac
done
shift $((OPTIND - 1))
[ $# -eq 0 ] || bad "unexpected argument '$1'"
# A small portrait window keeps the runs quick; the interface scales with it.
export W=360 H=640 CONTENT="$content"
case "$player" in
  clean|careless) export PLAY="--autoplay $player" ;;
  none) export PLAY="--input tap@40:$((W / 2)),$((H / 2))" ;;
  *) bad "-a: '$player' is neither clean, careless nor none" ;;
esac
command -v xvfb-run >/dev/null || { echo "contact-sheet: xvfb-run is missing (Debian: apt-get install xvfb xauth)" >&2; exit 1; }
montage=/usr/bin/montage
[ -x "$montage" ] || montage="$(command -v montage || true)"
[ -n "$montage" ] || { echo "contact-sheet: ImageMagick's montage is missing (Debian: apt-get install imagemagick)" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export WORK="$work"

echo "contact-sheet: building" >&2
dotnet build "$root/src/Desktop" -v q -nologo >/dev/null
dotnet build "$root/tools/LevelCheck" -v q -nologo >/dev/null
dotnet build "$root/tools/LevelStrip" -v q -nologo >/dev/null
export GAME="$root/src/Desktop/bin/Debug/net10.0/PhalanxMarch.dll"
export STRIP="$root/tools/LevelStrip/bin/Debug/net10.0/LevelStrip.dll"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
export FONT_ARGS=""
[ -f "$font" ] && FONT_ARGS="--font $font"

# index, scene, track length, march speed: one line per level, from the level checker (which also builds each one).
dotnet run --project "$root/tools/LevelCheck" --no-build -- --levels "$content" > "$work/levels.tsv" \
  || echo "contact-sheet: the level checker found problems (above); showing the levels that built" >&2
[ -s "$work/levels.tsv" ] || { echo "contact-sheet: no level to show" >&2; exit 1; }

# One level: its layout from above, drawn from its scene file, and a run (the bot's, or a tap at frame 40) shown
# halfway to its end line.
shoot() {
  local index="$1" scene="$2" length="$3" speed="$4"
  local mid=$(( 40 + $(awk -v l="$length" -v s="$speed" 'BEGIN { printf "%d", l / s / 2 * 60 }') ))
  local common=(--level "$index" --uncapped --seed 1 --width "$W" --height "$H" --content "$CONTENT")
  # shellcheck disable=SC2086 # FONT_ARGS is a flag and its value, or nothing
  dotnet "$STRIP" --width "$W" --height "$H" $FONT_ARGS "$CONTENT/Scenes/$scene" > "$WORK/$index-strip.mvg" 2>"$WORK/$index-strip.err" \
    || { cat "$WORK/$index-strip.err" >&2; return 1; }
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$GAME" "${common[@]}" --data-dir "$WORK/data-$index-run" \
    --frames "$mid" $PLAY --screenshot "$WORK/$index-run.png" >/dev/null 2>"$WORK/$index-run.err" \
    || { cat "$WORK/$index-run.err" >&2; return 1; }
  echo "contact-sheet: level $index done" >&2
}
export -f shoot
tr '\t' ' ' < "$work/levels.tsv" | xargs -P "$jobs" -L 1 bash -c 'shoot "$0" "$1" "$2" "$3"'

# Four levels to a row, each as its layout and its run side by side.
args=()
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
[ -f "$font" ] && args+=(-font "$font")
while IFS=$'\t' read -r index scene length speed; do
  name="$(basename "$scene" .json)"
  secs=$(awk -v l="$length" -v s="$speed" 'BEGIN { printf "%.0f", l / s }')
  args+=(-label "$index $name: ${length%.*} units from above" "mvg:$work/$index-strip.mvg" -label "$index $name: run, ${secs} s to the end line" "$work/$index-run.png")
done < "$work/levels.tsv"
"$montage" "${args[@]}" -tile 8x -geometry "${W}x${H}+6+6" -pointsize 14 -background '#20242e' -fill white \
  -title "Phalanx March: the campaign, $(wc -l < "$work/levels.tsv") levels\nFrom above, the start at the bottom left: gates green for a gain and red for a loss, brutes red, archers dark red, capsules cyan, pots clay, obstacles grey, the main gate gold, the pillars sandstone" "$out"
echo "contact-sheet: wrote $out" >&2
