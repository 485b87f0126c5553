#!/usr/bin/env bash
# Makes the players' builds: self-contained and trimmed, one folder each in out/release/<platform>, and
# one archive each beside them with their SHA-256 sums in out/release/SHA256SUMS:
#   tidy-pixels-<version>-linux-x64.tar.gz, -win-x64.zip, -osx-x64.zip, -osx-arm64.zip
#   tools/release.sh                  linux-x64, win-x64, osx-x64 and osx-arm64
#   tools/release.sh linux-x64 ...    only those
# The version is the git tag on the commit (v1.2.0 gives 1.2.0), else `git describe` past the last tag
# (1.2.0-3-gabc1234), else the newest version in CHANGELOG.md marked as a build in between
# (1.0.0-dev.gabc1234); VERSION=... overrides it. Each build carries the content, the icon, LICENSE
# and THIRD-PARTY-NOTICES.md; macOS builds are an app bundle ("Tidy Pixels.app"), Linux builds a
# desktop entry with its install and uninstall scripts. The size of each build is printed last; a build
# over 70 MB, as a folder or as an archive, stops the script.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/out/release"
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-x64 osx-arm64)

version=${VERSION:-}
if [ -z "$version" ]; then
    if described=$(git describe --tags --match 'v[0-9]*' 2>/dev/null); then
        version=${described#v}
    else
        newest=$(sed -n 's/^## \([0-9][0-9.]*\).*/\1/p' CHANGELOG.md 2>/dev/null | head -n 1 || true)
        version="${newest:-0.0.0}-dev.g$(git rev-parse --short=7 HEAD 2>/dev/null || echo unknown)"
    fi
fi
echo "Tidy Pixels $version"

publish() { # platform, folder, single file (true or false)
    # Trimmed and precompiled, no debug symbols, and exactly the version above in --version. The project
    # refuses a platform whose native libraries the packages lack.
    dotnet publish src/TidyPixels -c Release -r "$1" --self-contained \
        -p:PublishTrimmed=true -p:TrimmerSingleWarn=false -p:PublishSingleFile="$3" \
        -p:DebugType=none -p:Version="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
        -o "$2" -nologo -v quiet
}

# A zip that keeps the programs' executable bit (macOS will not open an app whose program lacks it).
zip_folder() { # archive, folder to put in it, name it has there
    python3 - "$@" <<'PY'
import os, sys, zipfile
archive, folder, name = sys.argv[1:]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for base, dirs, files in os.walk(folder):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(base, f)
            info = zipfile.ZipInfo(os.path.join(name, os.path.relpath(path, folder)), (2027, 1, 1, 0, 0, 0))
            info.external_attr = (os.stat(path).st_mode & 0o777 | 0o100000) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as src:
                z.writestr(info, src.read())
PY
}

mb() { awk -v b="$1" 'BEGIN { printf "%.1f MB", b / 1000000 }'; }

mkdir -p "$out"
sizes=()
archives=()
for rid in "${platforms[@]}"; do
    echo "== $rid"
    dest="$out/$rid"
    name="tidy-pixels-$version-$rid"
    rm -rf "$dest" "$out/tidy-pixels-"*"-$rid".*
    case "$rid" in
        osx-*)
            stage=$(mktemp -d)
            publish "$rid" "$stage" true
            app="$dest/Tidy Pixels.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            # The bundle's layout: the program and its libraries in MacOS, everything else in Resources,
            # where the game looks for its content first.
            for f in content licenses LICENSE THIRD-PARTY-NOTICES.md; do mv "$stage/$f" "$app/Resources/"; done
            cp -R "$stage/." "$app/MacOS/"
            rm -rf "$stage"
            # Skia's library comes universal; this build keeps only its own architecture's half.
            python3 tools/thin-macos-libraries.py "$app/MacOS" "$( [ "$rid" = osx-arm64 ] && echo arm64 || echo x86_64 )"
            cp content/Icons/tidy-pixels.icns "$app/Resources/"
            sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            python3 tools/check-macos-bundle.py "$dest/Tidy Pixels.app"
            archive="$name.zip"
            zip_folder "$out/$archive" "$dest/Tidy Pixels.app" "Tidy Pixels.app"
            ;;
        linux-*)
            publish "$rid" "$dest" true
            cp packaging/tidy-pixels.desktop packaging/install-desktop-entry.sh packaging/uninstall-desktop-entry.sh "$dest/"
            cp content/Icons/tidy-pixels-256.png "$dest/tidy-pixels.png"
            archive="$name.tar.gz"
            tar -C "$dest" --transform "s|^\.|$name|" --sort=name --owner=0 --group=0 --numeric-owner \
                --mtime=2027-01-01 -czf "$out/$archive" .
            ;;
        *)
            # A folder, not one file: a single-file program with precompiled code does not start under
            # Wine (the runtime fails to map its own library out of the bundle), while this one does,
            # and starts as fast on Windows.
            publish "$rid" "$dest" false
            archive="$name.zip"
            zip_folder "$out/$archive" "$dest" "$name"
            ;;
    esac
    archives+=("$archive")
    # A player downloads and unpacks it: each build stays within 70 MB, as a folder and as an archive.
    folder_bytes=$(du -sb "$dest" | cut -f1)
    archive_bytes=$(stat -c %s "$out/$archive")
    for bytes in "$folder_bytes" "$archive_bytes"; do
        [ "$bytes" -le 70000000 ] || { echo "$rid: $(mb "$folder_bytes") as a folder, $(mb "$archive_bytes") as $archive: over the 70 MB a build may take"; exit 1; }
    done
    sizes+=("$(printf '%-10s %s  %s  (%s)' "$rid" "$(mb "$folder_bytes")" "${dest#"$root"/}" "$(mb "$archive_bytes") as $archive")")
done
(cd "$out" && sha256sum "${archives[@]}" > SHA256SUMS)

echo
echo "Release builds (their bytes as a folder, and as an archive; 1 MB = 1,000,000 bytes), their sums in ${out#"$root"/}/SHA256SUMS:"
printf '  %s\n' "${sizes[@]}"
