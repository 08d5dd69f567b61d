#!/usr/bin/env bash
# Plays Ostrelan on a fresh machine: packs the content build the client reads (fast when nothing changed), starts
# the local services unless they already answer on 127.0.0.1:24030 (stopping them again at the end), then starts
# the client at its loading screen. Arguments go to the client (--practice plays offline against bots at once).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet run --project tools/ContentBuild -c Release

services_up() { (exec 3<>/dev/tcp/127.0.0.1/24030) 2>/dev/null; }
services_pid=""
if ! services_up; then
  mkdir -p build
  echo "Starting the local services (log: build/services.log)"
  dotnet run --project src/Services -c Release >build/services.log 2>&1 &
  services_pid=$!
  trap '[[ -n "$services_pid" ]] && kill "$services_pid" 2>/dev/null || true' EXIT
  for _ in $(seq 1 120); do
    services_up && break
    kill -0 "$services_pid" 2>/dev/null || { echo "The local services did not start; see build/services.log" >&2; exit 1; }
    sleep 0.5
  done
fi

dotnet run --project src/Client -c Release -- "$@"
