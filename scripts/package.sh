#!/usr/bin/env bash
# Makes the game's packages in dist/, from the sources alone:
#   Klondike-VERSION-win-x64.zip   a folder Klondike/ with Klondike.exe, self-contained, ReadyToRun,
#                                  trimmed, with LICENSE.txt and THIRD-PARTY-NOTICES.txt
#   klondike_VERSION_amd64.deb     the self-contained native Linux build for Debian and Ubuntu
# The version is the one in Directory.Build.props, which the game also writes in its log; the
# Debian changelog's newest entry must be for it, and its date is the release's date.
# Needs the .NET SDK, a C compiler and zlib1g-dev (for the native Linux build), zip, dpkg-dev, and
# the libraries the Linux game opens (X11, GL, sound, OpenSSL, ICU), whose packages it depends on.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
dist="$repo/dist"
project="$repo/src/Klondike.Desktop"
packaging="$repo/packaging"
version=$(dotnet msbuild "$project" -getProperty:Version)
case "$version" in
    [0-9]*) ;;
    *) echo "no version read from the project: '$version'" >&2; exit 1 ;;
esac
changelog="$packaging/debian/changelog"
if [ "$(dpkg-parsechangelog -l "$changelog" -S Version)" != "$version" ]; then
    echo "packaging/debian/changelog has no entry for $version at its top" >&2
    exit 1
fi
released=$(dpkg-parsechangelog -l "$changelog" -S Date)
# The .NET runtime both builds carry, restored with them: its licence and notices go with the game.
runtime_version=$(dotnet msbuild "$project" -getProperty:BundledNETCoreAppPackageVersion)
nuget=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: //p')
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

# The notices of the libraries the game ships with, the texts of their licences, then those of the
# runtime pack named (its LICENSE.TXT and THIRD-PARTY-NOTICES.TXT).
notices() {
    local pack="$nuget/$1/$runtime_version" licence
    [ -f "$pack/LICENSE.TXT" ] && [ -f "$pack/THIRD-PARTY-NOTICES.TXT" ] || { echo "no notices in $pack" >&2; exit 1; }
    cat "$packaging/THIRD-PARTY-NOTICES.txt"
    for licence in Expat Zlib Unlicense MIT-0; do
        printf '\n\n%s\n%s\n\n' "$(licence_title "$licence")" "------------------------------------------------------------------------------"
        cat "$packaging/licenses/$licence"
    done
    printf '\n\n.NET runtime: LICENSE.TXT\n%s\n\n' "------------------------------------------------------------------------------"
    cat "$pack/LICENSE.TXT"
    printf '\n\n.NET runtime: THIRD-PARTY-NOTICES.TXT\n%s\n\n' "------------------------------------------------------------------------------"
    cat "$pack/THIRD-PARTY-NOTICES.TXT"
}

licence_title() {
    case "$1" in
        Expat) echo "The MIT licence" ;;
        Zlib) echo "The zlib licence" ;;
        Unlicense) echo "The Unlicense" ;;
        MIT-0) echo "The MIT No Attribution licence" ;;
    esac
}

windows() {
    local folder="$work/windows/Klondike" archive="$dist/Klondike-$version-win-x64.zip" unused
    echo "publishing the Windows game ($version, win-x64, ReadyToRun)..."
    dotnet publish "$project" -c Release -r win-x64 --self-contained -p:PublishReadyToRun=true -o "$folder" --nologo -v quiet
    # The project builds the program as Klondike.exe; inside, it runs the game's assembly by its project's name.
    for needed in Klondike.exe Klondike.Desktop.dll raylib.dll; do
        [ -f "$folder/$needed" ] || { echo "the Windows build has no $needed" >&2; exit 1; }
    done
    if [ -n "$(find "$folder" -name '*.pdb' -o -name '*.dbg' -o -name '*.xml')" ]; then
        echo "the Windows build carries symbols or summaries" >&2
        exit 1
    fi
    unused=$(find "$folder" -name createdump.exe -o -name 'mscordaccore*' -o -name mscordbi.dll -o -name 'clrgc*' \
        -o -name 'Microsoft.DiaSymReader.*' -o -name msquic.dll -o -name Klondike.Desktop.exe)
    [ -z "$unused" ] || { echo "the Windows build carries files a player never needs: $unused" >&2; exit 1; }

    # Text files as Windows shows them, with CRLF line ends.
    sed 's/$/\r/' "$repo/LICENSE" > "$folder/LICENSE.txt"
    notices microsoft.netcore.app.runtime.win-x64 | sed 's/\r$//; s/$/\r/' > "$folder/THIRD-PARTY-NOTICES.txt"

    rm -f "$archive"
    (cd "$work/windows" && zip -q -r -9 -X "$archive" Klondike)
    echo "  $archive ($(find "$folder" -type f | wc -l) files)"
}

debian() {
    local root="$work/deb" published="$work/linux" lib doc fields depends recommends size licence
    local package="$dist/klondike_${version}_amd64.deb"
    echo "publishing the Linux game ($version, linux-x64, native)..."
    dotnet publish "$project" -c Release -r linux-x64 --self-contained -o "$published" --nologo -v quiet
    if [ -n "$(find "$published" -name '*.pdb' -o -name '*.dbg' -o -name '*.xml')" ]; then
        echo "the Linux build carries symbols or summaries" >&2
        exit 1
    fi

    lib="$root/usr/lib/klondike"
    doc="$root/usr/share/doc/klondike"
    install -d "$lib" "$root/usr/games" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$doc" "$root/DEBIAN"
    install -m 755 "$published/Klondike.Desktop" "$lib/Klondike.Desktop"
    # The compiler's notes on itself are all the program need not carry (it has no other symbols).
    objcopy --remove-section=.comment "$lib/Klondike.Desktop"
    install -m 644 "$published/libraylib.so" "$lib/libraylib.so"
    # A game's command lives in /usr/games; /usr/bin keeps the name where the first packages put it
    # and where a PATH without /usr/games (cron, sudo, services) still finds it.
    printf '#!/bin/sh\nexec /usr/lib/klondike/Klondike.Desktop "$@"\n' > "$root/usr/games/klondike"
    chmod 755 "$root/usr/games/klondike"
    ln -s ../games/klondike "$root/usr/bin/klondike"

    install -m 644 "$packaging/debian/klondike.desktop" "$root/usr/share/applications/klondike.desktop"
    # The release date is the changelog's, so the same sources make the same metadata.
    sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u -d "$released" +%F)/g" "$packaging/debian/klondike.metainfo.xml" \
        > "$root/usr/share/metainfo/com.klondikestudio.klondike.metainfo.xml"
    chmod 644 "$root/usr/share/metainfo/com.klondikestudio.klondike.metainfo.xml"

    # The game paints its own icon at the sizes the icon theme keeps.
    "$published/Klondike.Desktop" --write-icons "$work/icons" >/dev/null
    for size in 48 128 256; do
        install -D -m 644 "$work/icons/klondike-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/klondike.png"
    done

    # The copyright file names every part and closes with the full text of every licence it names.
    {
        cat "$packaging/debian/copyright"
        for licence in Expat Zlib Unlicense MIT-0; do
            printf '\nLicense: %s\n' "$licence"
            sed -e 's/^[[:space:]]*$/./' -e 's/^/ /' "$packaging/licenses/$licence"
        done
    } > "$doc/copyright"
    chmod 644 "$doc/copyright"
    gzip -9 -n -c "$nuget/microsoft.netcore.app.runtime.nativeaot.linux-x64/$runtime_version/THIRD-PARTY-NOTICES.TXT" > "$doc/THIRD-PARTY-NOTICES.NET.gz"
    gzip -9 -n -c "$changelog" > "$doc/changelog.gz"
    chmod 644 "$doc/THIRD-PARTY-NOTICES.NET.gz" "$doc/changelog.gz"
    install -d "$root/usr/share/man/man6"
    gzip -9 -n -c "$packaging/debian/klondike.6" > "$root/usr/share/man/man6/klondike.6.gz"
    chmod 644 "$root/usr/share/man/man6/klondike.6.gz"
    install -D -m 644 "$packaging/debian/lintian-overrides" "$root/usr/share/lintian/overrides/klondike"

    # Depends and Recommends as dpkg-shlibdeps finds them for what the two binaries link and open by name.
    fields=$(bash "$repo/scripts/deb-depends.sh" "$lib/Klondike.Desktop" "$lib/libraylib.so")
    depends=$(sed -n 's/^Depends=//p' <<< "$fields")
    recommends=$(sed -n 's/^Recommends=//p' <<< "$fields")
    [ -n "$depends" ] || { echo "no dependencies computed for the Debian package" >&2; exit 1; }
    size=$(du -k -s --exclude=DEBIAN "$root" | cut -f1)
    cat > "$root/DEBIAN/control" <<CONTROL
Package: klondike
Version: $version
Architecture: amd64
Maintainer: Klondike Studio <packages@klondike.invalid>
Installed-Size: $size
Depends: $depends
Recommends: ${recommends:+$recommends, }fontconfig, fonts-dejavu-core, xdg-utils
Section: games
Priority: optional
Description: patience card game for the desktop
 Deal, drag runs of cards between the seven columns and build the four
 foundations up by suit from the ace. Turn over one or three cards from the
 stock, double-click to send a card home, undo a move or ask for a hint.
 .
 The table follows the window, landscape or portrait, and keeps the game in
 progress. Cards, backs, felt and sounds are all made by the game's own code.
 .
 The game shows advertising: a banner, interstitial ads and a panel that
 promotes other apps, all fetched from a promotion server. Asking it for the
 panel sends the app's id, the feed's version, a system name, an identifier
 made once for the installation, the system's language and the screen size.
CONTROL
    (cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
    chmod 644 "$root/DEBIAN/md5sums"

    rm -f "$package"
    dpkg-deb --root-owner-group -Zxz --build "$root" "$package" >/dev/null
    echo "  $package"
}

windows
debian
