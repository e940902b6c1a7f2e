#!/usr/bin/env bash
# Plays the Windows package under Wine on the display in $DISPLAY, as a player would get it: the zip
# unpacked, a fresh Wine prefix, then the Wine window tests: first frame, a real click on the stock,
# a drag read back from the saved game in the prefix's AppData, Escape, a restart that restores;
# then, under openbox on a display of their own, the smallest size held and a covered window
# brought in front by a second start, and the stress check: two minutes of maximising, resizing,
# new deals and clicks, after which the game must run, save its table and leave, having compiled
# no dynamic method. The stress check's figures are printed at the end.
#   bash scripts/wine-check.sh [--idle-cpu] [dist/Klondike-VERSION-win-x64.zip]
# With --idle-cpu it plays nothing: it starts the game on a new deal, waits out the deal and the
# start's background work (45 s; .NET compiles the hot code anew meanwhile) and prints the CPU a
# still table costs over 20 s (the game's process, and Wine's server beside it).
# Needs Debian's wine and wine64 (and fonts-wine for Wine's Tahoma), unzip, xdotool, ImageMagick,
# and for the window-manager checks openbox, wmctrl, xprop and xmessage.
# Nothing is downloaded: Wine is kept from offering its Mono and Gecko while the prefix is made.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
idle=0
if [ "${1:-}" = "--idle-cpu" ]; then
    idle=1
    shift
fi
archive=${1:-}
if [ -z "$archive" ]; then
    archive=$(ls "$repo"/dist/Klondike-*-win-x64.zip 2>/dev/null | tail -n 1)
fi
if [ -z "$archive" ] || [ ! -f "$archive" ]; then
    echo "no Windows package; make one with: bash scripts/package.sh" >&2
    exit 1
fi
if [ -z "${DISPLAY:-}" ]; then
    echo "needs a display (DISPLAY unset)" >&2
    exit 1
fi

work=$(mktemp -d)
export WINEPREFIX="$work/prefix"
export WINEDEBUG=-all
finish() {
    wineserver -k >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap finish EXIT

unzip -q "$archive" -d "$work/game"
[ -f "$work/game/Klondike/Klondike.exe" ] || { echo "the package holds no Klondike/Klondike.exe" >&2; exit 1; }

# A fresh prefix. The game itself needs Wine's own mscoree (Wine's loader calls it for every .NET
# file), so it is turned off only while the prefix is made, which is when Wine would offer its installers.
WINEDLLOVERRIDES="mscoree,mshtml=" wineboot --init >/dev/null 2>&1
wineserver -w
appdata=$(find "$WINEPREFIX/drive_c/users" -mindepth 3 -maxdepth 3 -path '*/AppData/Roaming' ! -path '*/Public/*' | head -n 1)
[ -n "$appdata" ] || { echo "the new Wine prefix has no user AppData folder" >&2; exit 1; }

export WINEDLLOVERRIDES="mshtml="

ticks() {
    local total=0 pid fields
    for pid in "$@"; do
        read -r -a fields < "/proc/$pid/stat" || continue
        total=$((total + fields[13] + fields[14]))
    done
    echo "$total"
}

if [ "$idle" -eq 1 ]; then
    wine "$work/game/Klondike/Klondike.exe" >/dev/null 2>&1 &
    for _ in $(seq 1 120); do
        grep -qs "First frame drawn" "$appdata/Klondike/klondike.log" && break
        sleep 0.5
    done
    sleep 45
    game=$(pgrep -f -n "$work/game/Klondike/Klondike.exe")
    # Wine's server for this prefix alone: other prefixes may have theirs running on this machine.
    server=
    for pid in $(pgrep -f wineserver); do
        if tr '\0' '\n' < "/proc/$pid/environ" 2>/dev/null | grep -qx "WINEPREFIX=$WINEPREFIX"; then
            server=$pid
        fi
    done
    hz=$(getconf CLK_TCK)
    game_start=$(ticks "$game"); server_start=$(ticks "$server")
    sleep 20
    game_end=$(ticks "$game"); server_end=$(ticks "$server")
    awk -v g=$((game_end - game_start)) -v s=$((server_end - server_start)) -v hz="$hz" \
        'BEGIN { printf "still table under Wine: %.3f cores (wineserver %.3f)\n", g / hz / 20, s / hz / 20 }'
    grep -E "may be missed|frame rate|built-in font|shown whole" "$appdata/Klondike/klondike.log" || true
    exit 0
fi
export KLONDIKE_WINE_GAME="$work/game/Klondike/Klondike.exe"
export KLONDIKE_WINE_APPDATA="$appdata"
export KLONDIKE_WINE_FIGURES="$work/figures.txt"
status=0
dotnet test "$repo/tests/Klondike.Desktop.Tests" --nologo --filter "FullyQualifiedName~WineWindowTests" || status=$?
cat "$KLONDIKE_WINE_FIGURES" 2>/dev/null || echo "Wine stress: no figures (the stress check did not finish)"
exit "$status"
