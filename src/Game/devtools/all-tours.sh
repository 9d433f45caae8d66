#!/usr/bin/env bash
# Runs every review tour in one language on a Release build, each on an Xvfb of its own, and leaves the
# screenshots and UI dumps under OUT/<tour>/ (the battle, devtools and services tours' first click picks the
# language; the monsters and upgrades tours import their profile of that language first).
#   src/Game/devtools/all-tours.sh ko|en|ja OUT [tour ...]    (tours: battle devtools services cloud-load monsters upgrades gallery legal)
# TOUR_FIXED_FRAMES=1 runs every tour on fixed frames (the same moments on any machine, under any load).
set -euo pipefail
lang=${1:?language: ko, en or ja}
out=$(realpath -m "${2:?output folder}")
shift 2
tours=${*:-battle devtools services cloud-load monsters upgrades gallery legal}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../../.." && pwd)
case $lang in ko) choice="640 313" ;; en) choice="640 405" ;; ja) choice="640 497" ;; *) echo "language: ko, en or ja" >&2; exit 2 ;; esac
mkdir -p "$out"
dotnet build "$repo/src/Desktop" -c Release -nologo >"$out/build.log" 2>&1 || { echo "the build failed, see $out/build.log" >&2; exit 1; }
game=(dotnet "$repo/src/Desktop/bin/Release/net10.0/vexaldin.dll")

window() { # folder, then the game's options
  local dir=$1; shift
  (cd "$dir" && LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" "${game[@]}" "$@" >run.log 2>&1) \
    || echo "$lang $(basename "$dir"): the run failed, see $dir/run.log" >&2
}

for t in $tours; do
  dir=$out/$t
  rm -rf "$dir" && mkdir -p "$dir"
  script=$here/$t-tour.script
  secs=$(grep -o -- '--seconds [0-9]*' "$script" | head -n 1 | cut -d' ' -f2 || true)
  case $t in
    battle | devtools | services | legal)
      # the tour's first line picks English; the same click on another language's button
      sed "0,/^frame 10 click 640 405/s//frame 10 click $choice/" "$script" >"$dir/tour.script"
      rm -rf "$out/data-$t"
      extra=()
      [[ $t == devtools ]] && extra=(--dev)
      [[ $t == services ]] && { rm -rf "$out/cloud"; mkdir -p "$out/cloud"; extra=(--cloud-dir "$out/cloud"); }
      window "$dir" "${extra[@]}" --fixed-frames --seed 1 --seconds "$secs" --data-dir "$out/data-$t" --script tour.script ;;
    cloud-load)
      # goes on from the services tour: another saved game over its records, then the cloud's come back
      [[ -d $out/data-services ]] || { echo "cloud-load needs the services tour first" >&2; exit 2; }
      "${game[@]}" --data-dir "$out/data-services" --import-save "$here/upgrades-tour.$lang.save" >"$dir/import.log"
      window "$dir" --fixed-frames --seed 1 --seconds 4 --data-dir "$out/data-services" --cloud-dir "$out/cloud" --script "$script" ;;
    monsters | upgrades)
      rm -rf "$out/data-$t"
      "${game[@]}" --data-dir "$out/data-$t" --import-save "$here/$t-tour.$lang.save" >"$dir/import.log"
      fixed=()
      [[ $t == monsters || -n ${TOUR_FIXED_FRAMES:-} ]] && fixed=(--fixed-frames)
      window "$dir" "${fixed[@]}" --seed 1 --seconds "$secs" --data-dir "$out/data-$t" --script "$script" ;;
    gallery)
      fixed=()
      [[ -n ${TOUR_FIXED_FRAMES:-} ]] && fixed=(--fixed-frames)
      window "$dir" "${fixed[@]}" --gallery --seconds 8 --data-dir "$out/data-$t" --script "$script" ;;
    *) echo "no tour named $t" >&2; exit 2 ;;
  esac
done
