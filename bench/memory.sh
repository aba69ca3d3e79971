#!/usr/bin/env bash
# Peak and running memory of the window, two builds side by side: each run launches the game's
# window for a number of frames (in-process local server, a fresh data directory) under
# /usr/bin/time -v, alternating the builds, and samples the process's resident memory every few
# milliseconds until it exits. Per run it prints the peak RSS (time -v), the steady RSS (median of
# the samples from 40% to 80% of the run), where the peak came (ms before the process exited) and
# the highest RSS in the last second; the sampled curves go to OUT_DIR as "ms<TAB>KiB" lines.
#   xvfb-run -a bench/memory.sh BASE_DIR NEW_DIR [RUNS] [FRAMES] [OUT_DIR]
# NEW_ENV="NAME=VALUE ..." sets environment variables for the new build's runs alone, so one build
# can be measured against itself with a runtime or allocator setting.
# Build a directory with: dotnet build -c Release src/Client.Desktop, then copy
# src/Client.Desktop/bin/Release/net10.0 aside.
set -euo pipefail
base="${1:?base build directory}"
new="${2:?new build directory}"
runs="${3:-3}"
frames="${4:-600}"
out="${5:-$(mktemp -d)}"
[ -n "${DISPLAY:-}" ] || { echo "no display: run it under xvfb-run -a"; exit 1; }
mkdir -p "$out"
exec {nap}<> <(:) # read -t on this descriptor sleeps without starting a process

# prints the VmRSS of a process in KiB, or nothing once it is gone
rss() {
    local line
    while IFS= read -r line; do
        case "$line" in VmRSS:*) echo "${line//[!0-9]/}"; return;; esac
    done 2>/dev/null < "/proc/$1/status" || true
}

measure() {
    local label="$1" dir="$2" run="$3"
    local data; data="$(mktemp -d)"
    local curve="$out/$label-$run.tsv" timing="$out/$label-$run.time"
    local t0=$EPOCHREALTIME
    local -a env=()
    [ "$label" = new ] && read -r -a env <<< "${NEW_ENV:-}"
    env "${env[@]}" /usr/bin/time -v -o "$timing" "$dir/Client.Desktop" --data-dir "$data" --frames "$frames" > "$out/$label-$run.log" 2>&1 &
    local timer=$! child=""
    while [ -z "$child" ] && kill -0 "$timer" 2>/dev/null; do
        child="$(cat "/proc/$timer/task/$timer/children" 2>/dev/null || true)"; child="${child// /}"
    done
    : > "$curve"
    local kib
    while [ -n "$child" ] && [ -d "/proc/$child" ]; do
        kib="$(rss "$child")"
        [ -z "$kib" ] || printf '%d\t%d\n' "$(( (${EPOCHREALTIME/./} - ${t0/./}) / 1000 ))" "$kib" >> "$curve"
        read -r -t 0.003 -u "$nap" || true
    done
    wait "$timer" || echo "$label run $run: exit status $?"
    rm -rf "$data"
    local peak; peak="$(sed -n 's/.*Maximum resident set size (kbytes): //p' "$timing")"
    local steady; steady="$(awk '{ t[NR] = $1; k[NR] = $2 } END { for (i = 1; i <= NR; i++) if (t[i] >= t[NR] * 0.4 && t[i] <= t[NR] * 0.8) print k[i] }' "$curve" \
        | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] + 0 }')"
    awk -v label="$label" -v run="$run" -v peak="$peak" -v steady="$steady" '
        { t[NR] = $1; k[NR] = $2; if ($2 > top) { top = $2; at = $1 } }
        END {
            end = t[NR]
            for (i = 1; i <= NR; i++) if (t[i] >= end - 1000 && k[i] > last) last = k[i]
            printf "%-5s run %d: peak %.1f MiB (time -v), steady %.1f MiB, sampled peak %.1f MiB %d ms before exit, last second %.1f MiB, %d samples over %.1f s\n",
                label, run, peak / 1024, steady / 1024, top / 1024, end - at, last / 1024, NR, end / 1000
        }' "$curve"
}

echo "curves in $out"
for ((i = 1; i <= runs; i++)); do
    measure base "$base" "$i"
    measure new "$new" "$i"
done
