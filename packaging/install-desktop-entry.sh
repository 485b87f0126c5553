#!/bin/sh
# Adds Tidy Pixels to the desktop's menu for this user: the entry points at the program in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor"
mkdir -p "$apps"
for size in 16 32 48 64 128 256 512; do
    mkdir -p "$icons/${size}x${size}/apps"
    cp "$here/content/Icons/tidy-pixels-$size.png" "$icons/${size}x${size}/apps/tidy-pixels.png"
done
sed "s|^Exec=.*|Exec=\"$here/TidyPixels\"|" "$here/tidy-pixels.desktop" > "$apps/tidy-pixels.desktop"
echo "Tidy Pixels added to the menu ($apps/tidy-pixels.desktop)"
