# Sourced by the window benchmarks that pair the game's busy wave with the floor program: builds the game, the
# floor program and the benchmarks, and leaves in $work the wave's saved profile (profile/) and the game's own
# dumped frame of that wave (frame/). Needs $work set.
dotnet build src/Desktop -c Release -nologo -v quiet >/dev/null
dotnet build bench/StartupReference -c Release -nologo -v quiet >/dev/null
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
bench() { dotnet bench/Benchmarks/bin/Release/net10.0/Vexaldin.Benchmarks.dll "$@" >/dev/null; }
bench --wave-profile "$work/profile"
bench --dump-frame "$work/frame" --busy
