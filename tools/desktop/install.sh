#!/usr/bin/env bash
# Installs Phalanx March for the current user: publishes the program to ~/.local/lib/phalanx-march, puts a
# phalanx-march command in ~/.local/bin, and adds the menu entry with its icon. Run it again to update;
# remove those three places to uninstall (the save stays in ~/.local/share/phalanx-march).
set -euo pipefail
cd "$(dirname "$0")/../.."
prefix=${PREFIX:-$HOME/.local}
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
# Compiled ahead of time (ReadyToRun): the window shows about a fifth sooner than from a plain build.
dotnet publish src/Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$prefix/lib/phalanx-march" -v quiet -nologo
mkdir -p "$prefix/bin" "$prefix/share/applications" "$prefix/share/icons/hicolor/256x256/apps"
cat > "$prefix/bin/phalanx-march" <<SH
#!/bin/sh
exec dotnet "$prefix/lib/phalanx-march/PhalanxMarch.dll" "\$@"
SH
chmod +x "$prefix/bin/phalanx-march"
cp content/icon.png "$prefix/share/icons/hicolor/256x256/apps/phalanx-march.png"
sed "s|^Exec=.*|Exec=$prefix/bin/phalanx-march|" tools/desktop/phalanx-march.desktop > "$prefix/share/applications/phalanx-march.desktop"
echo "installed: $prefix/bin/phalanx-march and the menu entry 'Phalanx March'"
