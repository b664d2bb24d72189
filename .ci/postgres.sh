# Sourced by .ci/run: starts a throwaway PostgreSQL (Debian's, installed if missing) on a free loopback port for the
# level server's tests, and exports its connection string. ROADSKETCH_CI_POSTGRES=1 tells the tests that PostgreSQL
# must be there: under CI they fail instead of skipping it. The server stops by itself once .ci/run has ended.
pg_bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/initdb" ]; then
  echo "installing: postgresql"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=900 install -y -qq postgresql >/dev/null
  pg_bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)"
fi
pg_dir="$(mktemp -d /tmp/rs-postgres.XXXXXX)"
# PostgreSQL refuses to run as root: as root, the cluster belongs to Debian's postgres user.
pg_as=()
if [ "$(id -u)" = 0 ]; then
  chown postgres "$pg_dir"
  pg_as=(runuser -u postgres --)
fi
"${pg_as[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -A trust -U roadsketch --no-sync >/dev/null
pg_port=""
for _ in 1 2 3 4 5 6 7 8; do
  port=$((20000 + RANDOM % 40000))
  # Nothing answers on the port: it is free (the start below fails if another took it meanwhile).
  (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue
  if "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/log" -w -t 60 \
      -o "-p $port -k $pg_dir -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300" start >/dev/null; then
    pg_port=$port
    break
  fi
done
if [ -z "$pg_port" ]; then
  echo "PostgreSQL did not start:"; cat "$pg_dir/log"; exit 1
fi
# Stopped (and its folder removed) once the shell that sourced this script is gone.
( while kill -0 $$ 2>/dev/null; do sleep 2; done
  "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate stop; rm -rf "$pg_dir" ) >/dev/null 2>&1 &
export ROADSKETCH_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=roadsketch;Database=postgres;Pooling=true"
export ROADSKETCH_CI_POSTGRES=1
echo "PostgreSQL for the tests on port $pg_port"
