#!/usr/bin/env bash
# Window memory against its floor: the game's busy wave (bench/Benchmarks/busy-wave.script on the --wave-profile
# save, 25 s) and a bare Raylib-cs program (bench/StartupReference) drawing the game's own dumped frame of that wave
# for 750 frames, each on a virtual display of its own, in turn RUNS times (default 5); prints each run's peak
# RSS and the min / median / max of both and of their ratio, pair by pair. Usage: bench/memory.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
. bench/busy-frame.sh
peak() { /usr/bin/time -f %M -o "$work/peak" "$@" >/dev/null 2>&1; cat "$work/peak"; }
game=(); floor=()
for i in $(seq "$runs"); do
    rm -rf "$work/data"; cp -r "$work/profile" "$work/data"
    g=$(peak xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Desktop/bin/Release/net10.0/vexaldin.dll --data-dir "$work/data" \
        --fixed-frames --seed 1 --seconds 25 --script bench/Benchmarks/busy-wave.script)
    f=$(peak xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/StartupReference/bin/Release/net10.0/startup-reference.dll "$work/frame" --frames 750)
    echo "run $i: game $((g / 1024)) MiB, floor $((f / 1024)) MiB"
    game+=("$g"); floor+=("$f")
done
python3 - "${game[*]}" "${floor[*]}" <<'PY'
import statistics, sys
g = [int(x) / 1024 for x in sys.argv[1].split()]
f = [int(x) / 1024 for x in sys.argv[2].split()]
r = [a / b for a, b in zip(g, f)]
line = lambda name, v, unit: print(f"{name:<28} {min(v):8.{2 if unit == '' else 0}f}{unit} {statistics.median(v):8.{2 if unit == '' else 0}f}{unit} {max(v):8.{2 if unit == '' else 0}f}{unit}")
print(f"{'peak RSS (min / median / max)':<28}")
line("game, busy wave", g, " MiB")
line("floor, the same frame", f, " MiB")
line("ratio, pair by pair", r, "")
PY
