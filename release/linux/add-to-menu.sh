#!/bin/sh
# Puts this folder's game into your desktop's menu: writes the menu entry with this folder's path into
# ~/.local/share/applications and the icons into ~/.local/share/icons. Run it again after moving the folder.
# "./add-to-menu.sh --remove" takes them out again (the saved games stay).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$data/applications/org.vexaldin.Vexaldin.desktop
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for s in 16 24 32 48 64 128 256 512; do rm -f "$data/icons/hicolor/${s}x$s/apps/vexaldin.png"; done
  echo "removed the menu entry"
  exit 0
fi
mkdir -p "$data/applications"
for s in 16 24 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${s}x$s/apps"
  cp "$here/icons/vexaldin-$s.png" "$data/icons/hicolor/${s}x$s/apps/vexaldin.png"
done
# a path in Exec is quoted, with the characters a desktop entry escapes inside quotes
quoted=$(printf '%s' "$here/vexaldin" |
  sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')
EXEC_LINE="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' "$here/vexaldin.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"
echo "added $entry"
