#!/usr/bin/env bash
# What drawing the busy wave costs the whole process at 30 frames a second, against the floor: the game's busy
# wave (bench/Benchmarks/busy-wave.script on the --wave-profile save) and a bare Raylib-cs program
# (bench/StartupReference) drawing the game's own dumped frame of that wave at 30 frames a second, each on a
# virtual display of its own, in turn RUNS times (default 3). Each run's CPU is read from /proc over SPAN seconds
# (default 12) once the window has drawn for 8 s; the game's own log adds its frame figures and the area its quads
# covered. Prints each run, then the min / median / max of both and of their ratio, pair by pair. Options after
# SPAN go to the game (e.g. --outline-glyphs).
# Usage: bench/pixels.sh [RUNS] [SPAN] [GAME OPTION...]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "${1:-}" = "--one" ]; then
    # inside xvfb-run: --one SPAN LOG COMMAND...; prints the share of a core the command used over SPAN seconds
    span=$2 log=$3; shift 3
    "$@" >/dev/null 2>&1 &
    pid=$!
    if [ "$log" = "-" ]; then
        sleep 10
    else
        until grep -q "first frame done" "$log" 2>/dev/null; do sleep 0.2; done
        sleep 8
    fi
    cpu() { awk '{ print $14 + $15 }' "/proc/$pid/stat"; }
    a=$(cpu); sleep "$span"; b=$(cpu)
    wait "$pid" || true
    awk -v a="$a" -v b="$b" -v s="$span" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.1f\n", (b - a) / hz / s * 100 }'
    exit 0
fi
runs=${1:-3}
span=${2:-12}
shift $(($# < 2 ? $# : 2))
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
. bench/busy-frame.sh
x() { xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }
game=(); floor=()
for i in $(seq "$runs"); do
    rm -rf "$work/data"; cp -r "$work/profile" "$work/data"
    g=$(x bash "$0" --one "$span" "$work/data/vexaldin.log" dotnet src/Desktop/bin/Release/net10.0/vexaldin.dll --data-dir "$work/data" \
        --fixed-frames --seed 1 --seconds $((span + 14)) --script bench/Benchmarks/busy-wave.script "$@")
    f=$(x bash "$0" --one "$span" - dotnet bench/StartupReference/bin/Release/net10.0/startup-reference.dll "$work/frame" \
        --fps 30 --frames $(((span + 14) * 30)))
    frames=$(grep -o "window frames[^;]*; main thread cpu[^;]*" "$work/data/vexaldin.log" | tail -1 || true)
    covered=$(grep -o "quads covered [0-9.]* screens" "$work/data/vexaldin.log" | tail -1 || true)
    echo "run $i: game $g % of a core, floor $f %; game's $frames; $covered"
    game+=("$g"); floor+=("$f")
done
python3 - "${game[*]}" "${floor[*]}" <<'PY'
import statistics, sys
g = [float(x) for x in sys.argv[1].split()]
f = [float(x) for x in sys.argv[2].split()]
r = [a / b for a, b in zip(g, f)]
line = lambda name, v, unit, d: print(f"{name:<34} {min(v):7.{d}f}{unit} {statistics.median(v):7.{d}f}{unit} {max(v):7.{d}f}{unit}")
print("CPU at 30 frames a second (min / median / max)")
line("game, busy wave (% of a core)", g, "", 1)
line("floor, the same frame", f, "", 1)
line("ratio, pair by pair", r, "", 2)
PY
