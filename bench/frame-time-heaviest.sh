#!/usr/bin/env bash
# Frame time of the campaign's heaviest level (the one with the most to move and test, list index 11; see
# CampaignLevelBench) in the real window under a virtual screen, played by the clean autoplay bot from its menu to
# its pillar field, 1500 frames uncapped, measured against its floor in the same run: the same level and play drawn
# the plain way by bench/Floor (the same meshes, textures and culling, every fragment textured, lit and fogged, the
# sky first, no interface), and a bare window's empty clear and swap at the same size. The three run in turn, round
# after round, so a machine busy with other work weighs on each alike; each run prints its figures with the load
# average as it ended, and the last lines give the medians over the rounds and the ratios.
# Usage: bench/frame-time-heaviest.sh [rounds, default 3] [WxH, default 1080x1920] [level index, default 11]
# PROGRAM=path/to/PhalanxMarch.dll measures another build of the game against the same floor; RENDER_SCALE=75 or 50
# plays the game at that render scale (written into its save; needs sqlite3, Debian: sqlite3).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3} size=${2:-1080x1920} level=${3:-11}
w=${size%x*} h=${size#*x}
command -v xvfb-run >/dev/null || { echo "xvfb-run is missing: apt-get install xvfb xauth" >&2; exit 1; }
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/Floor -v quiet -nologo >/dev/null
game=${PROGRAM:-src/Desktop/bin/Release/net10.0/PhalanxMarch.dll}
floor=bench/Floor/bin/Release/net10.0/Floor.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
screen=(xvfb-run -a -s "-screen 0 2000x2000x24")

figure() { # file, what: the level frame's median, p95 or processor ms
  case "$2" in
    median) sed -n -E 's/^level frame work ms: median ([0-9.]+),.*/\1/p' "$1" ;;
    p95) sed -n -E 's/^level frame work ms: .*p95 ([0-9.]+) .*/\1/p' "$1" ;;
    cpu) sed -n -E 's/^level frame processor ms: mean ([0-9.]+).*/\1/p' "$1" ;;
  esac
}

for round in $(seq "$rounds"); do
  for what in game plain clear; do
    out="$work/$what-$round"
    if [ "$what" = game ] && [ -n "${RENDER_SCALE:-}" ]; then
      mkdir -p "$work/data-$round"
      sqlite3 "$work/data-$round/save.db" "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;
        INSERT INTO kv VALUES ('RenderScale', 1, $RENDER_SCALE);"
    fi
    case "$what" in
      game) "${screen[@]}" dotnet "$game" --data-dir "$work/data-$round" --width "$w" --height "$h" --seed 7 --level "$level" \
              --autoplay clean --frames 1500 --uncapped --stats >"$out" 2>/dev/null ;;
      plain) "${screen[@]}" dotnet "$floor" scene --width "$w" --height "$h" --seed 7 --level "$level" --frames 1500 >"$out" 2>/dev/null ;;
      clear) "${screen[@]}" dotnet "$floor" bare --width "$w" --height "$h" --frames 1500 >"$out" 2>/dev/null ;;
    esac
    printf '%-5s %s round %s: median %s ms, p95 %s ms, processor %s ms a frame; load average %s\n' "$what" "$size" "$round" \
      "$(figure "$out" median)" "$(figure "$out" p95)" "$(figure "$out" cpu)" "$(cut -d' ' -f1-3 /proc/loadavg)"
    [ "$what" = game ] && grep -E '^(last frame)' "$out" | sed 's/^/      /'
  done
done

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
for what in game plain clear; do
  for f in median p95 cpu; do
    eval "${what}_$f=$(for r in $(seq "$rounds"); do figure "$work/$what-$r" "$f"; done | median)"
  done
done
echo "medians over $rounds rounds at $size: game $game_median ms (p95 $game_p95, processor $game_cpu), plain $plain_median ms (processor $plain_cpu), clear $clear_median ms (processor $clear_cpu)"
awk -v g="$game_median" -v gp="$game_p95" -v gc="$game_cpu" -v p="$plain_median" -v pc="$plain_cpu" -v c="$clear_median" -v cc="$clear_cpu" 'BEGIN {
  printf "game / clear: %.2f (processor %.2f); game / plain: %.2f (processor %.2f); game p95 / median: %.2f\n", g / c, gc / cc, g / p, gc / pc, gp / g }'
