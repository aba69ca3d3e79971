#!/usr/bin/env bash
# Builds and starts the game in a window. Arguments go to the game (see --help), e.g.
# ./scripts/run.sh --headless --frames 600
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/packages.sh

ensure_dotnet
# the game draws with the fonts it ships (content/sample/fonts): none needs installing

exec dotnet run --project src/Client.Desktop -- "$@"
