# A PostgreSQL server of the CI run's own, for the score service's storage tests: installed from Debian's package when
# missing, made in a temporary folder of its own, listening on the loopback address only, stopped and removed at the end.
# Sourced by .ci/run: postgres_start exports TRACKVALE_TEST_POSTGRES (and asks for the tests to run); postgres_stop ends it.

postgres_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true; }

postgres_start() {
  if [ -z "$(postgres_bin)" ]; then
    echo "installing: postgresql"
    local sudo=""
    if [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1; then sudo="sudo"; fi
    DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq postgresql >/dev/null
  fi
  local bin; bin=$(postgres_bin)
  pg_dir=$(mktemp -d "${TMPDIR:-/tmp}/tv-postgres.XXXXXXXX")
  # the server refuses to run as root: as root it runs as the package's postgres user (or nobody)
  pg_as=()
  if [ "$(id -u)" -eq 0 ]; then
    local user=postgres
    id -u "$user" >/dev/null 2>&1 || user=nobody
    chown "$user" "$pg_dir"
    chmod 0755 "$pg_dir" # the user must reach its folder; the folder is ours alone to remove
    pg_as=(runuser -u "$user" --)
  fi
  "${pg_as[@]}" "$bin/initdb" -D "$pg_dir/data" -U trackvale --auth=trust -E UTF8 >"$pg_dir/initdb.log" 2>&1 \
    || { cat "$pg_dir/initdb.log"; return 1; }
  local port
  for port in $(seq 55432 55500); do
    if "${pg_as[@]}" "$bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
         -o "-c listen_addresses=127.0.0.1 -p $port -k $pg_dir -c fsync=off -c max_connections=200" start >/dev/null 2>&1; then
      export TRACKVALE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=trackvale;Database=postgres;Maximum Pool Size=40"
      export TRACKVALE_POSTGRES_TESTS=required
      echo "PostgreSQL $("$bin/postgres" --version | awk '{print $3}') for the tests on 127.0.0.1:$port"
      return 0
    fi
  done
  echo "PostgreSQL did not start:"; tail -20 "$pg_dir/server.log" 2>/dev/null
  return 1
}

postgres_stop() {
  [ -n "${pg_dir:-}" ] || return 0
  local bin; bin=$(postgres_bin)
  if [ -f "$pg_dir/data/postmaster.pid" ]; then "${pg_as[@]}" "$bin/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$pg_dir"
}
