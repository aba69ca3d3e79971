#!/usr/bin/env bash
# Frame times of the sample battle (the Release build) in the real window under a virtual X screen, beside the idle
# first screen's in the same run: median and 99th percentile against the 16.7 ms of a 60 fps frame.
# The window paces itself to 60 fps, so the median sits at the frame cap; the tail shows the cost.
#   bench/battle-frames.sh [FRAMES]     (default 900 frames a run; the first 300 are left out as warm-up)
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${1:-900}
dotnet build src/Client.Desktop -c Release -v q -nologo >/dev/null
APP=$(ls -d src/Client.Desktop/bin/Release/net10.0)
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

run() { # name, click the battle button or not
  local name=$1 click=$2 data="$WORK/$1"
  mkdir -p "$data"
  echo '{"sdk_desktop_account":"bench"}' > "$data/prefs.json"
  CLIENT_FRAME_TIMES="$WORK/$name.txt" xvfb-run -a bash -c '
    dotnet "$0/Client.Desktop.dll" --frames "$1" --verbose --data-dir "$2" > "$2/out.log" 2>&1 &
    pid=$!
    if [ "$3" = yes ]; then
      until grep -q "screen home" "$2/out.log" 2>/dev/null; do sleep 0.2; done
      win=$(xdotool search --sync --pid $pid | head -1)
      xdotool mousemove --window "$win" 120 300 click 1
    fi
    wait $pid' "$APP" "$FRAMES" "$data" "$click"
}
run idle no
run battle yes
python3 - "$WORK" <<'PY'
import sys, statistics
def pct(v, p):
    v = sorted(v); k = (len(v) - 1) * p / 100; f = int(k)
    return v[f] + (v[min(f + 1, len(v) - 1)] - v[f]) * (k - f)
print(f"{'run':8} {'frames':>6} {'median ms':>10} {'p99 ms':>8} {'max ms':>8} {'over 16.7':>10}")
for name in ("idle", "battle"):
    t = [float(l) for l in open(f"{sys.argv[1]}/{name}.txt")][300:]
    print(f"{name:8} {len(t):6d} {statistics.median(t):10.2f} {pct(t, 99):8.2f} {max(t):8.2f} {sum(x > 16.7 * 1.05 for x in t):10d}")
PY
