#!/usr/bin/env bash
# Runs every test of the solution under a virtual X screen (the desktop tests open real windows).
# Extra arguments go to dotnet test, e.g. ./scripts/test.sh --artifacts-path /tmp/art
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/packages.sh

ensure_dotnet
# the window library loads these X libraries itself; the tests draw with the game's own fonts and
# their test fonts, and fontconfig is there for the search when the game's fonts are missing
ensure_packages xvfb xauth xdotool libgl1-mesa-dri libglx-mesa0 fontconfig \
    libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1 libasound2

log="$(mktemp)"
trap 'rm -f "$log"' EXIT
status=0
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Client.sln "$@" 2>&1 | tee "$log" || status=$?

# one closing line with the counts of all test assemblies
awk '/(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+/ {
        gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
        n++ }
     END { if (n == 0) { print "no test results found"; exit 1 }
           printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log" || status=1
exit "$status"
