#!/usr/bin/env bash
# The start-up benchmark: publishes the game and the reference program (both compiled ahead, as shipped), then
# starts each in turn RUNS times (default 7) on a virtual display of its own and prints when the first frame
# came, phase by phase, as min / median / max. The game keeps its glyph atlas in the user's cache folder, so after
# the first window run the runs read it from there; for the first start of all, run with XDG_CACHE_HOME set to a
# folder where "vexaldin" is a plain file (link its mesa_shader_cache to the real one, or Mesa compiles its
# shaders anew too). Usage: bench/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
out=out/startup
dotnet publish src/Desktop -c Release -o "$out/game" -nologo -v quiet
dotnet publish bench/StartupReference -c Release -o "$out/reference" -nologo -v quiet
dotnet build bench/Benchmarks -c Release -nologo -v quiet
xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Benchmarks/bin/Release/net10.0/Vexaldin.Benchmarks.dll \
  --startup "$out/game/vexaldin" "$out/reference/startup-reference" "${1:-7}"
