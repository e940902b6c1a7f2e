# Sourced by .ci/run: a throwaway PostgreSQL for the promotion server's store tests.
#
# ci_postgres_start installs Debian's postgresql where it is missing, starts a cluster of its own in a
# fresh folder on a free port of 127.0.0.1 (scripts/pg-cluster.sh), exports its connection string
# as KLONDIKE_TEST_POSTGRES for the tests, and adds its stop to the script's exit trap.

ci_postgres_stop() {
    if [ -n "${ci_postgres_folder:-}" ]; then
        bash "$ci_postgres_script" stop "$ci_postgres_folder/cluster" >/dev/null 2>&1
        rm -rf "$ci_postgres_folder"
        ci_postgres_folder=
    fi
}

ci_postgres_start() {
    local sudo=() current connection
    if [ "$(id -u)" -ne 0 ]; then
        sudo=(sudo)
    fi
    if ! dpkg-query -W -f='${Status}' postgresql 2>/dev/null | grep -q 'install ok installed'; then
        echo "installing: postgresql"
        "${sudo[@]}" apt-get update -q || return 1
        "${sudo[@]}" apt-get install -y -q --no-install-recommends postgresql || return 1
    fi

    # Found again at exit from whatever folder the script is in by then.
    ci_postgres_script=$(realpath scripts/pg-cluster.sh)
    ci_postgres_folder=$(mktemp -d)
    chmod 755 "$ci_postgres_folder"
    # The stop runs after whatever the exit trap already does.
    current=$(trap -p EXIT)
    if [ -n "$current" ]; then
        eval "set -- $current"
        trap "$3; ci_postgres_stop" EXIT
    else
        trap ci_postgres_stop EXIT
    fi

    connection=$(bash "$ci_postgres_script" start "$ci_postgres_folder/cluster" | tail -n 1) || return 1
    export KLONDIKE_TEST_POSTGRES="$connection"
    echo "PostgreSQL for the store tests on ${connection%%;Username=*}"
}
