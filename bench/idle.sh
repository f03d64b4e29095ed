#!/usr/bin/env bash
# What a game left alone costs, in the real window inside ONE X server with a null sound device: the processor time
# of the whole program (every thread) over SECONDS, with a settled board nobody touches and then with the pause
# menu open, beside the bare window looping at 60 frames a second. The board is a level resumed past the tutorial.
#   bench/idle.sh [SECONDS] [GAME_DLL]      GAME_DLL: another build of Pushfall.Desktop.dll to measure (a baseline)
# PUSHFALL_DISPLAY=N runs the X server on display :N (where several people share a machine). Needs xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-5}
dotnet build bench/Pushfall.BareWindow -c Release -v q -nologo >/dev/null
dotnet build src/Pushfall.Desktop -c Release -v q -nologo >/dev/null
game=$(realpath "${2:-src/Pushfall.Desktop/bin/Release/net10.0/Pushfall.Desktop.dll}")
bare=bench/Pushfall.BareWindow/bin/Release/net10.0/Pushfall.BareWindow.dll
work=$(mktemp -d)
display=:${PUSHFALL_DISPLAY:-$((90 + RANDOM % 100))}
Xvfb "$display" -screen 0 540x960x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
export DISPLAY=$display
mkdir -p "$work/home"
printf 'pcm.!default { type null }\n' >"$work/home/.asoundrc"
export DOTNET_CLI_HOME=$HOME HOME=$work/home

# Processor time of a process and its threads over the seconds, in % of one core.
cpu() {
    local tick before after
    tick=$(getconf CLK_TCK)
    before=$(awk '{ print $14 + $15 }' "/proc/$1/stat")
    sleep "$seconds"
    after=$(awk '{ print $14 + $15 }' "/proc/$1/stat")
    echo "scale=1; ($after - $before) * 100 / $tick / $seconds" | bc
}

# A level past the tutorial (the tutorial's level lasts until it is lost, and the greedy player loses it within
# 12000 frames), played a little and saved, to resume.
dotnet "$game" --data-dir "$work/data" --headless --autoplay=greedy --seed 3 --frames 12000 >/dev/null 2>&1
dotnet "$game" --data-dir "$work/data" >/dev/null 2>&1 &
pid=$!
sleep 6
settled=$(cpu $pid)
window=$(xdotool search --name '^Pushfall$' | head -1)
xdotool key --window "$window" Escape
sleep 2
menu=$(cpu $pid)
kill -TERM $pid
wait $pid || true

dotnet $bare --loop $((seconds + 4)) >/dev/null 2>&1 &
pid=$!
sleep 3
looping=$(cpu $pid)
wait $pid || true

echo "processor time over $seconds s, % of one core, of $game"
printf "  %-32s %6s %%\n" "game, settled board" "$settled" "game, pause menu open" "$menu" "bare window redrawing at 60 fps" "$looping"
echo "load average $(cut -d' ' -f1-3 /proc/loadavg) ($(nproc) cores)"
