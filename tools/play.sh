#!/usr/bin/env bash
# Plays Ostrelan on a fresh machine: packs the content build the client reads (fast when nothing changed), then
# starts the client in offline practice against bots. Arguments go to the client; with none it plays practice.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet run --project tools/ContentBuild -c Release
if (($# == 0)); then
  set -- --practice
fi
exec dotnet run --project src/Client -c Release -- "$@"
