#!/usr/bin/env bash
# Time from process start to the first drawn frame (the splash), as --stats reports it, over several starts of the
# Release build and of the program published ahead of time (ReadyToRun, as tools/desktop/install.sh installs it).
# Prints each start's figure and the median of each. Usage: bench/startup.sh [starts, default 9]
set -euo pipefail
cd "$(dirname "$0")/.."
starts=${1:-9}
command -v xvfb-run >/dev/null || { echo "xvfb-run is missing: apt-get install xvfb xauth" >&2; exit 1; }
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dotnet publish src/Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$work/r2r" -v quiet -nologo >/dev/null

measure() { # label, program dll
  local label=$1 dll=$2 all=()
  for i in $(seq "$starts"); do
    local ms
    ms=$(xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$work/data-$label-$i" --frames 3 --uncapped --stats 2>/dev/null \
      | sed -n -E 's/^first frame ms after process start: ([0-9.]+)$/\1/p')
    all+=("$ms")
  done
  local median
  median=$(printf '%s\n' "${all[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  echo "$label: first frame ms after process start: median $median (${all[*]})"
}

measure build src/Desktop/bin/Release/net10.0/PhalanxMarch.dll
measure readytorun "$work/r2r/PhalanxMarch.dll"
