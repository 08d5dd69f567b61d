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

if ! dotnet build Ostrelan.slnx -c Release -nologo -v quiet; then
  echo "tests: 0 passed, 1 failed"
  exit 1
fi
# The developer's tools exist only in development builds; their suite is built as Debug.
debug=(DevTools.Tests)
if ! dotnet build tests/DevTools.Tests -c Debug -nologo -v quiet; then
  echo "tests: 0 passed, 1 failed"
  exit 1
fi

# One test project at a time: the suites that start clients, servers and windows have timing-sensitive checks
# that must not compete with two thousand unit tests for the cores. The unit suites go first.
last=(EndToEnd.Tests Client.Tests)
projects=()
for dir in tests/*/; do
  name=$(basename "$dir")
  [[ -f "$dir/$name.csproj" && " ${last[*]} ${debug[*]} " != *" $name "* ]] && projects+=("$name")
done
projects+=("${debug[@]}" "${last[@]}")
log=$(mktemp)
status=0
for project in "${projects[@]}"; do
  configuration=Release
  [[ " ${debug[*]} " == *" $project "* ]] && configuration=Debug
  run=(dotnet test "tests/$project" -c "$configuration" --no-build -nologo --blame-hang-timeout 15m)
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
rm -f "$log"
if ((status != 0 && failed == 0)); then failed=1; fi
echo "tests: ${passed} passed, ${failed} failed"
if ((status != 0 || failed > 0 || passed == 0)); then exit 1; fi
