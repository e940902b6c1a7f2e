#!/usr/bin/env bash
# The promotion server's load bench in one command: installs what it drives and measures with
# (Debian's wrk, nginx and postgresql) where missing, then runs PromoLoadBench.
#   bash bench/promo-load.sh
set -euo pipefail
cd "$(dirname "$0")/.."
missing=()
for package in wrk nginx-light postgresql; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q 'install ok installed' || missing+=("$package")
done
if [ "${#missing[@]}" -gt 0 ]; then
    sudo=()
    [ "$(id -u)" -eq 0 ] || sudo=(sudo)
    "${sudo[@]}" apt-get update -q
    DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}"
fi
exec dotnet run -c Release --project bench/Klondike.Bench -- --filter '*PromoLoadBench*' "$@"
