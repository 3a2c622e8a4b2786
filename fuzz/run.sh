#!/usr/bin/env bash
# Fuzzes the readers of outside data with SharpFuzz and AFL++ (Debian: apt-get install afl++).
#   fuzz/run.sh [SECONDS_PER_TARGET] [TARGET...]     default: 600 seconds, every target, 3 at a time
# Findings land in fuzz/out/findings/TARGET/default/{crashes,hangs}; reproduce one with
#   dotnet fuzz/out/plain/Fretwork.Fuzz.dll --replay TARGET FILE
# and, once fixed, copy the input into fuzz/corpus/TARGET/ so every later run starts from it.
set -euo pipefail
cd "$(dirname "$0")"
seconds=${1:-600}
shift || true
jobs=${FUZZ_JOBS:-3}
out=$PWD/out
tools=$out/tools
build=$out/build
plain=$out/plain

command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing (Debian: apt-get install afl++)" >&2; exit 1; }
[ -x "$tools/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null

# Instrumented code only runs under afl-fuzz: seeds and replays use a plain build.
dotnet build Fretwork.Fuzz/Fretwork.Fuzz.csproj -c Release -o "$plain" -v q -nologo >/dev/null
rm -rf "$build" && cp -r "$plain" "$build"
# Coverage comes from instrumenting our assemblies and the Ogg decoder; everything else runs as is.
for dll in Fretwork.Engine Fretwork.Desktop Fretwork.Game NVorbis; do
    "$tools/sharpfuzz" "$build/$dll.dll" >/dev/null
done

targets=("$@")
[ ${#targets[@]} -gt 0 ] || mapfile -t targets < <(dotnet "$plain/Fretwork.Fuzz.dll" 2>&1 | sed -n 's/^targets: //p' | tr ',' '\n' | tr -d ' ')

rm -rf "$out/seeds" && dotnet "$plain/Fretwork.Fuzz.dll" --seeds "$out/seeds"
for t in "${targets[@]}"; do
    [ -d "corpus/$t" ] && cp corpus/"$t"/* "$out/seeds/$t/" 2>/dev/null || true
done

run_one() {
    local t=$1
    mkdir -p "$out/findings"
    AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
        nice -n 10 afl-fuzz -i "$out/seeds/$t" -o "$out/findings/$t" -t 10000 -m none -V "$seconds" \
        -- dotnet "$build/Fretwork.Fuzz.dll" "$t" >"$out/findings/$t.log" 2>&1 || echo "afl-fuzz $t ended with an error; see $out/findings/$t.log" >&2
}
export -f run_one
export out build seconds
printf '%s\n' "${targets[@]}" | xargs -P "$jobs" -I{} bash -c 'run_one {}'

printf '%-12s %10s %12s %8s %6s\n' target seconds executions crashes hangs
for t in "${targets[@]}"; do
    stats=$out/findings/$t/default/fuzzer_stats
    [ -f "$stats" ] || { echo "$t: no statistics"; continue; }
    get() { sed -n "s/^$1 *: //p" "$stats"; }
    printf '%-12s %10s %12s %8s %6s\n' "$t" "$(get run_time)" "$(get execs_done)" "$(get saved_crashes)" "$(get saved_hangs)"
done
