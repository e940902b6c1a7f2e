#!/usr/bin/env bash
# Installs Klondike for the current user, like a desktop application:
#   the game folder      ${XDG_DATA_HOME:-~/.local/share}/klondike/
#   the launcher         ~/.local/bin/klondike
#   the menu entry       ${XDG_DATA_HOME:-~/.local/share}/applications/klondike.desktop
#   the icon             ${XDG_DATA_HOME:-~/.local/share}/icons/hicolor/{48x48,128x128,256x256}/apps/klondike.png
# It installs the self-contained linux-x64 build of src/Klondike.Desktop, published first when
# there is none yet (or with --publish). scripts/uninstall.sh takes all of it away again.
set -euo pipefail

usage() {
    echo "usage: $0 [--publish] [PUBLISHED_FOLDER]" >&2
    exit 2
}

repo=$(cd "$(dirname "$0")/.." && pwd)
published="$repo/src/Klondike.Desktop/bin/Release/net10.0/linux-x64/publish"
publish=0
for argument in "$@"; do
    case "$argument" in
        --publish) publish=1 ;;
        -*) usage ;;
        *) published=$(cd "$argument" && pwd) ;;
    esac
done

. "$repo/scripts/install-paths.sh"

# A folder that needs a .NET installed names its framework in its runtime configuration.
self_contained() {
    local folder=$1
    [ -x "$folder/Klondike.Desktop" ] || return 1
    ! grep -qs '"framework' "$folder/Klondike.Desktop.runtimeconfig.json"
}

if [ "$publish" -eq 1 ] || ! self_contained "$published"; then
    echo "publishing the game (self-contained, linux-x64)..."
    dotnet publish "$repo/src/Klondike.Desktop" -c Release -r linux-x64 --self-contained -o "$published"
fi
if ! self_contained "$published"; then
    echo "$published is no self-contained build of the game" >&2
    exit 1
fi

# The game folder is replaced whole, so no file of an older version stays behind.
rm -rf "$app"
mkdir -p "$app"
cp -a "$published/." "$app/"

# Single quotes for the shell, with any quote inside the path closed, escaped and reopened.
quoted() {
    printf "'%s'" "$(printf '%s' "$1" | sed "s/'/'\\\\''/g")"
}

mkdir -p "$bin"
{
    echo "#!/bin/sh"
    echo "$marker"
    echo "exec $(quoted "$app/Klondike.Desktop") \"\$@\""
} > "$launcher"
chmod 755 "$launcher"

# The game paints its own icon; it writes it at the sizes the icon theme keeps.
drawn=$(mktemp -d)
trap 'rm -rf "$drawn"' EXIT
"$app/Klondike.Desktop" --write-icons "$drawn"
for size in "${icon_sizes[@]}"; do
    install -D -m 644 "$drawn/klondike-$size.png" "$icons/${size}x${size}/apps/klondike.png"
done

# Exec takes the launcher's full path in double quotes, escaped as a desktop entry's string wants.
exec_path=$(printf '%s' "$launcher" | sed -e 's/\\/\\\\/g' -e 's/["`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$(dirname "$entry")"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Name=Klondike
GenericName=Patience
Comment=Klondike patience: build the four foundations up by suit from the ace
Exec="$exec_path"
Icon=klondike
Terminal=false
Categories=Game;CardGame;
Keywords=solitaire;patience;cards;
StartupWMClass=Klondike
ENTRY

# An icon cache that is already there is brought up to date, or it would hide the new icon.
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t -f "$icons" || true
fi

echo "Klondike is installed: $app"
echo "  start it from the desktop's menu, or with: $launcher"
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "  ($bin is not on your PATH; add it to start the game by typing klondike)" ;;
esac
