#!/usr/bin/env bash
# Start-up, whole processes, inside ONE running X server (so no xvfb-run start is counted): each command is run
# ROUNDS times, interleaved, and the medians of wall time and peak resident memory are printed, with each one's
# ratio to the first command's.
#   bench/startup.sh [ROUNDS] [jit|native]     the bare window (with and without MSAA) against the game's first
#                                              frame, as built by dotnet build (jit, the default) or published
#                                              native (both published the same way)
#   bench/startup.sh [ROUNDS] -- NAME 'COMMAND' NAME 'COMMAND' ...
# PUSHFALL_DISPLAY=N runs the X server on display :N (where several people share a machine).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-15}
shift || true
declare -a names cmds
data=$(mktemp -d)
case "${1:-jit}" in
    --)
        shift
        ;;
    jit)
        dotnet build bench/Pushfall.BareWindow -c Release -v q -nologo >/dev/null
        dotnet build src/Pushfall.Desktop -c Release -v q -nologo >/dev/null
        bare="dotnet bench/Pushfall.BareWindow/bin/Release/net10.0/Pushfall.BareWindow.dll"
        set -- bare "$bare" bare-msaa "$bare --msaa" \
            game "dotnet src/Pushfall.Desktop/bin/Release/net10.0/Pushfall.Desktop.dll --data-dir $data --frames 1"
        ;;
    native)
        out=$(mktemp -d)
        dotnet publish bench/Pushfall.BareWindow -c Release -r linux-x64 -o "$out/bare" -v q -nologo >/dev/null
        dotnet publish src/Pushfall.Desktop -c Release -r linux-x64 -o "$out/game" -v q -nologo >/dev/null
        set -- bare "$out/bare/Pushfall.BareWindow" bare-msaa "$out/bare/Pushfall.BareWindow --msaa" \
            game "$out/game/Pushfall.Desktop --data-dir $data --frames 1"
        ;;
    *)
        echo "usage: bench/startup.sh [ROUNDS] [jit|native | -- NAME 'COMMAND' ...]" >&2
        exit 2
        ;;
esac
while [ $# -ge 2 ]; do names+=("$1"); cmds+=("$2"); shift 2; done

display=:${PUSHFALL_DISPLAY:-$((90 + RANDOM % 100))}
Xvfb "$display" -screen 0 540x960x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
export DISPLAY=$display
out=$(mktemp)
# One run of each first, unmeasured: the game records what it compiles at start-up for the next start.
for i in "${!cmds[@]}"; do bash -c "${cmds[$i]}" >/dev/null 2>&1 || true; done
for ((r = 0; r < rounds; r++)); do
    for i in "${!cmds[@]}"; do
        start=$(date +%s.%N)
        /usr/bin/time -f "%M" -o "$out.rss" bash -c "${cmds[$i]}" >/dev/null 2>&1 || echo "${names[$i]} failed" >&2
        end=$(date +%s.%N)
        echo "${names[$i]} $(echo "$end - $start" | bc) $(cat "$out.rss")" >>"$out"
    done
done
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
first_wall=""
first_peak=""
for name in "${names[@]}"; do
    wall=$(awk -v n="$name" '$1 == n { print $2 }' "$out" | median)
    peak=$(awk -v n="$name" '$1 == n { print $3 }' "$out" | median)
    first_wall=${first_wall:-$wall}
    first_peak=${first_peak:-$peak}
    printf "%-12s wall %.3f s (%.2fx)  peak %.1f MiB (%.2fx)  (median of %d)\n" "$name" "$wall" \
        "$(echo "$wall / $first_wall" | bc -l)" "$(echo "$peak / 1024" | bc -l)" "$(echo "$peak / $first_peak" | bc -l)" "$rounds"
done
rm -f "$out" "$out.rss"
