#!/usr/bin/env bash
# Runs the game in a window on the current display, with DATA as its data folder, and presses F12 three times as a
# player does (through the X server's test extension, xdotool). Standard output and error go to OUT.out, OUT.err.
# FREE, when given, is a file removed after the presses while the game runs on (room on a full disk again).
#   tests/faults/press-f12.sh DATA GAME.dll OUT [FREE]
set -uo pipefail
data=$1; game=$2; out=$3; free=${4:-}
printf 'wait 9\nwait 8\n' > "$out.script"
dotnet "$game" --windowed 800x450 --offline --data-dir "$data" --script "$out.script" > "$out.out" 2> "$out.err" &
pid=$!
for _ in $(seq 1 150); do xdotool search --pid "$pid" --name Velmora >/dev/null 2>&1 && break; sleep 0.2; done
sleep 5
xdotool mousemove 400 225   # no window manager: the keys go to the window under the pointer
for _ in 1 2 3; do xdotool key F12; sleep 1; done
[ -n "$free" ] && rm -f "$free"
wait "$pid"
