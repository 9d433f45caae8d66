#!/bin/bash
# The window minimized under a window manager (openbox on Xvfb, xdotool): the process's CPU over SECONDS drawn,
# then over SECONDS minimized, from /proc, and the game's own line about the minimized frames.
# Usage: bench/minimized.sh [SECONDS] [FPS]   (a Release build: dotnet build src/Desktop -c Release)
set -euo pipefail
if [ -z "${INSIDE_XVFB:-}" ]; then
    INSIDE_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
seconds=${1:-8}
fps=${2:-30}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null; rm -rf "$work"' EXIT
openbox >/dev/null 2>&1 &
sleep 1
printf 'frame 10 click 640 405\nframe 21 click 640 400\nevery 4 click 900 400\n' > "$work/taps.script"
# a script keeps 30 frames a second unless --fps says otherwise
dotnet "$root/src/Desktop/bin/Release/net10.0/vexaldin.dll" --data-dir "$work/data" --fps "$fps" --script "$work/taps.script" \
    --seconds $((seconds * 2 + 12)) >/dev/null 2>&1 &
game=$!
until grep -q "first frame done" "$work/data/vexaldin.log" 2>/dev/null; do sleep 0.2; done
sleep 3
window=$(xdotool search --sync --name Vexaldin | head -1)
cpu() { awk '{ print $14 + $15 }' "/proc/$game/stat"; }
share() { awk -v a="$1" -v b="$2" -v s="$seconds" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.1f", (b - a) / hz / s * 100 }'; }
a=$(cpu); sleep "$seconds"; b=$(cpu)
echo "drawn at $fps frames a second: $(share "$a" "$b") % of a core over $seconds s"
xdotool windowminimize "$window"
sleep 0.5
a=$(cpu); sleep "$seconds"; b=$(cpu)
echo "minimized:                     $(share "$a" "$b") % of a core over $seconds s"
xdotool windowactivate "$window"
wait "$game"
grep -o "minimized: .*" "$work/data/vexaldin.log" | tail -1
