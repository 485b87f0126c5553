#!/bin/sh
# Adds Tidy Pixels to the desktop's menu for this user: the entry points at the program in this folder,
# whatever its name. uninstall-desktop-entry.sh takes it out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
    *'
'*) echo "install-desktop-entry.sh: a menu entry can't point into a folder whose name holds a line break: $here" >&2; exit 1 ;;
esac
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor"
mkdir -p "$apps"
for size in 16 32 48 64 128 256 512; do
    mkdir -p "$icons/${size}x${size}/apps"
    cp "$here/content/Icons/tidy-pixels-$size.png" "$icons/${size}x${size}/apps/tidy-pixels.png"
done
# The program's path as one quoted argument of Exec: inside the quotes \ " ` $ take a backslash, a
# literal % is %%, and the file's own escaping then doubles every backslash.
program=$(printf '%s' "$here/TidyPixels" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
entry="$apps/tidy-pixels.desktop"
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$program" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/tidy-pixels.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Tidy Pixels added to the menu ($entry)"
