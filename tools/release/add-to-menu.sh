#!/bin/sh
# Adds Phalanx March to the desktop's menu, started from this folder; run it again after moving the folder.
# To take it out again, delete the two files it names.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$share/applications" "$share/icons/hicolor/256x256/apps"
cp "$here/phalanx-march.png" "$share/icons/hicolor/256x256/apps/phalanx-march.png"
sed -e "s|^Exec=.*|Exec=\"$here/PhalanxMarch\"|" -e "s|^TryExec=.*|TryExec=$here/PhalanxMarch|" \
  "$here/phalanx-march.desktop" > "$share/applications/phalanx-march.desktop"
echo "added to the menu: $share/applications/phalanx-march.desktop and $share/icons/hicolor/256x256/apps/phalanx-march.png"
