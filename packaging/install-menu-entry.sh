#!/bin/sh
# Puts Skerry in the desktop's application menu: writes ~/.local/share/applications/skerry.desktop pointing at the
# game in this folder (run it again after moving the folder; remove that file to take the entry away).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# The entry's Exec key quotes its program: inside the quotes ", `, $ and \ take a backslash, and then, as in every
# string of the file, each backslash is written twice.
quoted=$(printf '%s' "$here/skerry" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" \
    -e "s|^Icon=.*|Icon=$(printf '%s' "$here/skerry.png" | sed -e 's/\\/\\\\/g' -e 's/[|&\\]/\\&/g')|" \
    "$here/skerry.desktop" > "$apps/skerry.desktop"
echo "Skerry is in the application menu ($apps/skerry.desktop)"
