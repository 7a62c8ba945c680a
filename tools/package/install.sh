#!/usr/bin/env bash
# Installs this unpacked NumberTrio for the current user: the game under ~/.local/opt/NumberTrio,
# a menu entry and the icon. Run it from the unpacked folder; --uninstall takes it all away again
# (the save, under ~/.local/share/NumberTrio, is left alone).
set -euo pipefail
src="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
dest="$HOME/.local/opt/NumberTrio"
entry="$data/applications/numbertrio.desktop"
icon="$data/icons/hicolor/256x256/apps/numbertrio.png"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$dest"
  rm -f "$entry" "$icon"
  echo "NumberTrio removed (your save in $data/NumberTrio is kept)."
  exit 0
fi
if [ ! -x "$src/NumberTrio" ]; then
  echo "install.sh: run me from the unpacked NumberTrio folder (no NumberTrio program beside me)" >&2
  exit 2
fi

if [ "$src" != "$dest" ]; then
  rm -rf "$dest"
  mkdir -p "$dest"
  cp -a "$src/." "$dest/"
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$src/numbertrio.png" "$icon"
# A menu entry needs an absolute program path; the one in the archive names the program only.
sed "s|^Exec=.*|Exec=\"$dest/NumberTrio\"|" "$src/numbertrio.desktop" > "$entry"
echo "NumberTrio installed in $dest; it is in your applications menu."
