#!/usr/bin/env bash
# Builds and starts the game in a window. Arguments go to the game (see --help), e.g.
# ./scripts/run.sh --headless --frames 600
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/packages.sh

ensure_dotnet
# without a CJK font the game still starts, but Chinese text shows as boxes
ensure_packages fontconfig "fonts-droid-fallback|fonts-wqy-microhei" || echo "continuing without a CJK font" >&2

exec dotnet run --project src/Client.Desktop -- "$@"
