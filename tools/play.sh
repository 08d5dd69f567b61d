#!/usr/bin/env bash
# Plays Ostrelan on a fresh machine: packs the content build the client reads (fast when nothing changed), starts
# the local services unless they already answer on 127.0.0.1:24030 (stopping them again at the end, except with
# --online; their output goes to build/services.log), then starts the client at its loading screen. Arguments go to the client
# (--practice plays offline against bots at once). With --online it builds the dedicated server too and starts the
# client with --queue against the services. Options add to the default start; one that names a start replaces
# it, and --bot-ahead alone starts practice (bash tools/play.sh --bot-ahead 10):
#   bash tools/play.sh --online               # one player
#   bash tools/play.sh --online --profile 2   # a second player (its own data folder, so its own account)
# With --slow-cdn N the services it starts keep one CDN region, local-east, capped at N bytes a second, so the
# downloads last long enough to watch (on a fresh data folder: OSTRELAN_DATA_DIR=$(mktemp -d)).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet run --project tools/ContentBuild -c Release

online=0
slow=""
args=()
while (($#)); do
  case $1 in
    --online) online=1 ;;
    --slow-cdn) slow=${2:?--slow-cdn needs a number of bytes a second}; shift ;;
    *) args+=("$1") ;;
  esac
  shift
done
# Arguments add to the default start (the loading screen): a start named in them replaces it, and --bot-ahead
# with none named starts practice, the only start that takes it.
named_start=0
for a in "${args[@]}"; do
  case $a in --practice | --match | --server | --queue | --ui-showcase | --developer | --death-map | --download-bundles) named_start=1 ;; esac
done
((online)) && named_start=1
if ((!named_start)); then
  for a in "${args[@]}"; do
    [[ $a == --bot-ahead ]] && { args+=(--practice); break; }
  done
fi
cdn_args=()
[[ -n $slow ]] && cdn_args=(--CdnPorts=24031 --CdnRegionBytesPerSecond="local-east:$slow")
((online)) && dotnet build src/Server -c Release -nologo -v quiet

services_up() { (exec 3<>/dev/tcp/127.0.0.1/24030) 2>/dev/null; }
services_pid=""
if ! services_up; then
  dotnet build src/Services -c Release -nologo -v quiet
  mkdir -p build
  # Made-up players fill the leaderboards around a new one; a second run adds no one.
  dotnet src/Services/bin/Release/net10.0/Ostrelan.Services.dll seed-players --ContentRoot="$PWD/content" >>build/services.log 2>&1 || true
  echo "Starting the local services (log: build/services.log)"
  dotnet src/Services/bin/Release/net10.0/Ostrelan.Services.dll --ContentRoot="$PWD/content" "${cdn_args[@]}" >build/services.log 2>&1 &
  services_pid=$!
  # Online, another terminal's player may still need them: they keep running.
  ((online)) || trap '[[ -n "$services_pid" ]] && kill "$services_pid" 2>/dev/null || true' EXIT
  for _ in $(seq 1 120); do
    services_up && break
    kill -0 "$services_pid" 2>/dev/null || { echo "The local services did not start; see build/services.log" >&2; exit 1; }
    sleep 0.5
  done
fi

if ((online)); then
  dotnet run --project src/Client -c Release -- --queue --services http://127.0.0.1:24030 "${args[@]}"
else
  dotnet run --project src/Client -c Release -- "${args[@]}"
fi
