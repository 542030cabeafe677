#!/usr/bin/env bash
# Restores, builds and runs the game in a window (under Xvfb when there is no display).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
# Content first: the built-in package, the local update server and the settings overlay under build/.
dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release -v q
dotnet build src/Velmora/Velmora.csproj -c Release -nologo -v q
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1600x900x24" dotnet src/Velmora/bin/Release/net10.0/Velmora.dll "$@"
fi
exec dotnet src/Velmora/bin/Release/net10.0/Velmora.dll "$@"
