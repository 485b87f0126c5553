#!/usr/bin/env bash
# Makes the players' builds: self-contained, trimmed, one folder each, in out/release/<platform>.
#   tools/release.sh                  linux-x64, win-x64, osx-x64 and osx-arm64
#   tools/release.sh linux-x64 ...    only those
# Each build carries the content, the icon, LICENSE and THIRD-PARTY-NOTICES.md; macOS builds are an
# app bundle ("Tidy Pixels.app"), Linux builds a desktop entry. The size of each build is printed last.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
version=${VERSION:-1.0.0}
out="$root/out/release"
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-x64 osx-arm64)

publish() { # platform, folder
    # Trimmed, one program file with the native libraries beside it (they can't be loaded from inside),
    # no debug symbols. The project refuses a platform whose native libraries the packages lack.
    dotnet publish src/TidyPixels -c Release -r "$1" --self-contained \
        -p:PublishTrimmed=true -p:TrimmerSingleWarn=false -p:PublishSingleFile=true \
        -p:DebugType=none -p:Version="$version" -o "$2" -nologo -v quiet
}

sizes=()
for rid in "${platforms[@]}"; do
    echo "== $rid"
    dest="$out/$rid"
    rm -rf "$dest"
    case "$rid" in
        osx-*)
            stage=$(mktemp -d)
            publish "$rid" "$stage"
            app="$dest/Tidy Pixels.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            # The bundle's layout: the program and its libraries in MacOS, everything else in Resources,
            # where the game looks for its content first.
            for f in content licenses LICENSE THIRD-PARTY-NOTICES.md; do mv "$stage/$f" "$app/Resources/"; done
            cp -R "$stage/." "$app/MacOS/"
            rm -rf "$stage"
            cp content/Icons/tidy-pixels.icns "$app/Resources/"
            sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            ;;
        linux-*)
            publish "$rid" "$dest"
            cp packaging/tidy-pixels.desktop packaging/install-desktop-entry.sh "$dest/"
            cp content/Icons/tidy-pixels-256.png "$dest/tidy-pixels.png"
            ;;
        *)
            publish "$rid" "$dest"
            ;;
    esac
    sizes+=("$(printf '%-10s %6s  %s' "$rid" "$(du -sh "$dest" | cut -f1)" "${dest#"$root"/}")")
done

echo
echo "Release builds (size on disk):"
printf '  %s\n' "${sizes[@]}"
