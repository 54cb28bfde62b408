#!/bin/sh
# Adds Tapforge to the desktop's application menu for this user: the entry points at the folder
# this script is in (the published build), the icon goes with the user's icons.
# Run it again after moving the folder; "--remove" takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/tapforge.desktop"
icon="$data/icons/hicolor/256x256/apps/tapforge.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Removed $entry and $icon"
  exit 0
fi
if [ ! -x "$here/Tapforge.Desktop" ]; then
  echo "No Tapforge.Desktop next to this script in $here: run it from the published folder." >&2
  exit 1
fi
case "$here" in
  *[!A-Za-z0-9_./-]*)
    echo "The folder \"$here\" has characters a desktop entry cannot hold plainly; move the build to a plain path." >&2
    exit 1
    ;;
esac
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
sed "s|@DIR@|$here|g" "$here/tapforge.desktop" > "$entry"
cp "$here/tapforge.png" "$icon"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Installed $entry (runs $here/Tapforge.Desktop) and $icon"
