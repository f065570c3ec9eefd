#!/usr/bin/env bash
# Adds Meadow Hop to the desktop's application menu, pointing at this folder (run it again after moving the folder);
# with --remove, takes it out again.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry=$(basename "$here"/*.desktop)
id=${entry%.desktop}
if [ "${1:-}" = --remove ]; then
  rm -f "$data/applications/$entry"
  for icon in "$here"/icons/hicolor/*/apps/"$id".png; do rm -f "$data/${icon#"$here"/}"; done
  echo "Meadow Hop is no longer in the application menu."
  exit 0
fi
# The icon at every size, under the application id, where the desktop's icon theme looks.
for icon in "$here"/icons/hicolor/*/apps/"$id".png; do
  mkdir -p "$data/$(dirname "${icon#"$here"/}")"
  cp "$icon" "$data/${icon#"$here"/}"
done
mkdir -p "$data/applications"
# Exec quoted as the desktop entry format wants it, so a folder with spaces works.
exe=$(printf '%s' "$here/MeadowHop" | sed 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in Exec=*) printf 'Exec="%s"\n' "$exe" ;; *) printf '%s\n' "$line" ;; esac
done < "$here/$entry" > "$data/applications/$entry"
echo "Meadow Hop is in the application menu ($data/applications/$entry)."
