#!/usr/bin/env bash
# Start-up times and press-to-pixel delay of the program, measured from outside its process.
#   bench/measure-start.sh [RUNS] [CONFIGURATION] [OTHER_PROGRAM...]     defaults: 5 Debug
# Other programs (other builds' src/Fretwork/bin/.../Fretwork) are measured in turn with this one, run by
# run. KEEP=1 keeps the logs and traces; WATCH_ARGS="--dump" adds pictures of each start,
# WATCH_ARGS="--presses 0" leaves out the press-to-pixel check.
# Measures the program that the README's run command starts (`dotnet run --project src/Fretwork`
# builds Debug and runs src/Fretwork/bin/Debug/net10.0/Fretwork); the build itself is not timed.
# The program runs on a virtual screen (Xvfb, 1280x720) with a virtual sound card (PulseAudio null sink,
# when pulseaudio is installed), as a returning user whose last mode was solo mode. The watcher
# (bench/StartWatch) grabs the screen through MIT-SHM about every millisecond and presses the mouse
# through XTEST; see bench/StartWatch/Watcher.cs for what each column means. Needs Xvfb, libXtst.
set -euo pipefail
runs=${1:-5}; config=${2:-Debug}; shift $(( $# < 2 ? $# : 2 ))
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c "$config" "$root/src/Fretwork" -v q -nologo >/dev/null
dotnet build -c Release "$root/bench/StartWatch" -v q -nologo >/dev/null
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; [[ -n ${KEEP:-} ]] && echo "kept $work" || rm -rf "$work"; }
trap cleanup EXIT
display=:$((100 + RANDOM % 800))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp -br >/dev/null 2>&1 & pids+=($!)
export DISPLAY=$display
if command -v xdpyinfo >/dev/null; then for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done; else sleep 1; fi
if command -v pulseaudio >/dev/null; then
  export XDG_RUNTIME_DIR=$work/pulse; mkdir -m 700 "$XDG_RUNTIME_DIR"
  pulseaudio -n --daemonize=no --exit-idle-time=-1 --load=module-native-protocol-unix \
    --load="module-null-sink sink_name=virtual" --load=module-always-sink >/dev/null 2>&1 & pids+=($!)
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
else
  echo "no pulseaudio: the program runs without a sound device"
fi
"$root/bench/StartWatch/bin/Release/net10.0/StartWatch" "$root/src/Fretwork/bin/$config/net10.0/Fretwork" "$@" \
  --runs "$runs" --work "$work/watch" ${WATCH_ARGS:-}
