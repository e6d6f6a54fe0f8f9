#!/usr/bin/env bash
# The figures of the shipped music and sound clips, from sox: length, RMS and peak level, and for a loop the jump at
# its join (the step from its last sample to its first, beside the largest and the typical step between two
# neighbouring samples inside it: a join that clicks steps far beyond what the music does anywhere else).
#
#   tools/music/measure.sh            # every content/Music/*.ogg and content/Resources/SFX/*.wav, as a Markdown table
# Needs: apt-get install sox libsox-fmt-all (or vorbis-tools for the .ogg files)
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
cd "$root"

echo "| file | length s | RMS dB | peak dB | join step | largest step | mean step | steps as large as the join |"
echo "|---|---|---|---|---|---|---|---|"
for f in content/Music/*.ogg content/Resources/SFX/*.wav; do
    read -r len rms peak < <(sox -V1 "$f" -n stats 2>&1 | awk '
        /^Length s/ { len = $3 } /^RMS lev dB/ { rms = $4 } /^Pk lev dB/ { pk = $4 }
        END { print len, rms, pk }')
    join="" largest="" mean="" share=""
    if [[ $f == *.ogg ]] && ! head -n 1 "${f%.ogg}.abc" | grep -q sting; then
        # Every sample of the first channel as text; the join is the step from the last back to the first.
        read -r join largest mean < <(sox -V1 "$f" -t dat - remix 1 | awk '
            /^;/ { next }
            { v = $2; if (n == 0) first = v; else { d = v - prev; if (d < 0) d = -d; if (d > big) big = d; sum += d }
              prev = v; n++ }
            END { j = prev - first; if (j < 0) j = -j; printf "%.4f %.4f %.4f\n", j, big, sum / (n - 1) }')
        # How common a step as large as the join is inside the loop: a click would be rarer than any.
        share=$(sox -V1 "$f" -t dat - remix 1 | awk -v j="$join" '
            /^;/ { next }
            { v = $2; if (n > 0) { d = v - prev; if (d < 0) d = -d; if (d >= j) c++ } prev = v; n++ }
            END { printf "%.1f %%", 100 * c / (n - 1) }')
    fi
    if [[ -z $join ]]; then
        echo "| $(basename "$f") | $len | $rms | $peak | - | - | - | - |"
    else
        echo "| $(basename "$f") | $len | $rms | $peak | $join | $largest | $mean | $share |"
    fi
done
