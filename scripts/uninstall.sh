#!/usr/bin/env bash
# Removes what scripts/install.sh installed for the current user: the game folder, the launcher,
# the menu entry and the icon. The player's own data (statistics, the game in progress, the
# settings) stay in ${XDG_DATA_HOME:-~/.local/share}/Klondike/.
set -euo pipefail

. "$(dirname "$0")/install-paths.sh"

rm -rf "$app"

# Only the launcher the installer wrote: another program's klondike stays.
if [ -f "$launcher" ] && grep -qxF "$marker" "$launcher"; then
    rm -f "$launcher"
fi

rm -f "$entry"
for size in "${icon_sizes[@]}"; do
    rm -f "$icons/${size}x${size}/apps/klondike.png"
    # The size folders go too when nothing else lives in them; the theme's own folders stay.
    rmdir "$icons/${size}x${size}/apps" "$icons/${size}x${size}" 2>/dev/null || true
done

if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t -f "$icons" || true
fi

echo "Klondike is uninstalled; your statistics and saved game are still in $data/Klondike"
