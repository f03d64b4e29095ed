#!/usr/bin/env bash
# A frame's work in the real window, inside ONE X server: the looping bare window (bench/Pushfall.BareWindow --loop,
# the floor: a 3x3 grid of cubes and a line of text at 60 frames a second) and the game autoplaying, each for
# SECONDS, one after the other, with a null sound device. Each frame's work is its time before its wait for the next
# (input, the game's frame, drawing, the buffer swap); the first 2 s of each run (start-up) are left out. Prints the
# distribution side by side, the game's against the bare window's, and the machine's load.
#   bench/frames.sh [SECONDS] [jit|native] [ROUNDS]
# With ROUNDS above 1, each side's SECONDS are split into that many runs, taken in turns (bare, game, bare, game, ...),
# so that the machine's load drifting over the minutes weighs on both alike; the game goes on from its save each time,
# and the p50 ratio of each round is printed too. One round (the default) is one unbroken autoplay.
# PUSHFALL_DISPLAY=N runs the X server on display :N (where several people share a machine).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-60}
mode=${2:-jit}
rounds=${3:-1}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
case "$mode" in
    jit)
        dotnet build bench/Pushfall.BareWindow -c Release -v q -nologo >/dev/null
        dotnet build src/Pushfall.Desktop -c Release -v q -nologo >/dev/null
        bare="dotnet bench/Pushfall.BareWindow/bin/Release/net10.0/Pushfall.BareWindow.dll"
        game="dotnet src/Pushfall.Desktop/bin/Release/net10.0/Pushfall.Desktop.dll"
        ;;
    native)
        dotnet publish bench/Pushfall.BareWindow -c Release -r linux-x64 -o "$work/bare" -v q -nologo >/dev/null
        dotnet publish src/Pushfall.Desktop -c Release -r linux-x64 -o "$work/game" -v q -nologo >/dev/null
        bare="$work/bare/Pushfall.BareWindow"
        game="$work/game/Pushfall.Desktop"
        ;;
    *)
        echo "usage: bench/frames.sh [SECONDS] [jit|native] [ROUNDS]" >&2
        exit 2
        ;;
esac

display=:${PUSHFALL_DISPLAY:-$((90 + RANDOM % 100))}
Xvfb "$display" -screen 0 540x960x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
export DISPLAY=$display
# A null sound device, as a machine without speakers has: the game finds it sets no pace and plays silently.
mkdir -p "$work/home"
printf 'pcm.!default { type null }\n' >"$work/home/.asoundrc"

load_before=$(cut -d' ' -f1-3 /proc/loadavg)
span=$((seconds / rounds))
: >"$work/bare.txt"
: >"$work/game.txt"
ratios=""
for ((round = 0; round < rounds; round++)); do
    rm -f "$work/bare-run.txt" "$work/game-run.txt"
    PUSHFALL_FRAME_TIMES="$work/bare-run.txt" HOME="$work/home" DOTNET_CLI_HOME="$HOME" $bare --loop "$span" >/dev/null 2>&1
    # A quit by signal saves and writes the frame times, as a window close does.
    PUSHFALL_FRAME_TIMES="$work/game-run.txt" HOME="$work/home" DOTNET_CLI_HOME="$HOME" \
        timeout -s TERM "$span" $game --data-dir "$work/data" --autoplay --seed 1 >/dev/null 2>&1 || true
    # Each run's start-up (its first 120 frames) is left out.
    tail -n +121 "$work/bare-run.txt" >>"$work/bare.txt"
    tail -n +121 "$work/game-run.txt" >>"$work/game.txt"
    ratios="$ratios $(tail -n +121 "$work/bare-run.txt" | sort -n | awk '{ v[NR] = $1 } END { print v[int(NR * 0.5 + 0.5)] }') \
$(tail -n +121 "$work/game-run.txt" | sort -n | awk '{ v[NR] = $1 } END { print v[int(NR * 0.5 + 0.5)] }')"
done
load_after=$(cut -d' ' -f1-3 /proc/loadavg)

stats() {
    # p50, p99, max, mean, frames over 16.7 ms, frames.
    sort -n "$1" | awk '{ v[NR] = $1; s += $1; if ($1 > 16.7) over++ }
        END { if (NR == 0) { print "0 0 0 0 0 0"; exit }
              p50 = v[int(NR * 0.50 + 0.5)]; p99 = v[int(NR * 0.99 + 0.5)];
              printf "%.2f %.2f %.2f %.2f %d %d\n", p50, p99, v[NR], s / NR, over + 0, NR }'
}
read -r b50 b99 bmax bmean bover bn <<<"$(stats "$work/bare.txt")"
read -r g50 g99 gmax gmean gover gn <<<"$(stats "$work/game.txt")"
printf "frame work, ms (%s, %d s each in %d round(s), each run's first 120 frames left out)\n" "$mode" "$seconds" "$rounds"
printf "%-14s %8s %8s %8s %8s %10s %8s\n" "" p50 p99 max mean ">16.7ms" frames
printf "%-14s %8s %8s %8s %8s %10s %8s\n" "bare window" "$b50" "$b99" "$bmax" "$bmean" "$bover" "$bn"
printf "%-14s %8s %8s %8s %8s %10s %8s\n" "game autoplay" "$g50" "$g99" "$gmax" "$gmean" "$gover" "$gn"
printf "game / bare    %8.2fx %7.2fx %8s %7.2fx\n" "$(echo "$g50 / $b50" | bc -l)" "$(echo "$g99 / $b99" | bc -l)" "" "$(echo "$gmean / $bmean" | bc -l)"
echo "load average before $load_before, after $load_after ($(nproc) cores)"
if [ "$rounds" -gt 1 ]; then
    echo "p50 game / bare by round:$(echo "$ratios" | awk '{ for (i = 1; i < NF; i += 2) printf " %.2fx", $(i + 1) / $i }')"
fi
