#!/usr/bin/env bash
# The headless 61 s level: started straight in the fishing scene (--scene, as the home screen's play buttons
# would: the rod level "Gameplay1" and the net level "Gameplay2"), the wall-clock time of the frame loop alone
# (as the host reports it) and of the whole process, for the Release build and the README's shipping build. Each run
# has --seed 1 and a data folder of its own, new, as a player's first start has.
# Usage: [BEFORE=REF] bench/headless/measure.sh [runs] [seconds] [scene...]
#   BEFORE=REF   also measures the game as of git REF (built from `git archive`), taking turns with this one
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-9}
seconds=${2:-61}
shift $(( $# < 2 ? $# : 2 ))
scenes=("$@")
[ $# -eq 0 ] && scenes=(Gameplay1 Gameplay2)

before=${BEFORE:-}

out=$(mktemp -d /tmp/penguin-headless.XXXXXX)
. bench/ship.sh
# build NAME SOURCE: the Release build into $out/NAME and the shipping build into $out/NAME-ship
build() {
  echo "building $1 into $out"
  dotnet build "$(program_dir "$2")" -c Release -o "$out/$1" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
  ship_build "$2" "$out/$1-ship" >"$out/build.log" || { cat "$out/build.log"; exit 1; }
  echo "dotnet $out/$1/PenguinCove.dll" >"$out/$1.cmd"
  ship_cmd "$out/$1-ship" >"$out/$1-ship.cmd"
}
builds=(game game-ship)
if [ -n "$before" ]; then
  mkdir -p "$out/before-src"
  git archive "$before" | tar -x -C "$out/before-src"
  build before "$out/before-src"
  builds=(before before-ship game game-ship)
fi
build game .

# one BUILD SCENE: appends "loop_ms process_ms frames" to $out/BUILD-SCENE.txt
one() {
  rm -rf "$out/data"
  local start end log
  log=$(mktemp)
  start=$(date +%s%N)
  PENGUIN_COVE_LOOP_TIME=1 $(cat "$out/$1.cmd") --headless --seed 1 --scene "$2" --seconds "$seconds" --data-dir "$out/data" >/dev/null 2>"$log" \
    || { echo "$1 $2 failed:"; cat "$log"; exit 1; }
  end=$(date +%s%N)
  # A build from before the host printed its loop's time gives "-" for it.
  awk -v p="$(( (end - start) / 1000 ))" '/^LOOP_MS /{ loop = $2; frames = $4 }
    END { printf "%s %.1f %s\n", (loop == "" ? "-" : loop), p / 1000, (frames == "" ? "-" : frames) }' "$log" >> "$out/$1-$2.txt"
  rm -f "$log"
}

for i in $(seq 1 "$runs"); do
  # Alternate, so that a slow moment of the machine hits every build and scene alike.
  for scene in "${scenes[@]}"; do
    for build in "${builds[@]}"; do
      one "$build" "$scene"
    done
  done
done

median() { sort -n | awk '{a[NR]=$1} END{ if (NR == 0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.1f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
col() { awk -v c="$2" '$c != "-" {print $c}' "$1" | median; }
echo
echo "medians of $runs runs of a headless ${seconds} s level (--seed 1), $(awk 'NR==1{print $3}' "$out/game-${scenes[0]}.txt") frames"
printf '%-10s %-10s %14s %16s\n' "scene" "build" "frame loop ms" "whole process ms"
for scene in "${scenes[@]}"; do
  for build in "${builds[@]}"; do
    printf '%-10s %-10s %14s %16s\n' "$scene" "$build" "$(col "$out/$build-$scene.txt" 1)" "$(col "$out/$build-$scene.txt" 2)"
  done
done
printf '%-10s %-10s %14s %16s\n' "goal" "" "<= 60" "<= 200"
[ -z "$before" ] || echo "before: the game as of $before"
rm -rf "$out"
