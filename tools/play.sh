#!/usr/bin/env bash
# Plays Ostrelan on a fresh machine: packs the content build the client reads (fast when nothing changed), then
# starts the client in offline practice against bots. Arguments go to the client; with none it plays practice.
# With --online it builds the dedicated server too, starts the local services with their matchmaker unless they
# run already (their output goes to build/services.log), and starts the client with --queue against them:
#   bash tools/play.sh --online               # one player
#   bash tools/play.sh --online --profile 2   # a second player (its own data folder, so its own account)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet run --project tools/ContentBuild -c Release
if (($# == 0)); then
  set -- --practice
fi

online=0
args=()
for a in "$@"; do
  if [[ $a == --online ]]; then online=1; else args+=("$a"); fi
done

if ((online)); then
  services=http://127.0.0.1:24030
  dotnet build src/Server -c Release -nologo -v quiet
  if ! (exec 3<>/dev/tcp/127.0.0.1/24030) 2>/dev/null; then
    dotnet build src/Services -c Release -nologo -v quiet
    mkdir -p build
    echo "starting the local services with their matchmaker (log: build/services.log)"
    nohup dotnet src/Services/bin/Release/net10.0/Ostrelan.Services.dll --ContentRoot="$PWD/content" >build/services.log 2>&1 &
    for _ in $(seq 1 100); do
      (exec 3<>/dev/tcp/127.0.0.1/24030) 2>/dev/null && break
      sleep 0.2
    done
  fi
  exec dotnet run --project src/Client -c Release -- --queue --services "$services" "${args[@]}"
fi
exec dotnet run --project src/Client -c Release -- "${args[@]}"
