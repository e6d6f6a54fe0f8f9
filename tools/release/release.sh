#!/usr/bin/env bash
# Makes a release of Phalanx March: a self-contained, ReadyToRun build for each desktop, packed as its players
# expect, in artifacts/release/ (or --out DIR):
#   PhalanxMarch-VERSION-win-x64.zip      the folder with PhalanxMarch.exe (a windowed program, its icon inside)
#   PhalanxMarch-VERSION-linux-x64.tar.gz the folder with PhalanxMarch, its menu entry, icon and add-to-menu.sh
#   PhalanxMarch-VERSION-osx-x64.zip      "Phalanx March.app" for Intel Macs
#   PhalanxMarch-VERSION-osx-arm64.zip    "Phalanx March.app" for Apple silicon
# Usage: tools/release/release.sh VERSION [--out DIR] [--rid RID]...   (--rid: only these, e.g. --rid win-x64)
# Needs the .NET SDK and the NuGet feed (for each desktop's runtime); builds in a temporary folder, so the
# checkout's bin/ and obj/ are left as they are. Exit codes: 0 done, 1 a build or pack failed, 64 bad command line.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)

usage() { sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; }
bad() { echo "release.sh: $1" >&2; echo "Try --help." >&2; exit 64; }

version=""; out="$root/artifacts/release"; rids=(); out_given=0
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --out) [ $# -ge 2 ] && [ -n "$2" ] || bad "--out needs a folder"; [ $out_given -eq 0 ] || bad "--out is given twice: give it once"
           out=$2; out_given=1; shift 2 ;;
    --out=*) [ -n "${1#--out=}" ] || bad "--out needs a folder"; [ $out_given -eq 0 ] || bad "--out is given twice: give it once"
             out=${1#--out=}; out_given=1; shift ;;
    --rid) [ $# -ge 2 ] || bad "--rid needs a runtime (linux-x64, win-x64, osx-x64, osx-arm64)"; rids+=("$2"); shift 2 ;;
    --rid=*) rids+=("${1#--rid=}"); shift ;;
    -*) bad "unknown option '$1'" ;;
    *) [ -z "$version" ] || bad "unexpected argument '$1'"; version=$1; shift ;;
  esac
done
[ -n "$version" ] || bad "name the version, for example: tools/release/release.sh 1.0.0"
# What every desktop accepts as a version: numbers, then perhaps a pre-release name ("1.2.0-beta.1").
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z]+(\.[0-9A-Za-z]+)*)?$ ]] \
  || bad "'$version' is not a version such as 1.2.0 or 1.2.0-beta.1"
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) bad "--rid: no release is made for '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" ;; esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d "${TMPDIR:-/tmp}/pm-release-XXXXXX")
trap 'rm -rf "$work"' EXIT
# Every project builds under the work folder (see Directory.Build.props), with paths in its files made neutral.
build=(-c Release -p:ReleaseWork="$work/build" -p:ContinuousIntegrationBuild=true -v quiet -nologo)

# A step's build output is shown only when it fails.
quiet() { "$@" >"$work/step.log" 2>&1 || { cat "$work/step.log" >&2; echo "release.sh: failed: $*" >&2; exit 1; }; }

echo "release $version: ${rids[*]}"
quiet dotnet build "$root/tools/release/Pack" "${build[@]}" -o "$work/pack"
pack=(dotnet "$work/pack/ReleasePack.dll")
"${pack[@]}" icons "$root/content/icon.png" "$work/icons"
for rid in "${rids[@]}"; do
  start=$SECONDS
  extra=()
  case "$rid" in win-*) extra=(-p:ReleaseIcon="$work/icons/PhalanxMarch.ico") ;; esac
  quiet dotnet publish "$root/src/Desktop" "${build[@]}" -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:Version="$version" "${extra[@]}" -o "$work/publish/$rid"
  line=$("${pack[@]}" pack --rid "$rid" --version "$version" --published "$work/publish/$rid" --icons "$work/icons" --repo "$root" --out "$out")
  echo "$line	($((SECONDS - start)) s)"
done
echo "in $out"
