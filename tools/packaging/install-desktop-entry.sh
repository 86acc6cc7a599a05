#!/bin/sh
# Adds Tarnwick Island to this user's application menu, starting the game from this folder (move the
# folder, and run this again). With --remove it takes the entry and the icon away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/org.tarnwick.Island.desktop"
icon="$data/icons/hicolor/256x256/apps/org.tarnwick.Island.png"

if [ "${1:-}" = "--remove" ]; then
  # The names before 1.0 went too.
  rm -f "$entry" "$icon" "$data/applications/tarnwick.desktop" "$data/icons/hicolor/256x256/apps/tarnwick.png"
  echo "removed $entry"
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/tarnwick.png" "$icon"
# The entry names the program by its full path in double quotes (the folder may have spaces); inside
# them a desktop entry wants " ` and $ after a backslash, and every backslash doubled.
quoted="$(printf '%s' "$here/tarnwick" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')"
while IFS= read -r line; do
  case "$line" in
  Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
  Icon=*) printf 'Icon=%s\n' "$icon" ;;
  *) printf '%s\n' "$line" ;;
  esac
done < "$here/org.tarnwick.Island.desktop" > "$entry"
printf 'Path=%s\nTryExec=%s\n' "$here" "$here/tarnwick" >> "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true
echo "added $entry"
