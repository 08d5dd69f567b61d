#!/usr/bin/env bash
# Measures the dedicated server's resident memory as an operator runs it: local services of their own (fresh data
# folder, free ports), the dedicated server with an outpost match of N players (5 v 5 by default) and N headless
# clients. Prints the server's resident memory before anyone joins, then every 10 s with the clients in, and the
# clients' at the end. Build the solution (Release) and the content (bash tools/play.sh does both) first.
#   bash tools/match-memory.sh [players] [seconds]
# SERVER_ENV="NAME=VALUE ..." adds to the server's environment alone (a runtime setting to compare, say).
set -euo pipefail
cd "$(dirname "$0")/.."
players=${1:-10}
seconds=${2:-120}
bin=bin/Release/net10.0
dir=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$dir"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
free_udp_port() { python3 -c 'import socket; s=socket.socket(type=socket.SOCK_DGRAM); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
rss() { awk '/VmRSS/ {printf "%.1f", $2 / 1024}' "/proc/$1/status"; }

port=$(free_port)
game_port=$(free_udp_port)
services=http://127.0.0.1:$port
dotnet src/Services/$bin/Ostrelan.Services.dll --Port="$port" --CdnPorts=0 --DataDir="$dir/services" \
  --ContentRoot="$PWD/content" >"$dir/services.log" 2>&1 &
pids+=($!)
for _ in $(seq 1 120); do
  (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
  sleep 0.5
done

game=mem-$RANDOM$RANDOM
player_args=()
for i in $(seq 1 "$players"); do player_args+=("--Player=p$i:1"); done
dotnet src/Services/$bin/Ostrelan.Services.dll local-match --Map=outpost --GameId="$game" --GamePort="$game_port" \
  --DataDir="$dir/services" --ContentRoot="$PWD/content" --Port="$port" "${player_args[@]}" >"$dir/match.json"
list=$(python3 -c '
import json, sys
m = json.load(open(sys.argv[1]))
print(",".join("%s:%s:%d" % (p["userId"], p["characterId"], i % 2 + 1) for i, p in enumerate(m["players"])))' "$dir/match.json")

mkdir -p "$dir/server"
env OSTRELAN_DATA_DIR="$dir/server" TAVRIN_PORT=$game_port TAVRIN_GROUP=localhost VESKCO_GAME_VERSION=44.0 \
  TAVRIN_MATCH_SECRET="$(cat "$dir/services/match_secret")" \
  OSTRELAN_SERVER_CREDENTIAL="$(cat "$dir/services/server_credential")" \
  OSTRELAN_STATIC_HOST=$services OSTRELAN_DATA_SERVICE=$services/v3 OSTRELAN_BACKEND=$services/backend \
  OSTRELAN_SINGLE_MATCH=1 OSTRELAN_GAME_ID=$game OSTRELAN_MAP=outpost OSTRELAN_TIME_LIMIT=$((seconds + 120)) \
  OSTRELAN_WARMUP=5 OSTRELAN_PLAYERS=$list ${SERVER_ENV:-} \
  dotnet src/Server/$bin/Ostrelan.Server.dll >"$dir/server.log" 2>&1 &
server=$!
pids+=("$server")
for _ in $(seq 1 240); do
  grep -q "Waiting for the first player\|asleep\|Running server on port" "$dir/server.log" 2>/dev/null && break
  sleep 0.5
done
sleep 20
echo "server before anyone joins: $(rss "$server") MiB"
[[ -n ${KEEP_LOGS:-} ]] && cp "/proc/$server/smaps" "$dir/server-before.smaps"

clients=()
for i in $(seq 1 "$players"); do
  mkdir -p "$dir/client-$i"
  OSTRELAN_DATA_DIR="$dir/client-$i" dotnet src/Client/$bin/Ostrelan.Client.dll --headless --match "$dir/match.json" \
    --player "p$i" >"$dir/client-$i.log" 2>&1 &
  pids+=($!)
  clients+=($!)
done
for _ in $(seq 1 240); do
  grep -q "Game started" "$dir/server.log" 2>/dev/null && break
  sleep 0.5
done
grep -q "Game started" "$dir/server.log" || { echo "the game did not start; server log:" >&2; tail -20 "$dir/server.log" >&2; exit 1; }
echo "game started"
for t in $(seq 10 10 "$seconds"); do
  sleep 10
  kill -0 "$server" 2>/dev/null || { echo "the server ended" >&2; tail -20 "$dir/server.log" >&2; exit 1; }
  echo "server at ${t}s with $players clients: $(rss "$server") MiB"
done
echo "clients: $(for c in "${clients[@]}"; do kill -0 "$c" 2>/dev/null && printf '%s ' "$(rss "$c")"; done)MiB"
[[ -n ${KEEP_LOGS:-} ]] && { cp "/proc/$server/smaps" "$dir/server.smaps"; cp "/proc/${clients[0]}/smaps" "$dir/client.smaps"; cp -r "$dir" "$KEEP_LOGS"; }
exit 0
