#!/usr/bin/env bash
# Plays the game in a real window (under xvfb-run) for --minutes of wall time and samples the client's memory once a
# minute. Exits 1 on a crash or a failed step, 0 otherwise; the drift goal is reported, not enforced.
set -euo pipefail
minutes=30
out=""
game=""
server=""
while [ $# -gt 0 ]; do
  case "$1" in
    --minutes) minutes="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    --game) game="$2"; shift 2 ;;
    --server) server="$2"; shift 2 ;;
    *) echo "usage: soak.sh [--minutes N] [--out DIR] [--game PROGRAM] [--server SERVER_PROGRAM]" >&2; exit 2 ;;
  esac
done
root="$(cd "$(dirname "$0")/../.." && pwd)"
# A copy of the built program (--game) keeps a long soak apart from rebuilds of the worktree.
game="${game:-$root/src/Brindlecrest.Desktop/bin/Release/net10.0/Brindlecrest}"
[ -x "$game" ] || { echo "build first: dotnet build Brindlecrest.slnx -c Release" >&2; exit 1; }
out="${out:-$(mktemp -d /tmp/clientsoak.XXXXXX)}"
mkdir -p "$out/data"

# A dollar a good (one bid wins), a start bonus that outlasts the bids, cash every 20 s of the whole stock, and
# quick cars, so every round can win, pack, bring the goods home and cash them; every place open, and no level-up
# screen stopping a round.
jq '.settings.AUCTION_MIN_SECONDS = 40 | .settings.AUCTION_MAX_SECONDS = 40
    | .settings.START_BONUS_DOLLARS = 1000000 | .settings.MIN_SINGLE_CASH = 1
    | .settings.CASH_INTERVAL_SECONDS = 20 | .settings.CASH_BASE_PERCENT = 100
    | .collections = [] | .items[].dollars = 1 | .cars[].speed_time = 11
    | .cities |= map(if .type != 1 then .available_from_level = 1 else . end)
    | .levels |= map(if .level > 1 then .experience += 100000000 else . end)' \
  "$root/src/Brindlecrest.Server/Content/content.json" > "$out/content.json"
# With --server the game plays against that server program, started here on its own database with the same content,
# so the client's memory is sampled without the embedded server's share; the server's is sampled beside it.
server_args=(--server-content "$out/content.json")
server_pid=""
if [ -n "$server" ]; then
  [ -x "$server" ] || { echo "no server program at $server" >&2; exit 1; }
  port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
  "$server" --urls "http://127.0.0.1:$port" --database "$out/server.db" --content "$out/content.json" \
    --push-secret soak --quiet >"$out/server.out" 2>&1 &
  server_pid=$!
  trap 'kill "$server_pid" 2>/dev/null || true' EXIT
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.2; done
  server_args=(--server "http://127.0.0.1:$port/api" --push-key soak)
fi
sed -e "s/^loop-for MINUTES/loop-for $minutes/" -e "s|SHOTS/|$out/|" "$(dirname "$0")/loop.txt" > "$out/soak.txt"

LC_ALL=C.UTF-8 xvfb-run -a -s "-screen 0 1280x720x24" "$game" --data-dir "$out/data" --assets "$root/assets" --window 1280x720 \
  --script "$out/soak.txt" --verbose "${server_args[@]}" >"$out/game.out" 2>"$out/game.err" &
runner=$!
pid=""
for _ in $(seq 100); do
  pid="$(pgrep -P "$runner" -x Brindlecrest || true)"
  [ -n "$pid" ] && break
  sleep 0.2
done
[ -n "$pid" ] || { echo "the game did not start" >&2; exit 1; }

echo "minute rss_kB${server_pid:+ server_rss_kB}" > "$out/rss.txt"
minute=0
while kill -0 "$pid" 2>/dev/null; do
  sleep 60 &
  wait $! || true
  minute=$((minute + 1))
  rss="$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)"
  [ -n "$rss" ] && [ -n "$server_pid" ] && rss="$rss $(awk '/^VmRSS:/ {print $2}' "/proc/$server_pid/status" 2>/dev/null || true)"
  [ -n "$rss" ] && echo "$minute $rss" | tee -a "$out/rss.txt"
done
status=0
wait "$runner" || status=$?
cat "$out/game.out"
[ $status -eq 0 ] || { echo "the game failed (exit $status):" >&2; cat "$out/game.err" >&2; }
awk -v from=5 'NR > 1 { rss[$1] = $2; server[$1] = $3; last = $1 }
  END { if (!(from in rss)) from = 1; if (last > from) {
          printf "drift minute %d -> %d: %+.1f %% (%d -> %d kB)\n", from, last, 100 * (rss[last] - rss[from]) / rss[from], rss[from], rss[last]
          if (server[from] > 0)
            printf "server drift minute %d -> %d: %+.1f %% (%d -> %d kB)\n", from, last, 100 * (server[last] - server[from]) / server[from], server[from], server[last] } }' "$out/rss.txt"
grep -h "memory: minute" "$out/data/logs/brindlecrest.log" || true
echo "results in $out"
exit $status
