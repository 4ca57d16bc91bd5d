#!/usr/bin/env bash
# Three game server instances on one PostgreSQL database, with HAProxy in front of them on one address.
#
#   BRINDLECREST_POSTGRES="Host=/tmp/pg;Username=brindlecrest;Database=brindlecrest" deploy/run-three.sh
#
# Environment: BRINDLECREST_POSTGRES (required, an Npgsql connection string), BRINDLECREST_PORT (the address players
# use, default 5080), BRINDLECREST_PORT1..3 (the instances, default the next three ports), BRINDLECREST_RUN (folder for
# logs and pid files, default a new one under /tmp), BRINDLECREST_SERVER_DLL (a built server, default: build it).
# It runs until Ctrl+C or SIGTERM, then stops everything it started. $BRINDLECREST_RUN/pids lists the instances'
# process ids, one a line, for a load generator's --server-pid or for killing one. Each instance keeps at most
# BRINDLECREST_POOL connections to the database (default 40, unless the connection string sets a pool size itself): three
# instances then hold 120, well inside a server's max_connections shared with other clients.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
: "${BRINDLECREST_POSTGRES:?set BRINDLECREST_POSTGRES to an Npgsql connection string}"
export BRINDLECREST_DEPLOY="$here"
export BRINDLECREST_PORT=${BRINDLECREST_PORT:-5080}
export BRINDLECREST_PORT1=${BRINDLECREST_PORT1:-$((BRINDLECREST_PORT + 1))}
export BRINDLECREST_PORT2=${BRINDLECREST_PORT2:-$((BRINDLECREST_PORT + 2))}
export BRINDLECREST_PORT3=${BRINDLECREST_PORT3:-$((BRINDLECREST_PORT + 3))}
case "${BRINDLECREST_POSTGRES,,}" in
  *"pool size"*) ;;
  *) BRINDLECREST_POSTGRES="${BRINDLECREST_POSTGRES%;};Maximum Pool Size=${BRINDLECREST_POOL:-40}" ;;
esac
run=${BRINDLECREST_RUN:-$(mktemp -d /tmp/brindlecrest-three-XXXXXX)}
mkdir -p "$run"
command -v haproxy >/dev/null || { echo "haproxy is missing: apt-get install haproxy" >&2; exit 1; }

dll=${BRINDLECREST_SERVER_DLL:-}
if [ -z "$dll" ]; then
  dotnet build "$here/../src/Brindlecrest.Server/Brindlecrest.Server.csproj" -c Release -v quiet -nologo >&2
  dll="$here/../src/Brindlecrest.Server/bin/Release/net10.0/Brindlecrest.Server.dll"
fi

pids=()
stop() {
  trap - EXIT INT TERM
  for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
}
trap stop EXIT
trap 'exit 0' INT TERM

# wait_healthy PORT PID: until /health answers on the port, while the process that should answer there lives.
wait_healthy() {
  for _ in $(seq 1 600); do
    kill -0 "$2" 2>/dev/null || { echo "the process for port $1 ended; see $run" >&2; return 1; }
    curl -fsS "http://127.0.0.1:$1/health" 2>/dev/null | grep -q OK && return 0
    sleep 0.1
  done
  echo "nothing answers on port $1; see $run" >&2
  return 1
}

: >"$run/pids"
# One after another: the first brings the database's schema up to date, the others find it so.
for i in 1 2 3; do
  port_var=BRINDLECREST_PORT$i
  port=${!port_var}
  dotnet "$dll" --urls "http://127.0.0.1:$port" --postgres "$BRINDLECREST_POSTGRES" --trusted-proxy 127.0.0.1 --quiet \
    >"$run/server-$i.log" 2>&1 &
  pids+=($!)
  echo $! >>"$run/pids"
  wait_healthy "$port" $!
done
haproxy -db -f "$here/haproxy.cfg" >"$run/haproxy.log" 2>&1 &
haproxy_pid=$!
pids+=("$haproxy_pid")
echo "$haproxy_pid" >"$run/haproxy.pid"
wait_healthy "$BRINDLECREST_PORT" "$haproxy_pid"
echo "Brindlecrest on http://127.0.0.1:$BRINDLECREST_PORT: instances on ports $BRINDLECREST_PORT1 $BRINDLECREST_PORT2 $BRINDLECREST_PORT3 (pids $(paste -sd ' ' "$run/pids")), logs in $run"
# An instance that dies leaves the other two serving; only the proxy's end stops the group.
wait "$haproxy_pid" || true
echo "haproxy ended; stopping the instances" >&2
