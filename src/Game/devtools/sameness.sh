#!/usr/bin/env bash
# Shows that a change of the code's shape changed nothing for the player. "record" plays, on the current checkout,
# the balance simulator (24 hours, seeds 1-3, each policy) and every review tour in the three languages, and keeps
# what they leave: progress.csv, the tours' dump-ui files, the saved game exported after each tour, and the
# screenshots. "compare" then says which of those differ from another recording: the texts byte for byte, the
# screenshots by the share of pixels that moved more than a rounding step.
#   src/Game/devtools/sameness.sh record OUT
#   src/Game/devtools/sameness.sh compare BASE OUT
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../../.." && pwd)

record() {
  local out
  out=$(realpath -m "${1:?output folder}")
  rm -rf "$out" && mkdir -p "$out/sim" "$out/tours"
  dotnet build "$repo/src/Desktop" -c Release -nologo >"$out/build.log" 2>&1 || { echo "the build failed, see $out/build.log" >&2; exit 1; }
  local game=(dotnet "$repo/src/Desktop/bin/Release/net10.0/vexaldin.dll")
  local pids=()
  for policy in greedy weapons even; do
    for seed in 1 2 3; do
      local dir=$out/sim/$policy-$seed
      mkdir -p "$dir"
      (cd "$dir" && "${game[@]}" --simulate 24 --seed "$seed" --policy "$policy" --out run --data-dir data >log.txt 2>&1 &&
        mv run/progress.csv . && rm -rf run data) &
      pids+=($!)
    done
  done
  # the tours of one language share their data folders, so each language runs in turn beside the others
  for lang in ko en ja; do
    (
      TOUR_FIXED_FRAMES=1 "$here/all-tours.sh" "$lang" "$out/tours/$lang" >"$out/tours/$lang.log" 2>&1
      for data in "$out/tours/$lang"/data-*; do
        [[ -d $data ]] || continue
        "${game[@]}" --data-dir "$data" --export-save >"$out/tours/$lang/${data##*/data-}.save" 2>/dev/null || true
      done
    ) &
    pids+=($!)
  done
  local failed=0
  for p in "${pids[@]}"; do wait "$p" || failed=1; done
  ((failed == 0)) || echo "some runs failed; see the logs under $out" >&2
  # what a run writes about its own timing, paths and the wall clock is not the player's
  find "$out/tours" \( -name '*.log' -o -name 'log*.txt' -o -name 'build.log' \) -delete
  find "$out/tours" -maxdepth 2 -type d -name 'data-*' -prune -exec rm -rf {} +
  rm -rf "$out/tours"/*/cloud
  echo "recorded into $out: $(find "$out/sim" -name progress.csv | wc -l) simulations, $(find "$out/tours" -name '*.tsv' | wc -l) dumps, $(find "$out/tours" -name '*.save' | wc -l) saves, $(find "$out/tours" -name '*.png' | wc -l) screenshots"
}

# the development run's debug line shows the frame's own timing, and the scores' dates are the wall clock's
steady() { sed -E -e 's/^(Canvas\/DebugText\t.*\t)[^\t]*$/\1(timing)/' -e 's/[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9]{2}:[0-9]{2}/(date)/g' "$1"; }

compare() {
  local base out
  base=$(realpath "${1:?base recording}")
  out=$(realpath "${2:?new recording}")
  local same=0 differ=0 missing=0 pictures=0 moved=0
  while IFS= read -r rel; do
    local a=$base/$rel b=$out/$rel
    if [[ ! -e $b ]]; then
      echo "missing: $rel"
      missing=$((missing + 1))
    elif [[ $rel == *.png ]]; then
      pictures=$((pictures + 1))
      # pixels that moved by more than a few rounding steps; 0.05 % of the frame is a few glyph edges
      local n total
      n=$(command compare -metric AE -fuzz 3% "$a" "$b" null: 2>&1 >/dev/null | cut -d' ' -f1 || true)
      total=$(identify -format '%[fx:w*h]' "$a")
      if [[ ! $n =~ ^[0-9.e+]+$ ]] || awk -v n="$n" -v t="$total" 'BEGIN { exit !(n > t * 0.0005) }'; then
        echo "picture differs: $rel ($n of $total pixels)"
        moved=$((moved + 1))
      fi
    elif [[ $rel == *.tsv ]] && cmp -s <(steady "$a") <(steady "$b"); then
      same=$((same + 1))
    elif cmp -s "$a" "$b"; then
      same=$((same + 1))
    else
      echo "differs: $rel"
      differ=$((differ + 1))
    fi
  done < <(cd "$base" && find sim tours -type f \( -name '*.csv' -o -name '*.tsv' -o -name '*.save' -o -name '*.png' \) ! -name '*.plain.png' | sort)
  while IFS= read -r rel; do
    [[ -e $base/$rel ]] || echo "new: $rel"
  done < <(cd "$out" && find sim tours -type f \( -name '*.csv' -o -name '*.tsv' -o -name '*.save' -o -name '*.png' \) ! -name '*.plain.png' | sort)
  echo "texts: $same the same, $differ differ, $missing missing; pictures: $pictures, $moved differ"
  ((differ == 0 && missing == 0 && moved == 0))
}

case ${1:-} in
  # the dates a run shows and saves start at one moment and move with the game's time, not the wall clock's
  record) export VEXALDIN_CLOCK_START=2026-01-01T12:00:00; record "${2:-}" ;;
  compare) compare "${2:-}" "${3:-}" ;;
  *) echo "usage: $0 record OUT | compare BASE OUT" >&2; exit 2 ;;
esac
