#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the promotion server's tests and load bench.
#
#   pg-cluster.sh start FOLDER   makes a cluster in FOLDER (empty or missing), starts it on a free port of
#                                127.0.0.1 and prints its connection string (a superuser with a password of
#                                its own) as the last line
#   pg-cluster.sh stop FOLDER    stops it; the folder is left for the caller to remove
#   pg-cluster.sh restart FOLDER starts a stopped cluster again on the same port
#
# PostgreSQL refuses to run as root, so as root the cluster is made and run as "nobody". Password
# logins only (scram-sha-256), so a wrong password is refused as on a real server. Needs Debian's
# postgresql package.
set -euo pipefail

command=${1:-}
folder=${2:-}
if [ -z "$command" ] || [ -z "$folder" ]; then
    echo "usage: $0 start|stop|restart FOLDER" >&2
    exit 2
fi

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "no PostgreSQL server here (Debian's postgresql package installs it)" >&2
    exit 3
fi

folder=$(realpath -m "$folder")
data="$folder/data"
run_as=()
if [ "$(id -u)" -eq 0 ]; then
    run_as=(runuser -u nobody --)
fi

pg_ctl() {
    "${run_as[@]}" "$bin/pg_ctl" -D "$data" -l "$folder/server.log" -w -t 60 "$@"
}

# A port nothing listens on; the start is tried again on another should one be taken meanwhile.
free_port() {
    local port
    for _ in $(seq 1 200); do
        port=$((20000 + RANDOM % 40000))
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
            echo "$port"
            return 0
        fi
    done
    return 1
}

case "$command" in
    start)
        mkdir -p "$folder"
        password=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
        printf '%s\n' "$password" >"$folder/password"
        chmod 600 "$folder/password"
        if [ "${#run_as[@]}" -gt 0 ]; then
            chown -R nobody:nogroup "$folder"
        fi

        "${run_as[@]}" "$bin/initdb" -D "$data" -U klondike --pwfile="$folder/password" --auth=scram-sha-256 \
            -E UTF8 --locale=C.UTF-8 >"$folder/initdb.log" 2>&1 || { cat "$folder/initdb.log" >&2; exit 1; }
        for _ in 1 2 3 4 5; do
            port=$(free_port)
            # Loopback only, no socket file; enough connections for many servers' pools at once.
            cat >"$data/postgresql.auto.conf" <<EOF
listen_addresses = '127.0.0.1'
port = $port
unix_socket_directories = ''
max_connections = 400
shared_buffers = '256MB'
EOF
            if pg_ctl start >/dev/null 2>&1; then
                echo "$port" >"$folder/port"
                echo "Host=127.0.0.1;Port=$port;Username=klondike;Password=$password;Database=postgres"
                exit 0
            fi
        done
        echo "the cluster in $folder did not start:" >&2
        tail -n 20 "$folder/server.log" >&2
        exit 1
        ;;
    stop)
        pg_ctl stop -m fast >/dev/null
        ;;
    restart)
        pg_ctl start >/dev/null
        ;;
    *)
        echo "usage: $0 start|stop|restart FOLDER" >&2
        exit 2
        ;;
esac
