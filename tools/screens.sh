#!/bin/sh
# Draws every screen of the game at 540 x 960, 1280 x 720 and 800 x 600 in a real window and lays them
# out on one contact sheet, docs/screens.png (or the path given). Needs xvfb-run unless a display is set.
set -eu
cd "$(dirname "$0")/.."
out="${1:-docs/screens.png}"
dotnet build tools/ScreenSheet/ScreenSheet.csproj -v q -nologo >/dev/null
run() { dotnet tools/ScreenSheet/bin/Debug/net10.0/ScreenSheet.dll "$out" "$PWD"; }
if [ -n "${DISPLAY:-}" ] && [ -z "${SCREENS_OWN_DISPLAY:-}" ]; then
    run
else
    # A display wide enough for the landscape windows, kept open between them.
    xvfb-run -a -s "-screen 0 1920x1920x24 -noreset" sh -c "dotnet tools/ScreenSheet/bin/Debug/net10.0/ScreenSheet.dll '$out' '$PWD'"
fi
