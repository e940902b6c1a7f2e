#!/usr/bin/env bash
# Makes the game's packages in dist/, from the sources alone:
#   Klondike-VERSION-win-x64.zip   a folder Klondike/ with Klondike.exe, self-contained, ReadyToRun
#   klondike_VERSION_amd64.deb     the self-contained native Linux build for Debian and Ubuntu
# The version is the one in Directory.Build.props, which the game also writes in its log.
# Needs the .NET SDK, a C compiler and zlib1g-dev (for the native Linux build), zip, dpkg-dev.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
dist="$repo/dist"
project="$repo/src/Klondike.Desktop"
version=$(dotnet msbuild "$project" -getProperty:Version)
case "$version" in
    [0-9]*) ;;
    *) echo "no version read from the project: '$version'" >&2; exit 1 ;;
esac
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

windows() {
    local folder="$work/windows/Klondike" archive="$dist/Klondike-$version-win-x64.zip"
    echo "publishing the Windows game ($version, win-x64, ReadyToRun)..."
    dotnet publish "$project" -c Release -r win-x64 --self-contained -p:PublishReadyToRun=true -o "$folder" --nologo -v quiet
    # The project builds the program as Klondike.exe; inside, it runs the game's assembly by its project's name.
    for needed in Klondike.exe Klondike.Desktop.dll raylib.dll; do
        [ -f "$folder/$needed" ] || { echo "the Windows build has no $needed" >&2; exit 1; }
    done
XX
    (cd "$work/windows" && zip -q -r -9 -X "$archive" Klondike)
    echo "  $archive"
}

debian() {
    local root="$work/deb" published="$work/linux" lib shlibs size date
    local package="$dist/klondike_${version}_amd64.deb"
    echo "publishing the Linux game ($version, linux-x64, native)..."
    dotnet publish "$project" -c Release -r linux-x64 --self-contained -o "$published" --nologo -v quiet
    if [ -n "$(find "$published" -name '*.pdb' -o -name '*.dbg' -o -name '*.xml')" ]; then
        echo "the Linux build carries symbols or summaries" >&2
        exit 1
    fi

    lib="$root/usr/lib/klondike"
    install -d "$lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" \
        "$root/usr/share/doc/klondike" "$root/DEBIAN"
    install -m 755 "$published/Klondike.Desktop" "$lib/Klondike.Desktop"
    install -m 644 "$published/libraylib.so" "$lib/libraylib.so"
    printf '#!/bin/sh\nexec /usr/lib/klondike/Klondike.Desktop "$@"\n' > "$root/usr/bin/klondike"
    chmod 755 "$root/usr/bin/klondike"

    install -m 644 "$repo/packaging/debian/klondike.desktop" "$root/usr/share/applications/klondike.desktop"
    # The release date is the last commit's, so the same sources make the same metadata.
    date=$(git -C "$repo" log -1 --format=%cs 2>/dev/null || date -u +%F)
    sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$repo/packaging/debian/klondike.metainfo.xml" \
        > "$root/usr/share/metainfo/com.klondikestudio.klondike.metainfo.xml"
    chmod 644 "$root/usr/share/metainfo/com.klondikestudio.klondike.metainfo.xml"

    # The game paints its own icon at the sizes the icon theme keeps.
    "$published/Klondike.Desktop" --write-icons "$work/icons" >/dev/null
    for size in 48 128 256; do
        install -D -m 644 "$work/icons/klondike-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/klondike.png"
    done

    install -m 644 "$repo/packaging/debian/copyright" "$root/usr/share/doc/klondike/copyright"
    install -d "$root/usr/share/man/man6"
    gzip -9 -n -c "$repo/packaging/debian/klondike.6" > "$root/usr/share/man/man6/klondike.6.gz"
    chmod 644 "$root/usr/share/man/man6/klondike.6.gz"
    install -D -m 644 "$repo/packaging/debian/lintian-overrides" "$root/usr/share/lintian/overrides/klondike"
    {
        echo "klondike ($version) unstable; urgency=medium"
        echo
        echo "  * Klondike $version."
        echo
        echo " -- Klondike Studio <games@klondikestudio.com>  $(date -u -R -d "$date")"
    } | gzip -9 -n > "$root/usr/share/doc/klondike/changelog.gz"
    chmod 644 "$root/usr/share/doc/klondike/changelog.gz"

    # The libraries the two binaries link; the window library and .NET open the rest by name, listed by hand.
    mkdir -p "$work/shlibs/debian"
    printf 'Source: klondike\n\nPackage: klondike\nArchitecture: amd64\n' > "$work/shlibs/debian/control"
    shlibs=$(cd "$work/shlibs" && dpkg-shlibdeps -O -e"$lib/Klondike.Desktop" -e"$lib/libraylib.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
    size=$(du -k -s --exclude=DEBIAN "$root" | cut -f1)
    cat > "$root/DEBIAN/control" <<CONTROL
Package: klondike
Version: $version
Architecture: amd64
Maintainer: Klondike Studio <games@klondikestudio.com>
Installed-Size: $size
Depends: ${shlibs:-libc6}, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libicu72 | libicu74 | libicu76 | libicu70
Recommends: fontconfig, fonts-dejavu-core, libasound2 | libasound2t64, xdg-utils
Section: misc
Priority: optional
Homepage: https://klondikestudio.com/klondike
Description: patience card game for the desktop
 Deal, drag runs of cards between the seven columns and build the four
 foundations up by suit from the ace. Turn over one or three cards from the
 stock, double-click to send a card home, undo a move or ask for a hint.
 .
 The table follows the window, landscape or portrait, and keeps the game in
 progress. Cards, backs, felt and sounds are all made by the game's own code.
CONTROL

    rm -f "$package"
    dpkg-deb --root-owner-group -Zxz --build "$root" "$package" >/dev/null
    echo "  $package"
}

windows
debian
