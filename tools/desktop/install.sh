#!/usr/bin/env bash
# Installs Phalanx March for the current user: publishes the program to ~/.local/lib/phalanx-march, puts a
# phalanx-march command in ~/.local/bin, and adds the menu entry with its icon; both start the published
# executable. Run it again to update; remove those three places to uninstall (the save stays in
# ~/.local/share/phalanx-march). PREFIX=DIR installs under DIR instead of ~/.local.
set -euo pipefail
cd "$(dirname "$0")/../.."
prefix=${PREFIX:-$HOME/.local}
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
# Compiled ahead of time (ReadyToRun): the window shows about a fifth sooner than from a plain build.
dotnet publish src/Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$prefix/lib/phalanx-march" -v quiet -nologo
program="$prefix/lib/phalanx-march/PhalanxMarch"
# The executable finds the .NET runtime through DOTNET_ROOT: the one this install was made with, wherever it lives
# (a system package or a user's own copy), unless the player's environment names another.
runtime="$(dirname "$(readlink -f "$(command -v dotnet)")")"
mkdir -p "$prefix/bin" "$prefix/share/applications" "$prefix/share/icons/hicolor/256x256/apps"
cat > "$prefix/bin/phalanx-march" <<SH
#!/bin/sh
DOTNET_ROOT="\${DOTNET_ROOT:-$runtime}" exec "$program" "\$@"
SH
chmod +x "$prefix/bin/phalanx-march"
cp content/icon.png "$prefix/share/icons/hicolor/256x256/apps/phalanx-march.png"
sed -e "s|^Exec=.*|Exec=env DOTNET_ROOT=$runtime $program|" -e "s|^TryExec=.*|TryExec=$program|" \
  tools/desktop/phalanx-march.desktop > "$prefix/share/applications/phalanx-march.desktop"
echo "installed: $program, the command $prefix/bin/phalanx-march and the menu entry 'Phalanx March'"
