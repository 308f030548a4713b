#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster for the load figures in DIR (a Unix socket there, no TCP), prints the
# connection string; "postgres.sh DIR stop" stops it. As root it runs the server as the postgres user.
set -euo pipefail
dir=${1:?usage: postgres.sh DIR [stop]}
bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
as=()
[ "$(id -u)" -eq 0 ] && as=(runuser -u postgres --)
if [ "${2:-}" = stop ]; then "${as[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast -w stop; exit; fi
mkdir -p "$dir"; chmod 755 "$dir"
[ "$(id -u)" -eq 0 ] && chown postgres:postgres "$dir"
"${as[@]}" "$bin/initdb" -D "$dir/data" -U postgres --auth=trust -E UTF8 >/dev/null
# Settings of a small production server: durable commits (fsync stays on), 1 GB of shared buffers.
"${as[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/log" -w -o "-c listen_addresses='' -c unix_socket_directories='$dir' -c shared_buffers=1GB -c max_connections=300" start >/dev/null
"${as[@]}" "$bin/psql" -h "$dir" -U postgres -qc "CREATE DATABASE rondivex" >/dev/null
echo "Host=$dir;Username=postgres;Database=rondivex;Maximum Pool Size=100"
