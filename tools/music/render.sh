#!/usr/bin/env bash
# Renders the game's music from its scores: every content/Music/NAME.abc becomes content/Music/NAME.ogg, the file
# the game streams. Run it after changing a score and commit both files; players and CI never need these tools.
#
#   tools/music/render.sh [--check] [NAME...]
#
# --check renders into a scratch folder and compares with the committed files instead of replacing them.
# Needs: apt-get install abcmidi fluidsynth fluid-soundfont-gm vorbis-tools sox
#
# A score's first line says what it is: "% render: loop N bars" (a seamless loop of N bars) or "% render: sting"
# (played once). A loop is rendered three times over and the middle pass is cut out, sample-exact, so the notes still
# sounding at its end are the ones that sound at its start: the join has no click and no gap. The loop's length in
# samples is a whole number of the synthesiser's 64-sample blocks (the tempi are chosen for that), so each pass is
# rendered alike to the sample.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
music="$root/content/Music"
soundfont=/usr/share/sounds/sf2/FluidR3_GM.sf2
rate=48000
# Every loop is brought to one loudness, every sting to another; no peak goes above the ceiling.
loop_rms=-20
sting_rms=-18
ceiling=-1.5
quality=1

check=0
if [[ ${1:-} == --check ]]; then check=1; shift; fi
for tool in abc2midi fluidsynth oggenc sox; do
    command -v "$tool" >/dev/null || { echo "render.sh: $tool is missing: apt-get install abcmidi fluidsynth fluid-soundfont-gm vorbis-tools sox" >&2; exit 1; }
done
[[ -f $soundfont ]] || { echo "render.sh: $soundfont is missing: apt-get install fluid-soundfont-gm" >&2; exit 1; }

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

names=("$@")
if [[ ${#names[@]} -eq 0 ]]; then
    for f in "$music"/*.abc; do names+=("$(basename "$f" .abc)"); done
fi

# Seconds in one bar, from the score's meter (M:a/b) and tempo (Q:c/d=n).
bar_seconds() {
    awk -F'[:/= ]+' '
        /^M:/ { mn = $2; md = $3 }
        /^Q:/ { qn = $2; qd = $3; bpm = $4 }
        END { printf "%.6f", (mn / md) / (qn / qd) * 60 / bpm }' "$1"
}

# The score with every voice's music written three times over; the header and each voice's first line stay once.
three_passes() {
    awk '
        /^V:/ { flush(); print; inVoice = 1; next }
        !inVoice { print; next }
        { body = body $0 "\n" }
        function flush() { if (inVoice) printf "%s%s%s", body, body, body; body = "" }
        END { flush() }' "$1"
}

stat_of() { sox -V1 "$1" -n stats 2>&1 | awk -v key="$2" '$0 ~ "^" key { print $(NF-2) }'; }

render() {
    local name=$1 out=$2
    local score="$music/$name.abc"
    [[ -f $score ]] || { echo "render.sh: no score $score" >&2; exit 1; }
    local kind
    kind=$(head -n 1 "$score")
    local work="$scratch/$name"
    mkdir -p "$work"
    case $kind in
        "% render: loop "*" bars") three_passes "$score" > "$work/score.abc" ;;
        "% render: sting") cp "$score" "$work/score.abc" ;;
        *) echo "render.sh: $score: the first line must be '% render: loop N bars' or '% render: sting'" >&2; exit 1 ;;
    esac
    local log
    log=$(abc2midi "$work/score.abc" -o "$work/score.mid" 2>&1)
    if grep -qiE 'error|warning' <<<"$log"; then echo "render.sh: $score:" >&2; echo "$log" >&2; exit 1; fi
    # One thread, fixed rate, no chorus, the reverb at fixed settings: the same score renders to the same samples.
    fluidsynth -n -i -q -r "$rate" -g 0.6 -o synth.cpu-cores=1 -o synth.polyphony=256 \
        -o synth.chorus.active=0 -o synth.reverb.active=1 -o synth.reverb.room-size=0.5 -o synth.reverb.damp=0.4 \
        -o synth.reverb.width=0.8 -o synth.reverb.level=0.35 \
        -O float -T wav -F "$work/raw.wav" "$soundfont" "$work/score.mid" >/dev/null
    local target
    if [[ $kind == "% render: sting" ]]; then
        # The tail rings out to -45 dB, then fades over its last quarter second.
        sox -V1 "$work/raw.wav" "$work/rung.wav" reverse silence 1 0.01 -45d reverse
        sox -V1 "$work/rung.wav" "$work/cut.wav" fade t 0 -0 0.25
        target=$sting_rms
    else
        local bars samples
        bars=$(awk '{ print $4 }' <<<"$kind")
        samples=$(awk -v s="$(bar_seconds "$score")" -v b="$bars" -v r="$rate" 'BEGIN { printf "%d", s * b * r + 0.5 }')
        sox -V1 "$work/raw.wav" "$work/cut.wav" trim "${samples}s" "${samples}s"
        target=$loop_rms
    fi
    local rms peak gain
    rms=$(stat_of "$work/cut.wav" "RMS lev dB")
    peak=$(stat_of "$work/cut.wav" "Pk lev dB")
    gain=$(awk -v t="$target" -v r="$rms" -v p="$peak" -v c="$ceiling" 'BEGIN { g = t - r; if (p + g > c) g = c - p; printf "%.2f", g }')
    sox -V1 "$work/cut.wav" -e floating-point -b 32 "$work/level.wav" gain "$gain"
    oggenc -Q -q "$quality" --serial 1 -o "$out" "$work/level.wav" 2>/dev/null
}

status=0
for name in "${names[@]}"; do
    if [[ $check == 1 ]]; then
        render "$name" "$scratch/$name.ogg"
        committed="$music/$name.ogg"
        if [[ ! -f $committed ]]; then echo "$name: no committed $name.ogg"; status=1
        elif cmp -s "$committed" "$scratch/$name.ogg"; then echo "$name: identical"
        else
            # Other versions of the tools may round differently: the difference must stay 60 dB under full scale.
            diff_rms=$(sox -m -v 1 "$committed" -v -1 "$scratch/$name.ogg" -n stats 2>&1 | awk '/^RMS lev dB/ { print $4 }')
            if awk -v d="$diff_rms" 'BEGIN { exit !(d <= -60) }'; then echo "$name: differs by $diff_rms dB RMS (within -60 dB)"
            else echo "$name: differs by $diff_rms dB RMS (more than -60 dB)"; status=1; fi
        fi
    else
        render "$name" "$music/$name.ogg"
        echo "$name.ogg"
    fi
done
exit $status
