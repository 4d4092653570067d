#!/usr/bin/env bash
# A private PostgreSQL and Redis for the server's tests and benchmarks: each in a folder of its own, on a
# free loopback port, with a random password; their addresses in BRASK_TEST_POSTGRES (an Npgsql connection
# string) and BRASK_TEST_REDIS (a StackExchange.Redis configuration).
#
# Sourced (as test.sh does): start_private_services FOLDER, then stop_private_services.
# Run: tests/private-services.sh COMMAND [ARGUMENTS...] starts both, runs the command with the two variables
# set, stops both and removes their files, and exits with the command's status. For example:
#   tests/private-services.sh dotnet run -c Release --project bench/Brask.Bench -- server --nodes 2
# Needs the Debian packages postgresql and redis-server (./test.sh installs them when run as root).

# PostgreSQL refuses to run as root, so as root its files and processes belong to the postgres user.
as_postgres() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}
# A port above the usual ones, chosen at random; a server that finds it taken fails and the next is tried.
random_port() { echo $(( 20000 + RANDOM % 40000 )); }
secret() { head -c 18 /dev/urandom | base64 | tr '+/' '-_'; }

postgres_data=
redis_pid=

start_private_services() {
  local folder=$1 attempt
  # A private PostgreSQL: its own data folder, socket folder and password, on a free loopback port.
  postgres_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -x "$postgres_bin/initdb" ] || { echo "private-services: PostgreSQL's initdb was not found under /usr/lib/postgresql" >&2; exit 1; }
  chmod 711 "$folder"
  mkdir "$folder/postgres"
  postgres_password=$(secret)
  printf '%s\n' "$postgres_password" >"$folder/postgres/password"
  [ "$(id -u)" != 0 ] || chown -R postgres "$folder/postgres"
  if ! as_postgres "$postgres_bin/initdb" -D "$folder/postgres/data" -U brask --pwfile="$folder/postgres/password" \
      -A scram-sha-256 -E UTF8 --no-sync >"$folder/postgres/initdb.log" 2>&1; then
    sed 's/^/initdb: /' "$folder/postgres/initdb.log" >&2
    echo "private-services: could not create the test database cluster" >&2
    exit 1
  fi
  postgres_data="$folder/postgres/data"
  for attempt in $(seq 20); do
    postgres_port=$(random_port)
    if as_postgres "$postgres_bin/pg_ctl" -D "$postgres_data" -w -t 30 -l "$folder/postgres/server.log" \
        -o "-c listen_addresses=127.0.0.1 -p $postgres_port -k $folder/postgres -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300" \
        start >/dev/null 2>&1; then
      break
    fi
    [ "$attempt" -lt 20 ] || { tail -n 5 "$folder/postgres/server.log" | sed 's/^/postgres: /' >&2; echo "private-services: PostgreSQL did not start" >&2; exit 1; }
  done
  export BRASK_TEST_POSTGRES="Host=127.0.0.1;Port=$postgres_port;Username=brask;Password=$postgres_password;Database=postgres"

  # A private Redis with a password, kept in memory only.
  redis_password=$(secret)
  for attempt in $(seq 20); do
    redis_port=$(random_port)
    printf 'port %s\nbind 127.0.0.1\nrequirepass %s\nsave ""\nappendonly no\ndir %s\n' \
      "$redis_port" "$redis_password" "$folder" >"$folder/redis.conf"
    redis-server "$folder/redis.conf" >"$folder/redis.log" 2>&1 &
    redis_pid=$!
    for _ in $(seq 50); do
      REDISCLI_AUTH="$redis_password" redis-cli -h 127.0.0.1 -p "$redis_port" ping 2>/dev/null | grep -q PONG && break 2
      kill -0 "$redis_pid" 2>/dev/null || break
      sleep 0.1
    done
    kill "$redis_pid" 2>/dev/null || true
    wait "$redis_pid" 2>/dev/null || true
    redis_pid=
    [ "$attempt" -lt 20 ] || { tail -n 5 "$folder/redis.log" | sed 's/^/redis: /' >&2; echo "private-services: Redis did not start" >&2; exit 1; }
  done
  export BRASK_TEST_REDIS="127.0.0.1:$redis_port,password=$redis_password"
}

stop_private_services() {
  [ -z "$redis_pid" ] || kill "$redis_pid" 2>/dev/null || true
  [ -z "$postgres_data" ] || as_postgres "$postgres_bin/pg_ctl" -D "$postgres_data" -m immediate -w stop >/dev/null 2>&1 || true
  [ -z "$redis_pid" ] || wait "$redis_pid" 2>/dev/null || true
  redis_pid=
  postgres_data=
}

if [ "${BASH_SOURCE[0]}" = "$0" ]; then
  set -euo pipefail
  [ $# -gt 0 ] || { echo "usage: $0 COMMAND [ARGUMENTS...]" >&2; exit 2; }
  private_folder=$(mktemp -d "${TMPDIR:-/tmp}/brask-services.XXXXXX")
  trap 'stop_private_services; rm -rf "$private_folder"' EXIT
  start_private_services "$private_folder"
  set +e
  "$@"
  exit $?
fi
