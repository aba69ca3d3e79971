#!/usr/bin/env bash
# The demo's walk through the game (--demo), timed whole: wall time and peak memory (maximum resident
# set size) of the process from /usr/bin/time -v, headless unpaced, headless paced to real time and in
# the window (with its pictures), beside a plain launch of the same executable to the first screen
# and ten seconds on it (the baseline: what the demo adds to a start). Every run is on a fresh data
# directory; every run is printed.
#   bench/demo.sh [EXE_DIR] [RUNS]     (the window runs need a display: run it under xvfb-run -a)
# EXE_DIR defaults to the Release build of Client.Desktop.
set -euo pipefail
cd "$(dirname "$0")/.."
dir="${1:-src/Client.Desktop/bin/Release/net10.0}"
runs="${2:-3}"
exe="$dir/Client.Desktop"
[ -x "$exe" ] || { echo "no executable at $exe (dotnet build -c Release src/Client.Desktop)"; exit 1; }
[ -x /usr/bin/time ] || { echo "no /usr/bin/time (apt-get install time)"; exit 1; }

# one run: "mode: exit N, wall S s, peak RSS M MB, D of the demo's steps done"
run() {
    local mode="$1"; shift
    local data stats out code
    data="$(mktemp -d)"; stats="$(mktemp)"; out="$(mktemp)"
    code=0
    /usr/bin/time -v -o "$stats" "$exe" --data-dir "$data" "$@" > "$out" 2>&1 || code=$?
    local wall rss steps
    wall=$(awk -F': ' '/Elapsed \(wall clock\)/ { n = split($2, p, ":"); s = 0; for (i = 1; i <= n; i++) s = s * 60 + p[i]; printf "%.1f", s }' "$stats")
    rss=$(awk -F': ' '/Maximum resident set size/ { printf "%.0f", $2 / 1024 }' "$stats")
    steps=$(grep -c "demo: step .* done in" "$out" || true)
    echo "$mode: exit $code, wall ${wall} s, peak RSS ${rss} MB, $steps of the demo's steps done"
    if [ "$code" != 0 ]; then grep "demo: step .* failed" "$out" || tail -5 "$out"; fi
    rm -rf "$data" "$stats" "$out"
}

for ((i = 0; i < runs; i++)); do
    run "baseline, headless launch and 10 s on the first screen" --headless --frames 600
    run "demo, headless unpaced" --demo --headless --unpaced
    run "demo, headless paced" --demo --headless
    if [ -n "${DISPLAY:-}" ]; then
        shots="$(mktemp -d)"
        run "demo, window with pictures" --demo --screenshots "$shots"
        rm -rf "$shots"
    fi
done
