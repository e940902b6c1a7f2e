#!/usr/bin/env bash
# Prints the Debian package's dependency fields for the binaries named, as dpkg-shlibdeps computes
# them on this machine:
#   Depends=...      the libraries the binaries link, and those they open by name at run time
#   Recommends=...   the sound libraries (without them the game plays silently)
#   bash scripts/deb-depends.sh usr/lib/klondike/Klondike.Desktop usr/lib/klondike/libraylib.so
# raylib opens its window and sound libraries with dlopen, and .NET opens OpenSSL and ICU the same
# way, so their names stand only in the binaries' strings. Each name is found there, resolved to
# the library on this machine and linked into a stub, so that dpkg-shlibdeps sees it as if the
# game linked it and names its package from the library's own shlibs or symbols file. A name the
# program tries among several (OpenSSL's sonames, ICU's versions, which the runtime appends) is
# the newest one installed here; a name that this machine cannot resolve stops the package, so a
# new library in a new raylib or .NET is never left out unnoticed.
# Needs dpkg-dev, binutils and a C compiler (the native Linux build needs them already).
set -euo pipefail

[ "$#" -gt 0 ] || { echo "usage: deb-depends.sh BINARY..." >&2; exit 2; }
binaries=()
for binary in "$@"; do
    binaries+=("$(realpath "$binary")")
done
set -- "${binaries[@]}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

linked=$(for binary in "$@"; do readelf -d "$binary" | sed -n 's/.*(NEEDED).*\[\(.*\)\]/\1/p'; done | sort -u)
named=$(strings -a "$@" | grep -xE 'lib[A-Za-z0-9_+-]+\.so(\.[0-9]+)*' | sort -u)

# The path of the newest library installed here whose soname is NAME, or NAME.N when the name has no version.
installed() {
    local name=$1 pattern
    case "$name" in
        *.so) pattern="^${name//./\\.}\\.[0-9]+$" ;;
        *) pattern="^${name//./\\.}$" ;;
    esac
    ldconfig -p | PATTERN=$pattern awk '$1 ~ ENVIRON["PATTERN"] && /x86-64/ { print $1, $NF }' | sort -V | tail -n 1 | cut -d' ' -f2
}

declare -A chosen=()
depends=()
recommends=()
for name in $named; do
    base=${name%%.so*}
    if grep -qx "$name" <<< "$linked" || [ -n "${chosen[$base]:-}" ]; then
        continue
    fi
    case "$base" in
        libraylib)
            # The package's own.
            continue ;;
        libEGL | libGLES* | libOSMesa | libOpenGL | libGLX | libvulkan)
            # Other ways to a GL context, and Vulkan: the game's window takes GLX through libGL.so.1.
            continue ;;
        libgssapi_krb5)
            # Kerberos sign-in, which no plain HTTP request of the game asks for.
            continue ;;
    esac
    # An unversioned name beside versioned ones is only the loader's last try (a development link).
    if [[ "$name" == *.so ]] && grep -qE "^${base//./\\.}\\.so\\.[0-9]" <<< "$named"; then
        continue
    fi
    # Among several versions of one library (libssl.so.3, libssl.so.1.1, ...), the newest here.
    candidates=$(grep -E "^${base//./\\.}\\.so" <<< "$named")
    path=
    for candidate in $candidates; do
        found=$(installed "$candidate")
        if [ -n "$found" ] && { [ -z "$path" ] || [ "$(printf '%s\n%s\n' "$path" "$found" | sort -V | tail -n 1)" = "$found" ]; }; then
            path=$found
        fi
    done
    [ -n "$path" ] || { echo "deb-depends: no library for $name on this machine" >&2; exit 1; }
    chosen[$base]=$path
    case "$base" in
        libasound | libpulse) recommends+=("$path") ;;
        *) depends+=("$path") ;;
    esac
done

stub() {
    echo 'void klondike_opens_by_name(void) {}' > "$work/$1.c"
    cc -shared -fPIC -o "$work/$1.so" "$work/$1.c" -Wl,--no-as-needed "${@:2}"
}
stub depends "${depends[@]}"
stub recommends "${recommends[@]}"

# .NET takes whichever ICU it finds (it tries each version in turn), so the ICU of this machine's
# release is one choice among those of the releases around it: a package built on Debian 12
# installs on Ubuntu 24.04, whose ICU is 74.
icu_alternatives() {
    local line icu
    while IFS= read -r line; do
        icu=$(grep -oE 'libicu[0-9]+ \([^)]*\)' <<< "$line" || true)
        if [ -n "$icu" ]; then
            others=$(for v in 76 74 72 70; do [ "libicu$v" = "${icu%% *}" ] || printf ' | libicu%s' "$v"; done)
            line=${line/"$icu"/"$icu$others"}
        fi
        printf '%s\n' "$line"
    done
}

mkdir -p "$work/debian"
printf 'Source: klondike\n\nPackage: klondike\nArchitecture: amd64\n' > "$work/debian/control"
# The stubs use none of the libraries' symbols, which dpkg-shlibdeps remarks on; any other warning is shown.
(cd "$work" && dpkg-shlibdeps -O -dDepends "${@/#/-e}" "-e$work/depends.so" -dRecommends "-e$work/recommends.so") \
    2> >(grep -vE 'should already be installed in|could avoid a useless dependency' >&2) |
    sed -n 's/^shlibs:\(Depends\|Recommends\)=/\1=/p' |
    icu_alternatives
