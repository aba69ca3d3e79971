#!/usr/bin/env bash
# The window bench with each side in its own process: for every sprite count and motion (static,
# moving), ROUNDS rounds that each start a raw Raylib-cs process and then an engine process
# ("window-one"), so both meet the same machine in turns. Per case it prints, for each side, the
# median over the rounds of the processes' median CPU side and whole frame (ms) with their range,
# the engine's bytes per frame and peak resident memory, and the ratios of the medians; then the
# one-process mode, where frames alternate inside one window ("window").
#   xvfb-run -a bench/window-compare.sh [ROUNDS] [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-5}"
frames="${2:-300}"
[ -n "${DISPLAY:-}" ] || { echo "no display: run it under xvfb-run -a"; exit 1; }
dotnet build -c Release bench -v q -nologo > /dev/null
bench=(dotnet bench/bin/Release/net10.0/Bench.dll)
out="$(mktemp -d)"

# median and range of one column of a file of "window-one" lines
stat() { sort -g -k"$2" "$1" | awk -v c="$2" '{ v[NR] = $c } END { printf "%.3f (%.3f-%.3f)", v[int((NR + 1) / 2)], v[1], v[NR] }'; }
median() { sort -g -k"$2" "$1" | awk -v c="$2" '{ v[NR] = $c } END { print v[int((NR + 1) / 2)] }'; }

printf '%-8s %-7s %-26s %-26s %-6s %-26s %-26s %-6s %-8s %s\n' sprites motion "raw cpu" "engine cpu" ratio "raw frame" "engine frame" ratio "B/frame" "peak MiB raw/engine"
for count in 100 1000 10000; do
    for motion in static moving; do
        for ((r = 1; r <= rounds; r++)); do
            for side in raw engine; do
                "${bench[@]}" window-one "$side" "$count" "$motion" "$frames" | grep "^$side " >> "$out/$side-$count-$motion"
            done
        done
        raw="$out/raw-$count-$motion" eng="$out/engine-$count-$motion"
        printf '%-8s %-7s %-26s %-26s %-6s %-26s %-26s %-6s %-8s %s\n' "$count" "$motion" \
            "$(stat "$raw" 4)" "$(stat "$eng" 4)" "$(echo "scale=2; $(median "$eng" 4) / $(median "$raw" 4)" | bc)" \
            "$(stat "$raw" 5)" "$(stat "$eng" 5)" "$(echo "scale=2; $(median "$eng" 5) / $(median "$raw" 5)" | bc)" \
            "$(median "$eng" 6)" "$(( $(median "$raw" 7) / 1024 ))/$(( $(median "$eng" 7) / 1024 ))"
    done
done
echo
echo "one process, frames alternating:"
"${bench[@]}" window "$frames" | grep -v '^font '
rm -rf "$out"
