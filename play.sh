#!/usr/bin/env bash
# Installs what the game needs on a Debian machine, builds it and starts it in a window.
# Any arguments are passed to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
. ./scripts/deps.sh
install_deps
# Published for this machine and compiled ahead of time (ReadyToRun): the first frames don't wait for the JIT.
rid=$(dotnet --info | awk '/RID:/ { print $2; exit }')
out=src/Game.Desktop/bin/Release/play
dotnet publish src/Game.Desktop/Game.Desktop.csproj -c Release -r "$rid" --self-contained false -o "$out" -nologo -v q
exec dotnet "$out/Game.Desktop.dll" "$@"
