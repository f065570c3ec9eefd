#!/usr/bin/env bash
# Adds Meadow Hop to the desktop's application menu, pointing at this folder (run it again after moving the folder).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/meadow-hop.png" "$icons/meadow-hop.png"
sed "s|^Exec=.*|Exec=\"$here/MeadowHop\"|; s|^Icon=.*|Icon=$icons/meadow-hop.png|" "$here/meadow-hop.desktop" > "$apps/meadow-hop.desktop"
chmod +x "$apps/meadow-hop.desktop"
echo "Meadow Hop is in the application menu ($apps/meadow-hop.desktop)."
