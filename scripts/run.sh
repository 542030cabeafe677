#!/usr/bin/env bash
# Builds what changed and runs the game in a window (under Xvfb when there is no display).
# Content and game builds are skipped when none of their inputs is newer than the stamp the last build left in build/.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
mkdir -p build

# True when the stamp is missing or some file under the given paths is newer than it (build outputs aside).
changed() {
  local stamp=$1; shift
  [ -f "$stamp" ] || return 0
  [ -n "$(find "$@" \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)" ]
}

# Content first: the built-in package, the local update server and the settings overlay under build/.
content_inputs=(content tools/ContentBuilder src/Platform src/Engine src/Velmora/BuiltIn Directory.Build.props Directory.Packages.props)
if changed build/.content-stamp "${content_inputs[@]}" || [ ! -d build/package ]; then
  echo "Building content…"
  touch build/.content-stamp.new
  dotnet run --project tools/ContentBuilder/ContentBuilder.csproj -c Release -v q
  mv build/.content-stamp.new build/.content-stamp
fi

# Published ahead-of-time compiled (scripts/publish-game.sh), so the start-up does not wait for the JIT.
game=build/game/Velmora
if changed build/.game-stamp src build/package build/Settings scripts/publish-game.sh Directory.Build.props Directory.Packages.props || [ ! -x "$game" ]; then
  echo "Building the game…"
  touch build/.game-stamp.new
  bash scripts/publish-game.sh build/game
  mv build/.game-stamp.new build/.game-stamp
fi

echo "Starting…"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1600x900x24" "$game" "$@"
fi
exec "$game" "$@"
