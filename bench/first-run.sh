#!/usr/bin/env bash
# A newcomer's first `dotnet run`, cold: a fresh clone of this commit with no bin/ or obj/, against a bare Raylib-cs
# project (one window, three frames) built and run the same way. The NuGet cache is taken as it is (warm after one
# restore); each run starts a compiler server of its own, as a first build on a fresh machine does, and stops it
# afterwards. The two run in turn, RUNS times each (default 5, after one warm-up pair), on one virtual display, and
# the wall seconds are printed as min / median / max with the ratio taken pair by pair. Usage: bench/first-run.sh [RUNS]
set -euo pipefail
# the whole benchmark runs on one virtual display
if [[ -z "${VEXALDIN_FIRST_RUN_DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" env VEXALDIN_FIRST_RUN_DISPLAY=1 "$0" "$@"
fi
repo=$(cd "$(dirname "$0")/.." && pwd)
runs=${1:-5}
work=$(mktemp -d /tmp/vexaldin-first-run.XXXXXX)
trap 'rm -rf "$work"' EXIT
git clone -q "$repo" "$work/game"
mkdir "$work/bare"
cat >"$work/bare/bare.csproj" <<'EOF'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
    <TargetFramework>net10.0</TargetFramework>
    <Nullable>enable</Nullable>
    <ImplicitUsings>enable</ImplicitUsings>
  </PropertyGroup>
  <ItemGroup>
    <PackageReference Include="Raylib-cs" Version="7.0.2" />
  </ItemGroup>
</Project>
EOF
cat >"$work/bare/Program.cs" <<'EOF'
using Raylib_cs;

Raylib.InitWindow(1280, 720, "bare");
for (var i = 0; i < 3; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("a bare Raylib-cs window", 40, 40, 32, Color.White);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
EOF
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0 DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# one cold run: wall seconds on stdout
cold() {
  local dir=$1 id="vexaldin-first-run-$$-$RANDOM" start end
  shift
  (cd "$dir" && rm -rf bin obj src/*/bin src/*/obj "$work/data")
  start=$(date +%s.%N)
  (cd "$dir" && SharedCompilationId=$id "$@" >>"$work/log" 2>&1)
  end=$(date +%s.%N)
  # the compiler server this run started, and only it
  pgrep -f -- "-pipename:$id" | xargs -r kill
  echo "$end - $start" | bc
}

game() { cold "$work/game" dotnet run --project src/Desktop -c Release -- --seconds 0.1 --data-dir "$work/data"; }
bare() { cold "$work/bare" dotnet run -c Release; }

game >/dev/null
bare >/dev/null
for ((i = 0; i < runs; i++)); do
  echo "$(game) $(bare)"
done >"$work/times"

awk -v runs="$runs" '
  function med(a, n,   i, j, t) {
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  { g[NR] = $1; b[NR] = $2; r[NR] = $1 / $2 }
  END {
    printf "first dotnet run, cold (%d pairs; wall seconds, min / median / max)\n", NR
    printf "  the game     %.2f / %.2f / %.2f\n", minof(g), med(g, NR), maxof(g)
    printf "  bare Raylib  %.2f / %.2f / %.2f\n", minof(b), med(b, NR), maxof(b)
    printf "  ratio        %.2f / %.2f / %.2f (pair by pair)\n", minof(r), med(r, NR), maxof(r)
  }
  function minof(a,   i, m) { m = a[1]; for (i in a) if (a[i] < m) m = a[i]; return m }
  function maxof(a,   i, m) { m = a[1]; for (i in a) if (a[i] > m) m = a[i]; return m }' "$work/times"
