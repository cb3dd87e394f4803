#!/usr/bin/env bash
# Installs what the game needs on a Debian machine, builds it and starts it in a window.
# Any arguments are passed to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
. ./scripts/deps.sh
install_deps
dotnet build src/Game.Desktop/Game.Desktop.csproj -c Release -nologo -v q
exec dotnet src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll "$@"
