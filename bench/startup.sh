#!/usr/bin/env bash
# Start-up, whole processes, inside ONE running X server (so no xvfb-run start is counted): each command is run
# ROUNDS times, interleaved, and the medians of wall time and peak resident memory are printed.
#   bench/startup.sh [ROUNDS] -- NAME 'COMMAND' NAME 'COMMAND' ...
# Without commands it compares the bare window (with and without MSAA) with the game's first frame.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-15}
shift || true
[ "${1:-}" = "--" ] && shift
declare -a names cmds
if [ $# -eq 0 ]; then
    dotnet build bench/Pushfall.BareWindow -c Release -v q -nologo >/dev/null
    dotnet build src/Pushfall.Desktop -c Release -v q -nologo >/dev/null
    data=$(mktemp -d)
    set -- bare "dotnet bench/Pushfall.BareWindow/bin/Release/net10.0/Pushfall.BareWindow.dll" \
        bare-msaa "dotnet bench/Pushfall.BareWindow/bin/Release/net10.0/Pushfall.BareWindow.dll --msaa" \
        game "dotnet src/Pushfall.Desktop/bin/Release/net10.0/Pushfall.Desktop.dll --data-dir $data --frames 1"
fi
while [ $# -ge 2 ]; do names+=("$1"); cmds+=("$2"); shift 2; done

display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 540x960x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
export DISPLAY=$display
out=$(mktemp)
for ((r = 0; r < rounds; r++)); do
    for i in "${!cmds[@]}"; do
        start=$(date +%s.%N)
        /usr/bin/time -f "%M" -o "$out.rss" bash -c "${cmds[$i]}" >/dev/null 2>&1 || echo "${names[$i]} failed" >&2
        end=$(date +%s.%N)
        echo "${names[$i]} $(echo "$end - $start" | bc) $(cat "$out.rss")" >>"$out"
    done
done
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
for name in "${names[@]}"; do
    wall=$(awk -v n="$name" '$1 == n { print $2 }' "$out" | median)
    peak=$(awk -v n="$name" '$1 == n { print $3 }' "$out" | median)
    printf "%-12s wall %.3f s  peak %.1f MiB  (median of %d)\n" "$name" "$wall" "$(echo "$peak / 1024" | bc -l)" "$rounds"
done
rm -f "$out" "$out.rss"
