#!/usr/bin/env bash
# Whole-process CPU of the program against the baseline window, interleaved so both see the same load.
#   bench/measure-cpu.sh RUNS SCENARIO      SCENARIO: idle | strum | six
# Needs Xvfb and release builds of src/Fretwork and bench/Baseline. Prints cores used (all threads)
# between 4 s and 14 s after launch for each run (split into the main thread, the GL rasteriser threads
# and the rest), then the medians and their ratio.
set -euo pipefail
runs=${1:-3}; scenario=${2:-idle}
root=$(cd "$(dirname "$0")/.." && pwd)
app="$root/src/Fretwork/bin/Release/net10.0/Fretwork"
base="$root/bench/Baseline/bin/Release/net10.0/Baseline"
work=$(mktemp -d); trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
display=:$((100 + RANDOM % 800))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
sleep 1; export DISPLAY=$display XDG_STATE_HOME=$work/state XDG_CONFIG_HOME=$work/config
echo "at 1.0 key M" >"$work/solo.txt"
"$app" --prefs-dir "$work/prefs" --exit-after 3 --script "$work/solo.txt" >/dev/null 2>&1
# The rate-us window would open on the 2nd and every 5th launch and swallow the strums: answer "never".
python3 - "$work/prefs/preferences.json" <<'PY'
import json, re, sys
path = sys.argv[1]
prefs = json.load(open(path))
values = list(re.finditer(r'<string>[^<]*</string>|<string xsi:nil="true" />', prefs["Settings"]))
rate_us = values[14]  # Settings.SettingsValuesNames.RateUSPopUpStates
prefs["Settings"] = prefs["Settings"][:rate_us.start()] + "<string>1</string>" + prefs["Settings"][rate_us.end():]
json.dump(prefs, open(path, "w"))
PY
# Strum: a downward drag across the middle strings every half second, in the middle of the screen.
: >"$work/strum.txt"
for i in $(seq 0 60); do
  t=$(echo "2 + $i * 0.5" | bc)
  printf 'at %s down 640 250\nat %s move 640 330\nat %s move 640 420\nat %s up 640 480\n' \
    "$t" "$(echo "$t+0.03" | bc)" "$(echo "$t+0.06" | bc)" "$(echo "$t+0.09" | bc)" >>"$work/strum.txt"
done
# Six: keys 1-6 pluck all six open strings every half second, so every string vibrates all the time.
: >"$work/six.txt"
for i in $(seq 0 60); do
  for k in 1 2 3 4 5 6; do printf 'at %s key %s\n' "$(echo "2 + $i * 0.5 + $k * 0.01" | bc)" "$k" >>"$work/six.txt"; done
done
cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }
# Clock ticks per kind of thread: the main thread, the GL rasteriser threads (llvmpipe-N), the rest.
threads() {
  for t in /proc/$1/task/*; do
    kind=other; [[ ${t##*/} == "$1" ]] && kind=main; [[ $(cat "$t/comm" 2>/dev/null) == llvmpipe-* ]] && kind=rasteriser
    echo "$kind $(sed 's/.*) //' "$t/stat" 2>/dev/null | awk '{print $12 + $13}')"
  done | awk '{a[$1] += $2} END {print a["main"] + 0, a["rasteriser"] + 0, a["other"] + 0}'
}
measure() { # prints cores over 4..14 s; the split by thread kind goes to $work/split
  "$@" >"$work/out.log" 2>&1 & local pid=$!
  sleep 4; local a; a=$(cpu $pid); local ta; ta=$(threads $pid); sleep 10; local b; b=$(cpu $pid); local tb; tb=$(threads $pid)
  wait $pid || true
  echo "$ta $tb" | awk -v tck="$(getconf CLK_TCK)" '{printf "main %.3f, rasteriser %.3f, other %.3f", ($4-$1)/tck/10, ($5-$2)/tck/10, ($6-$3)/tck/10}' >"$work/split"
  echo "scale=3; ($b - $a) / $(getconf CLK_TCK) / 10" | bc
}
extra=(); [[ $scenario == strum ]] && extra=(--script "$work/strum.txt")
[[ $scenario == six ]] && extra=(--script "$work/six.txt")
bs=(); ps=()
for r in $(seq "$runs"); do
  b=$(measure "$base" 15); bs+=("$b"); bsplit=$(cat "$work/split")
  p=$(measure "$app" --prefs-dir "$work/prefs" --exit-after 15 "${extra[@]}" ${STATS:+--stats}); ps+=("$p")
  echo "run $r: baseline $b cores ($bsplit), program $p cores ($(cat "$work/split"))  ($(grep -h 'frame rate\|Frame cost\|overdraw' "$work/out.log" | tr '\n' ' '))"
done
med() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
mb=$(med "${bs[@]}"); mp=$(med "${ps[@]}")
echo "median: baseline $mb cores, program $mp cores, ratio $(echo "scale=2; $mp / $mb" | bc); load $(cut -d' ' -f1-3 /proc/loadavg)"
