#!/usr/bin/env bash
# Installs what the tests need on a Debian machine, builds everything with warnings as errors,
# runs the headless tests and the window tests (under Xvfb), and prints "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
. ./scripts/deps.sh
install_deps test

set -e
dotnet build Game.sln -c Release -warnaserror -nologo -v q
set +e

log=$(mktemp)
status=0
dotnet test tests/Game.Tests/Game.Tests.csproj -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=1
if [ -n "${DISPLAY:-}" ]; then
  dotnet test tests/Game.Desktop.Tests/Game.Desktop.Tests.csproj -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=1
else
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet test tests/Game.Desktop.Tests/Game.Desktop.Tests.csproj -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=1
fi

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ]
