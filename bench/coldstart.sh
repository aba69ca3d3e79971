#!/usr/bin/env bash
# Cold start of the built executable, split by step: the time from launching the process to each
# "[start]" step it reports, to the local server being up, to the launch's own steps (splash over,
# version check sent and answered, scripts started, their first broadcast) and to the scripts'
# configuration tables loaded ("broadcast 3"), beside a process that
# only prints its usage (the runtime's own start). Runs each mode several times on a fresh data
# directory and prints every run.
#   bench/coldstart.sh [EXE_DIR] [RUNS]     (window runs need a display: run it under xvfb-run -a)
# EXE_DIR defaults to the Release build of Client.Desktop.
set -euo pipefail
cd "$(dirname "$0")/.."
dir="${1:-src/Client.Desktop/bin/Release/net10.0}"
runs="${2:-5}"
exe="$dir/Client.Desktop"
[ -x "$exe" ] || { echo "no executable at $exe (dotnet build -c Release src/Client.Desktop)"; exit 1; }

ms() { echo "scale=0; ($EPOCHREALTIME - $1) * 1000 / 1" | bc; }

# one launch: prints "mode: step at N ms, ..., broadcast 3 at N ms"
launch() {
    local mode="$1"; shift
    local data; data="$(mktemp -d)"
    local t0=$EPOCHREALTIME line out="$mode:"
    coproc RUN { exec "$exe" --data-dir "$data" "$@" 2>&1; }
    while IFS= read -r line <&"${RUN[0]}"; do
        case "$line" in
            "[start] "*) out+=" ${line#\[start\] } ->$(ms "$t0")ms;";;
            *"[server] local game server is up") out+=" server up ->$(ms "$t0")ms;";;
            *"launch: GameStart") out+=" splash over ->$(ms "$t0")ms;";;
            *"launch: version check") out+=" version check ->$(ms "$t0")ms;";;
            *"run launch:"*) out+=" version answered ->$(ms "$t0")ms;";;
            *"launch: scripts start") out+=" scripts start ->$(ms "$t0")ms;";;
            *"broadcast 1 "*) out+=" broadcast 1 ->$(ms "$t0")ms;";;
            *"broadcast 3 "*) out+=" broadcast 3 at $(ms "$t0") ms"; break;;
        esac
    done
    kill "$RUN_PID" 2>/dev/null || true
    wait "$RUN_PID" 2>/dev/null || true
    rm -rf "$data"
    echo "$out"
}

for ((i = 0; i < runs; i++)); do
    t0=$EPOCHREALTIME; "$exe" --help > /dev/null; echo "usage only: $(ms "$t0") ms"
    launch headless --headless --unpaced --frames 100000000
    if [ -n "${DISPLAY:-}" ]; then launch window; fi
done
