#!/usr/bin/env bash
# The release build: every package a player downloads, into dist/, from a clean checkout with only the .NET SDK
# and the README's Debian packages. Usage: release/build.sh [VERSION]
# VERSION defaults to the <Version> of Directory.Build.props; another one is passed to the build as -p:Version.
# The four publishes run side by side, each in a build folder of its own (obj and bin apart, so their restores
# and builds cannot step on each other); the Windows one waits for the icons, which the Linux build draws.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
here=$root/release

props_version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
version=${1:-${props_version:-}}
if [[ -z $version ]]; then
  echo "release/build.sh: no VERSION given and no <Version> in Directory.Build.props" >&2
  exit 2
fi
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([.~+][0-9A-Za-z.~+]*)?$ ]]; then
  echo "release/build.sh: '$version' is not a version such as 1.2.3" >&2
  exit 2
fi
version_args=()
[[ $version != "$props_version" ]] && version_args=("-p:Version=$version")

build=$root/build/release
dist=$root/dist
rm -rf "$build" "$dist"
mkdir -p "$build/logs" "$dist"
start_all=$(date +%s.%N)
elapsed() { printf '%.1f' "$(echo "$(date +%s.%N) - $1" | bc)"; }

# One publish as the README's: self-contained, the game and the runtime compiled ahead as one image (the
# project's publish settings). Crossgen compiles for every one of the four targets from this machine.
publish() {
  local rid=$1; shift
  local t=$(date +%s.%N)
  if dotnet publish src/Desktop -c Release -r "$rid" --artifacts-path "$build/obj-$rid" -o "$build/$rid" \
       -nologo -v quiet "${version_args[@]}" "$@" </dev/null >"$build/logs/publish-$rid.log" 2>&1; then
    echo "published $rid in $(elapsed "$t") s"
  else
    echo "publish of $rid failed:" >&2
    tail -n 40 "$build/logs/publish-$rid.log" >&2
    return 1
  fi
}

pids=()
for rid in linux-x64 osx-arm64 osx-x64; do
  publish "$rid" & pids+=($!)
done
wait "${pids[0]}"

# The icons are drawn by the game's own art code.
icons=$build/icons
mkdir -p "$icons"
"$build/linux-x64/vexaldin" --write-icons "$icons" >"$build/logs/icons.log" 2>&1 || {
  echo "release/build.sh: the game could not write its icons:" >&2
  cat "$build/logs/icons.log" >&2
  exit 1
}
for f in vexaldin.ico vexaldin.icns vexaldin-{16,24,32,48,64,128,256,512}.png; do
  [[ -s $icons/$f ]] || { echo "release/build.sh: --write-icons wrote no $f" >&2; exit 1; }
done
publish win-x64 "-p:VexaldinIcon=$icons/vexaldin.ico" & pids+=($!)
for pid in "${pids[@]:1}"; do wait "$pid"; done

commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)
# Dates from the commit, so that two builds of one commit make the same files.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
export SOURCE_DATE_EPOCH=$epoch
release_date=$(date -u -d "@$epoch" +%Y-%m-%d)
fill() { # fill TEMPLATE: @VERSION@, @DATE@, @COMMIT@
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$release_date/g" -e "s/@COMMIT@/$commit/g" "$1"
}
# the runtime's LTTng tracing provider is loaded only when present; it would pull in liblttng-ust for nothing
rm -f "$build/linux-x64/libcoreclrtraceptprovider.so"

# the packages are made side by side too (xz and zip each keep one core busy)
t=$(date +%s.%N)
pack() { # pack NAME COMMAND...: run in the background, its output in the logs
  local name=$1; shift
  ( "$@" >"$build/logs/pack-$name.log" 2>&1 || { echo "packing $name failed:" >&2; cat "$build/logs/pack-$name.log" >&2; exit 1; } ) &
  pids+=($!)
}
pids=()
pack linux "$here/package-linux.sh" "$version" "$build" "$dist"

# Windows: the game's folder, zipped.
win=$build/zip/vexaldin-$version-win-x64
mkdir -p "$win"
cp -a "$build/win-x64/." "$win/"
fill "$here/windows/README.txt" | sed 's/$/\r/' >"$win/README.txt"
pack win-x64 sh -c 'cd "$1" && zip -qr -9 -X "$2" "$3"' - "$build/zip" "$dist/vexaldin-$version-win-x64.zip" "vexaldin-$version-win-x64"

# macOS: one Vexaldin.app for each processor, the game in Contents/MacOS beside its natives.
for rid in osx-arm64 osx-x64; do
  app=$build/zip/$rid/Vexaldin.app
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$build/$rid/." "$app/Contents/MacOS/"
  cp "$icons/vexaldin.icns" "$app/Contents/Resources/vexaldin.icns"
  fill "$here/macos/Info.plist" >"$app/Contents/Info.plist"
  chmod 755 "$app/Contents/MacOS/vexaldin"
  # zip keeps the Unix modes (the executable bit) in each entry
  pack "$rid" sh -c 'cd "$1" && zip -qr -9 -X -y "$2" Vexaldin.app' - "$build/zip/$rid" "$dist/vexaldin-$version-$rid.zip"
done
for pid in "${pids[@]}"; do wait "$pid"; done
echo "packaged in $(elapsed "$t") s"

(cd "$dist" && sha256sum -- *.deb *.tar.gz *.zip >SHA256SUMS)
echo "dist/ for $version (commit $commit) in $(elapsed "$start_all") s:"
(cd "$dist" && ls -l --block-size=K -- * | awk '{ print "  " $5 "  " $NF }')
