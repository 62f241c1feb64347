#!/usr/bin/env bash
# The window's cost, side by side under one virtual display: start-up, CPU, peak memory and pixels drawn per
# frame of the game against two floors (a bare raylib window that only clears, and a bare program that draws
# as many screens of pixels as the game does), then the game's CPU while nobody uses it (unfocused, paused,
# a level paused behind its pause popup, minimised), and screenshots of the savings compared with plain drawing.
#
# Usage: bench/desktop/measure.sh [runs] [seconds]
#   BEFORE=REF     also measures the game as of git REF (built from `git archive`), in the same run
#   IDLE_SECONDS   seconds each quiet measure lasts (default 30)
#   SCENES         scenes to measure (default "start Gameplay1": start is a player's start, with no --scene)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
seconds=${2:-10}
idle=${IDLE_SECONDS:-30}
scenes=${SCENES:-start Gameplay1}
before=${BEFORE:-}

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -x /usr/bin/time ] || need+=(time)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
command -v twm >/dev/null 2>&1 || need+=(twm)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

out=$(mktemp -d /tmp/penguin-measure.XXXXXX)
# The builds and sources are most of a gigabyte a run; the figures and screenshots stay for a look afterwards.
trap 'rm -rf "$out/src" "$out/before-src" "$out/game" "$out/game-ship" "$out/before" "$out/before-ship" "$out/bare" "$out/diff" "$out/data" "$out/data-quiet"' EXIT
. bench/ship.sh
build() { # build NAME SOURCE_DIR: the Release build and the shipping build the README gives
  local name=$1 src=$2
  echo "building $name"
  dotnet build "$(program_dir "$src")" -c Release -o "$out/$name" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
  ship_build "$src" "$out/$name-ship" >"$out/build.log" || { cat "$out/build.log"; exit 1; }
  ship_cmd "$out/$name-ship" > "$out/$name-ship.cmd"
  echo "dotnet $out/$name/PenguinCove.dll" > "$out/$name.cmd"
}
# From a clean copy: an ahead-of-time build reused stale intermediate files once and crashed at start.
mkdir -p "$out/src"
tar --exclude=.git --exclude=bin --exclude=obj -cf - . | tar -xf - -C "$out/src"
build game "$out/src"
variants="game game-ship"
if [ -n "$before" ]; then
  mkdir -p "$out/before-src"
  git archive "$before" | tar -x -C "$out/before-src"
  build before "$out/before-src"
  variants="before before-ship $variants"
fi
dotnet build bench/desktop/BareWindow -c Release -o "$out/bare" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
dotnet build bench/desktop/ImageDiff -c Release -o "$out/diff" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
# Windows placed without asking, and the fonts every X server has (twm gives up without its usual ones).
printf 'RandomPlacement\nUsePPosition "on"\n' > "$out/twmrc"
for f in TitleFont ResizeFont MenuFont IconFont IconManagerFont; do printf '%s "fixed"\n' "$f" >> "$out/twmrc"; done

cat > "$out/one.sh" <<'INNER'
#!/usr/bin/env bash
# one.sh NAME RESULTFILE DATADIR COMMAND...: one run; appends "first_ms cpu_s peak_kib late_percent screens
# blended_screens" to RESULTFILE (the last two "-" when the build does not count pixels).
set -euo pipefail
name=$1; result=$2; data=$3; shift 3
log=$(mktemp); tv=$(mktemp); stdout=$(mktemp)
if [ "$data" != - ]; then
  # The window the bare one opens, whatever the virtual screen.
  rm -rf "$data"; mkdir -p "$data"
  printf '{"window.width": 1280, "window.height": 720, "window.x": 0, "window.y": 0}\n' > "$data/settings.json"
fi
start=$(date +%s.%N)
PENGUIN_COVE_FIRST_FRAME_MARKER=1 /usr/bin/time -v -o "$tv" "$@" >"$stdout" 2>"$log" || { echo "$name failed:"; cat "$log"; exit 1; }
marker=$(awk '/^FIRST_FRAME /{print $2; exit}' "$log")
[ -n "$marker" ] || { echo "$name printed no first-frame marker"; cat "$log"; exit 1; }
first=$(awk -v a="$start" -v b="$marker" 'BEGIN{printf "%.1f", (b-a)*1000}')
cpu=$(awk -F': ' '/User time/{u=$2} /System time/{s=$2} END{printf "%.2f", u+s}' "$tv")
peak=$(awk -F': ' '/Maximum resident set size/{print $2}' "$tv")
# Frames that took more than 1.5/60 s, from the game's own count (the bare window prints none).
late=$(awk '/^FRAMES /{ if ($2 > 0) printf "%.1f", 100*$4/$2; exit }' "$log")
screens=$(grep -o '"averageScreens":[0-9.]*' "$stdout" | tail -1 | cut -d: -f2 || true)
blended=$(grep -o '"averageBlendedScreens":[0-9.]*' "$stdout" | tail -1 | cut -d: -f2 || true)
echo "$first $cpu $peak ${late:-0} ${screens:--} ${blended:--}" >> "$result"
rm -f "$log" "$tv" "$stdout"
INNER
chmod +x "$out/one.sh"

# The game's runs end with a dump, which carries its pixel counts.
printf '%s dump\n%s quit\n' "$seconds" "$seconds" > "$out/run.script"

echo "counting the game's pixels"
scene_args() { [ "$1" = start ] || echo "--scene $1"; }
pixels() { # pixels SCENE: "opaque blended" screens per frame of the shipping build
  rm -f "$out/pixels.txt"
  xvfb-run -a -s "-screen 0 1280x800x24" "$out/one.sh" pixels "$out/pixels.txt" "$out/data" \
    $(cat "$out/game-ship.cmd") $(scene_args "$1") --script "$out/run.script" --data-dir "$out/data"
  awk '{printf "%.3f %.3f", $5 - $6, $6}' "$out/pixels.txt"
}

for scene in $scenes; do
  read -r opaque blended <<<"$(pixels "$scene")"
  echo "$scene draws $opaque opaque and $blended blended screens a frame"
  echo "$opaque $blended" > "$out/floor-$scene.args"
  cat > "$out/all.sh" <<INNER
#!/usr/bin/env bash
set -euo pipefail
for i in \$(seq 1 $runs); do
  # Alternate, so that a slow moment of the machine hits every variant alike.
  "$out/one.sh" bare "$out/$scene-bare.txt" - dotnet "$out/bare/BareWindow.dll" $seconds
  # The floor draws with the game's two llvmpipe threads (the game sets that itself), so that only the drawing differs.
  LP_NUM_THREADS=2 "$out/one.sh" floor "$out/$scene-floor.txt" - dotnet "$out/bare/BareWindow.dll" $seconds $opaque $blended
  for v in $variants; do
    "$out/one.sh" \$v "$out/$scene-\$v.txt" "$out/data" \$(cat "$out/\$v.cmd") $(scene_args "$scene") --script "$out/run.script" --data-dir "$out/data"
  done
  PENGUIN_COVE_DRAW_ALL=1 "$out/one.sh" plain "$out/$scene-plain.txt" "$out/data" \$(cat "$out/game-ship.cmd") $(scene_args "$scene") --script "$out/run.script" --data-dir "$out/data"
done
INNER
  chmod +x "$out/all.sh"
  echo "measuring $scene: $runs runs of $seconds s each"
  xvfb-run -a -s "-screen 0 1280x800x24" "$out/all.sh"
done

# Quiet: after the first 3 s (and 5 s to settle) the CPU of the next IDLE_SECONDS, as a share of one core.
cat > "$out/quiet.sh" <<'INNER'
#!/usr/bin/env bash
# quiet.sh MODE CMDFILE OUTFILE: MODE is unfocused, paused, level (a level paused by its pause button) or
# minimised (that one needs a window manager).
set -euo pipefail
mode=$1; cmd=$(cat "$2"); result=$3; dir=$(dirname "$2"); idle=$IDLE
data="$dir/data-quiet"; rm -rf "$data"; mkdir -p "$data"
scene=()
case $mode in
  unfocused) printf '3 focus lost\n' > "$data/script" ;;
  paused) printf '3 pause on\n' > "$data/script" ;;
  level) printf '3 tap-object ButtonPause\n' > "$data/script"; scene=(--scene Gameplay1) ;;
  minimised) : > "$data/script"; twm -f "$dir/twmrc" >/dev/null 2>&1 & wm=$! ;;
esac
printf '%s quit\n' "$((3 + 5 + idle + 2))" >> "$data/script"
$cmd "${scene[@]}" --script "$data/script" --data-dir "$data" >/dev/null 2>"$data/log" &
pid=$!
sleep 3
if [ "$mode" = minimised ]; then
  for _ in 1 2 3 4 5; do wid=$(xdotool search --pid "$pid" 2>/dev/null | tail -1 || true); [ -n "$wid" ] && break; sleep 1; done
  [ -n "$wid" ] || { echo "no window to minimise"; kill "$pid"; exit 1; }
  xdotool windowminimize "$wid"
fi
tick=$(getconf CLK_TCK)
cpu() { awk -v t="$tick" '{print ($14 + $15) / t}' "/proc/$pid/stat"; }
sleep 5; a=$(cpu); sleep "$idle"; b=$(cpu)
wait "$pid"
[ -z "${wm:-}" ] || kill "$wm" 2>/dev/null || true
awk -v a="$a" -v b="$b" -v s="$idle" 'BEGIN{printf "%.2f\n", 100 * (b - a) / s}' >> "$result"
INNER
chmod +x "$out/quiet.sh"
# Back in focus: frames drawn in the 5 s after "focus gained".
printf '3 focus lost\n8 focus gained\n8.5 dump\n13.5 dump\n14 quit\n' > "$out/regain.script"
quiet_variants="game-ship"
[ -z "$before" ] || quiet_variants="before-ship game-ship"
for v in $quiet_variants; do
  echo "measuring $v while quiet: ${idle} s each"
  for mode in unfocused paused level minimised; do
    IDLE=$idle xvfb-run -a -s "-screen 0 1280x800x24" "$out/quiet.sh" "$mode" "$out/$v.cmd" "$out/quiet-$v-$mode.txt"
  done
  rm -rf "$out/data"; mkdir -p "$out/data"
  # Frames drawn where the build counts them, else frames stepped.
  xvfb-run -a -s "-screen 0 1280x800x24" $(cat "$out/$v.cmd") --script "$out/regain.script" --data-dir "$out/data" 2>/dev/null \
    | awk '{ n = match($0, /"render":\{"frames":[0-9]+/) ? substr($0, RSTART + 19, RLENGTH - 19) : ""; if (n == "" && match($0, /"frame":[0-9]+/)) n = substr($0, RSTART + 8, RLENGTH - 8); v[NR] = n }
           END { printf "%.0f\n", (v[2] - v[1]) / 5 }' > "$out/regain-$v.txt"
done

# Screenshots: the savings against plain drawing at one moment of a fixed-step run (same seed, same frame), in
# the rod level.
printf '3 screenshot %s\n3.1 quit\n' "$out/shot-saved.png" > "$out/shot-saved.script"
printf '3 screenshot %s\n3.1 quit\n' "$out/shot-plain.png" > "$out/shot-plain.script"
shot() { # shot DRAW_ALL SCRIPT
  rm -rf "$out/data"; mkdir -p "$out/data"
  printf '{"window.width": 1280, "window.height": 720, "window.x": 0, "window.y": 0}\n' > "$out/data/settings.json"
  xvfb-run -a -s "-screen 0 1280x800x24" env PENGUIN_COVE_FIXED_STEP=1 PENGUIN_COVE_DRAW_ALL="$1" \
    $(cat "$out/game-ship.cmd") --scene Gameplay1 --seed 1 --script "$2" --data-dir "$out/data" >/dev/null 2>&1
}
shot 0 "$out/shot-saved.script"
shot 1 "$out/shot-plain.script"

median() { sort -n | awk '{a[NR]=$1} END{ if (NR == 0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
col() { awk -v c="$2" '$c != "-" {print $c}' "$1" | median; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN{ if (a == "-" || b == "-" || b == 0) print "-"; else printf "%.2f", a/b }'; }
mib() { awk -v a="$1" 'BEGIN{printf "%.1f", a/1024}'; }
echo
echo "medians of $runs runs, ${seconds} s of frames each, 1280x720 at 60 fps under Xvfb (Mesa llvmpipe)"
echo "bare: a window that only clears; floor: a bare program drawing the game's screens of pixels"
echo "-ship: the README's shipping build; plain: the shipping build drawing everything (no pixel savings)"
[ -z "$before" ] || echo "before: the game as of $before"
for scene in $scenes; do
  echo
  echo "$( [ "$scene" = start ] && echo "a player's start (intro, splash, home screen)" || echo "scene $scene") (floor draws $(cat "$out/floor-$scene.args") opaque and blended screens a frame)"
  printf '%-12s %14s %14s %16s %8s %9s %13s %13s\n' "" "first frame ms" "CPU s / ${seconds} s" "peak memory MiB" "late %" "screens" "x bare" "x floor"
  bf=$(col "$out/$scene-bare.txt" 1); bc=$(col "$out/$scene-bare.txt" 2); bm=$(col "$out/$scene-bare.txt" 3)
  fc=$(col "$out/$scene-floor.txt" 2)
  for v in bare floor $variants plain; do
    f=$(col "$out/$scene-$v.txt" 1); c=$(col "$out/$scene-$v.txt" 2); m=$(col "$out/$scene-$v.txt" 3)
    l=$(col "$out/$scene-$v.txt" 4); s=$(col "$out/$scene-$v.txt" 5)
    printf '%-12s %14s %14s %16s %8s %9s %13s %13s\n' "$v" "$f" "$c" "$(mib "$m")" "$l" "$s" \
      "$(ratio "$f" "$bf")/$(ratio "$c" "$bc")/$(ratio "$m" "$bm")" "cpu $(ratio "$c" "$fc")"
  done
done
echo "(x bare: first frame / CPU / memory against the bare window; x floor: CPU against the drawing floor)"
echo "goals: first frame <= 1.3 x bare for the shipping build; peak memory <= 1.5 x bare"
echo
echo "quiet: % of one core over ${idle} s (after 5 s to settle); frames a second in the 5 s after focus returns"
printf '%-12s %10s %10s %13s %10s %14s\n' "" unfocused paused "level paused" minimised "back in focus"
for v in $quiet_variants; do
  printf '%-12s %10s %10s %13s %10s %14s\n' "$v" "$(cat "$out/quiet-$v-unfocused.txt")" "$(cat "$out/quiet-$v-paused.txt")" \
    "$(cat "$out/quiet-$v-level.txt")" "$(cat "$out/quiet-$v-minimised.txt")" "$(cat "$out/regain-$v.txt")"
done
echo "goal: at most 1% of one core while quiet; 60 frames a second back in focus"
echo
echo "screenshot with the savings against plain drawing (rod level, fixed steps, seed 1, frame 180):"
dotnet "$out/diff/ImageDiff.dll" "$out/shot-saved.png" "$out/shot-plain.png" || true
echo "raw runs (first_ms cpu_s peak_kib late_percent screens blended): $out/*.txt; screenshots: $out/shot-*.png"
