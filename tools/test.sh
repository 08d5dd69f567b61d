#!/usr/bin/env bash
# Builds Ostrelan and runs every test. On a fresh Debian machine it first installs what the tests need
# (a virtual screen and software OpenGL for the window tests), when it runs as root and they are missing.
# Prints each test project's summary, then "tests: N passed, N failed" last; exits non-zero on any
# failure or when no test ran.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
    echo "installing: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1 ||
      { apt-get update -qq >/dev/null && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null; } ||
      echo "warning: could not install ${missing[*]}" >&2
  else
    echo "warning: missing packages ${missing[*]} (install them to run the window tests)" >&2
  fi
fi

# The developer's tools exist only in development builds; their suite is built as Debug. Both builds share one
# restore and then run side by side: they write to separate output folders.
debug=(DevTools.Tests)
built=0
if dotnet restore Ostrelan.slnx -nologo -v quiet && dotnet restore tests/DevTools.Tests -nologo -v quiet; then
  dotnet build Ostrelan.slnx -c Release --no-restore -nologo -v quiet &
  release=$!
  dotnet build tests/DevTools.Tests -c Debug --no-restore -nologo -v quiet &
  development=$!
  wait "$release" && built=$((built + 1))
  wait "$development" && built=$((built + 1))
fi
if ((built != 2)); then
  echo "tests: 0 passed, 1 failed"
  exit 1
fi

# The unit suites go first, all at once: they share nothing but the cores and need no screen. Game.Tests keeps
# its game-state tests one at a time inside a process (the session is process-wide), so it runs as several
# processes, each on a share of its namespaces, the last on every namespace the others leave out. Then the suites
# that start clients, servers and windows, one project at a time: their timing-sensitive checks must not compete
# for the cores.
last=(Server.Tests EndToEnd.Tests Client.Tests)
game_shards=("Soldier Data Tutorial" "Match Backend Combat" "Content Economy Hud" "Net Core Presentation")
log=$(mktemp)
work=$(mktemp -d)
status=0

test_command() {
  local configuration=Release
  [[ " ${debug[*]} " == *" $1 "* ]] && configuration=Debug
  run=(dotnet test "tests/$1" -c "$configuration" --no-build -nologo --blame-hang-timeout 15m)
}

# One unit run in the background: its output to a file of its own, its exit code beside it.
start_unit() {
  local out="$work/$((jobs_started++))"
  test_command "$1"
  [[ -n "${2:-}" ]] && run+=(--filter "$2")
  { "${run[@]}" >"$out" 2>&1; echo "$?" >"$out.rc"; } &
}

jobs_started=0
for dir in tests/*/; do
  name=$(basename "$dir")
  [[ -f "$dir/$name.csproj" && " ${last[*]} " != *" $name "* ]] || continue
  if [[ $name == Game.Tests ]]; then
    rest=""
    for shard in "${game_shards[@]}"; do
      filter=""
      for ns in $shard; do
        filter+="${filter:+|}FullyQualifiedName~Ostrelan.Game.Tests.$ns."
        rest+="${rest:+&}FullyQualifiedName!~Ostrelan.Game.Tests.$ns."
      done
      start_unit "$name" "$filter"
    done
    start_unit "$name" "$rest"
  else
    start_unit "$name"
  fi
done
wait
for ((i = 0; i < jobs_started; i++)); do
  tee -a "$log" <"$work/$i"
  rc=$(cat "$work/$i.rc" 2>/dev/null || echo 1)
  if ((rc != 0)); then status=$rc; fi
done

for project in "${last[@]}"; do
  test_command "$project"
  if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
    xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" 2>&1 | tee -a "$log"
  else
    "${run[@]}" 2>&1 | tee -a "$log"
  fi
  rc=${PIPESTATUS[0]}
  if ((rc != 0)); then status=$rc; fi
done
read -r passed failed < <(grep -E '^(Passed|Failed)!' "$log" | awk -F'[:,]' '
  { for (i = 1; i <= NF; i++) { if ($i ~ /Failed$/) f += $(i+1); if ($i ~ /Passed$/) p += $(i+1) } }
  END { printf "%d %d\n", p, f }')
rm -rf "$log" "$work"
if ((status != 0 && failed == 0)); then failed=1; fi
echo "tests: ${passed} passed, ${failed} failed"
if ((status != 0 || failed > 0 || passed == 0)); then exit 1; fi
