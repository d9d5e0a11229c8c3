#!/bin/sh
# Starts Brinewatch from wherever its folder has been put, and keeps the folder's desktop entry pointing here.
set -eu
self=$0
if command -v readlink >/dev/null 2>&1 && readlink -f "$self" >/dev/null 2>&1; then self=$(readlink -f "$self"); fi
here=$(CDPATH= cd -- "$(dirname -- "$self")" && pwd -P)

# Written here rather than at publish time alone, so that a folder moved elsewhere still launches from the menu.
entry="[Desktop Entry]
Type=Application
Version=1.0
Name=Brinewatch
GenericName=Naval tower defence
Comment=Command a warship and defend your islands against waves of enemy ships
Exec=\"$here/brinewatch\"
Icon=$here/brinewatch.png
Terminal=false
Categories=Game;StrategyGame;"
desktop="$here/brinewatch.desktop"
if [ ! -e "$desktop" ] || [ "$(cat "$desktop" 2>/dev/null)" != "$entry" ]; then
  # A read-only install keeps the entry it has.
  printf '%s\n' "$entry" > "$desktop" 2>/dev/null || true
fi

exec "$here/lib/brinewatch" "$@"
