#!/bin/sh
# Takes Tidy Pixels out of the desktop's menu for this user: the entry and the icons that
# install-desktop-entry.sh added. The game's folder and the player's data folder are left alone.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -f "$data/applications/tidy-pixels.desktop"
for size in 16 32 48 64 128 256 512; do
    rm -f "$data/icons/hicolor/${size}x${size}/apps/tidy-pixels.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Tidy Pixels taken out of the menu. To remove the game, delete its folder; your progress is in" \
    "${XDG_DATA_HOME:-$HOME/.local/share}/tidy-pixels (delete it too to start over)."
