#!/usr/bin/env bash
# The window's cost, side by side under one virtual display: start-up, CPU, peak memory and pixels drawn per
# frame of the game against floors built the way the game ships (a bare raylib window that only clears, and a
# bare program that draws the game's screens of pixels), an advert showing, then the game's CPU while nobody uses
# it (unfocused, paused, a level paused behind its pause popup, minimised), and screenshots of the savings
# compared with plain drawing.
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
# The screen starts black, so that a window's first picture shows as the first pixel that is not.
xvfb=(xvfb-run -a -s "-screen 0 1280x800x24 -br")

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
trap 'rm -rf "$out/src" "$out/before-src" "$out/game" "$out/game-ship" "$out/before-ship" "$out/bare" "$out/bare-ship" "$out/watch" "$out/diff" "$out/data" "$out/data-quiet" "$out"/*.cache' EXIT
. bench/ship.sh
build() { # build NAME SOURCE_DIR [ship-only]: the Release build and the shipping build the README gives
  local name=$1 src=$2
  echo "building $name"
  if [ -z "${3:-}" ]; then
    dotnet build "$(program_dir "$src")" -c Release -o "$out/$name" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
    echo "dotnet $out/$name/PenguinCove.dll" > "$out/$name.cmd"
  fi
  ship_build "$src" "$out/$name-ship" >"$out/build.log" || { cat "$out/build.log"; exit 1; }
  ship_cmd "$out/$name-ship" > "$out/$name-ship.cmd"
}
# From a clean copy: an ahead-of-time build reused stale intermediate files once and crashed at start.
mkdir -p "$out/src"
tar --exclude=.git --exclude=bin --exclude=obj -cf - . | tar -xf - -C "$out/src"
build game "$out/src"
variants="game game-ship"
ships="game-ship"
if [ -n "$before" ]; then
  mkdir -p "$out/before-src"
  git archive "$before" | tar -x -C "$out/before-src"
  build before "$out/before-src" ship-only
  variants="before-ship $variants"
  ships="before-ship game-ship"
fi
# The floors both ways: native, as the game ships (the goals are taken against these), and JIT-compiled.
dotnet build bench/desktop/BareWindow -c Release -o "$out/bare" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
dotnet publish bench/desktop/BareWindow -c Release -r linux-x64 -o "$out/bare-ship" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
dotnet build bench/desktop/ScreenWatch -c Release -o "$out/watch" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
dotnet build bench/desktop/ImageDiff -c Release -o "$out/diff" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
# Windows placed without asking, and the fonts every X server has (twm gives up without its usual ones).
printf 'RandomPlacement\nUsePPosition "on"\n' > "$out/twmrc"
for f in TitleFont ResizeFont MenuFont IconFont IconManagerFont; do printf '%s "fixed"\n' "$f" >> "$out/twmrc"; done

cat > "$out/one.sh" <<INNER
#!/usr/bin/env bash
# one.sh NAME RESULTFILE DATADIR WATCH_SECONDS COMMAND...: one run under the screen watch; appends "first_ms
# complete_ms steady_cores peak_kib late_percent screens blended_screens" to RESULTFILE ("-" where a build
# does not tell). DATADIR "-" is none; "advert" also sets the save up with no net left.
set -euo pipefail
watch=$out/watch/ScreenWatch.dll
INNER
cat >> "$out/one.sh" <<'INNER'
name=$1; result=$2; data=$3; watching=$4; shift 4
log=$(mktemp); tv=$(mktemp); stdout=$(mktemp); seen=$(mktemp)
if [ "$data" != - ]; then
  # The window the bare one opens, whatever the virtual screen.
  rm -rf "$data"; mkdir -p "$data"
  printf '{"window.width": 1280, "window.height": 720, "window.x": 0, "window.y": 0}\n' > "$data/settings.json"
  # Three rods and no net: the net level opens on its broken gear, and its video is the advert measured.
  [ "$name" != advert ] || printf '{"version": 1, "values": {"Data2": {"int": 3}}}\n' > "$data/store.json"
  # The pictures a build rasterised in its last run are kept, as a player's are: its first run starts cold.
  [ ! -d "$result.cache" ] || mv "$result.cache" "$data/picture-cache"
fi
PENGUIN_COVE_FIRST_FRAME_MARKER=1 dotnet "$watch" "$seen" "$watching" -- /usr/bin/time -v -o "$tv" "$@" >"$stdout" 2>"$log" \
  || { echo "$name failed:"; cat "$log"; exit 1; }
# The first picture on screen; the complete one is the first new picture after the game says it drew one
# (a floor's first picture is complete; a game that does not say has "-").
first=$(awk '/^start /{s=$2} /^change / && $3 == 1 {printf "%.1f", ($2-s)*1000; exit}' "$seen")
marker=$(awk '/^COMPLETE_FRAME /{print $2; exit}' "$log")
if [ -n "$marker" ]; then
  complete=$(awk -v m="$marker" '/^start /{s=$2} /^change / && $3 == 1 && $2 >= m {printf "%.1f", ($2-s)*1000; exit}' "$seen")
elif grep -q '^FIRST_FRAME ' "$log"; then complete=-; else complete=$first; fi
[ -n "$first" ] || { echo "$name showed nothing on screen"; exit 1; }
# CPU over steady play: the process's cores from the end of the watch to the end of the run.
cores=$(awk '/^cpu /{ if (!n++) { t0 = $2; c0 = $3 } t1 = $2; c1 = $3 } END { if (t1 > t0) printf "%.3f", (c1-c0)/(t1-t0); else print "-" }' "$seen")
peak=$(awk -F': ' '/Maximum resident set size/{print $2}' "$tv")
# Frames that took more than 1.5/60 s, from the game's own count (the bare window prints none).
late=$(awk '/^FRAMES /{ if ($2 > 0) printf "%.1f", 100*$4/$2; exit }' "$log")
screens=$(grep -o '"averageScreens":[0-9.]*' "$stdout" | tail -1 | cut -d: -f2 || true)
blended=$(grep -o '"averageBlendedScreens":[0-9.]*' "$stdout" | tail -1 | cut -d: -f2 || true)
echo "$first ${complete:--} $cores $peak ${late:-0} ${screens:--} ${blended:--}" >> "$result"
[ "$data" = - ] || [ ! -d "$data/picture-cache" ] || mv "$data/picture-cache" "$result.cache"
[ "$name" != advert ] || cp "$stdout" "$result.$(wc -l < "$result").dumps"
rm -f "$log" "$tv" "$stdout" "$seen"
INNER
chmod +x "$out/one.sh"

# The game's runs end with a dump, which carries its pixel counts.
printf '%s dump\n%s quit\n' "$seconds" "$seconds" > "$out/run.script"

echo "counting the game's pixels"
scene_args() { [ "$1" = start ] || echo "--scene $1"; }
pixels() { # pixels SCENE: "cleared opaque blended": whether a frame begins with a clear, and the screens of pixels besides
  rm -rf "$out/data"; mkdir -p "$out/data"
  printf '{"window.width": 1280, "window.height": 720, "window.x": 0, "window.y": 0}\n' > "$out/data/settings.json"
  "${xvfb[@]}" $(cat "$out/game-ship.cmd") $(scene_args "$1") --script "$out/run.script" --data-dir "$out/data" 2>/dev/null | tail -1 > "$out/pixels.txt"
  local all blended cleared
  all=$(grep -o '"averageScreens":[0-9.]*' "$out/pixels.txt" | cut -d: -f2)
  blended=$(grep -o '"averageBlendedScreens":[0-9.]*' "$out/pixels.txt" | cut -d: -f2)
  # The last frame tells whether the frames clear: then a screen of their opaque pixels is the clear.
  cleared=$(grep -o '"cleared":[a-z]*' "$out/pixels.txt" | cut -d: -f2)
  awk -v a="$all" -v b="$blended" -v c="$cleared" 'BEGIN { k = (c == "true") ? 1 : 0; printf "%d %.3f %.3f", k, a - b - k, b }'
}

for scene in $scenes; do
  read -r cleared opaque blended <<<"$(pixels "$scene")"
  echo "$scene: $([ "$cleared" = 1 ] && echo "a clear, ")$opaque opaque and $blended blended screens a frame"
  echo "$cleared $opaque $blended" > "$out/floor-$scene.args"
  cat > "$out/all.sh" <<INNER
#!/usr/bin/env bash
set -euo pipefail
for i in \$(seq 1 $runs); do
  # Alternate, so that a slow moment of the machine hits every variant alike.
  "$out/one.sh" bare-ship "$out/$scene-bare-ship.txt" - 3 "$out/bare-ship/BareWindow" $seconds
  # The floor draws with the game's two llvmpipe threads (the game sets that itself), so that only the drawing differs.
  LP_NUM_THREADS=2 "$out/one.sh" floor-ship "$out/$scene-floor-ship.txt" - 3 "$out/bare-ship/BareWindow" $seconds $cleared $opaque $blended
  "$out/one.sh" bare "$out/$scene-bare.txt" - 3 dotnet "$out/bare/BareWindow.dll" $seconds
  for v in $variants; do
    "$out/one.sh" \$v "$out/$scene-\$v.txt" "$out/data" 3 \$(cat "$out/\$v.cmd") $(scene_args "$scene") --script "$out/run.script" --data-dir "$out/data"
  done
  PENGUIN_COVE_DRAW_ALL=1 "$out/one.sh" plain "$out/$scene-plain.txt" "$out/data" 3 \$(cat "$out/game-ship.cmd") $(scene_args "$scene") --script "$out/run.script" --data-dir "$out/data"
done
INNER
  chmod +x "$out/all.sh"
  echo "measuring $scene: $runs runs of $seconds s each"
  "${xvfb[@]}" "$out/all.sh"
done

# An advert: the net level opens on its broken gear, the video is asked for at 2.5 s and shows from then on;
# its frames are counted between the dumps at 4 s and 9 s.
printf '2.5 tap-object ButtonWatchVideo\n4 dump\n9 dump\n9.1 quit\n' > "$out/advert.script"
cat > "$out/advert.sh" <<INNER
#!/usr/bin/env bash
set -euo pipefail
for i in \$(seq 1 $runs); do
  for v in $ships; do
    "$out/one.sh" advert "$out/advert-\$v.txt" "$out/data" 4 \$(cat "$out/\$v.cmd") --scene Gameplay2 --script "$out/advert.script" --data-dir "$out/data"
  done
done
INNER
chmod +x "$out/advert.sh"
echo "measuring an advert over the net level: $runs runs"
"${xvfb[@]}" "$out/advert.sh"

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
for v in $ships; do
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

# Screenshots at one moment of a fixed-step run (same seed, same frame): the rod level at frame 180, and the
# advert over the net level at frame 300; each build with its savings against this one drawing plainly.
shot() { # shot NAME VARIANT DRAW_ALL
  local name=$1 v=$2 plain=$3
  rm -rf "$out/data"; mkdir -p "$out/data"
  printf '{"window.width": 1280, "window.height": 720, "window.x": 0, "window.y": 0}\n' > "$out/data/settings.json"
  local args=(--scene Gameplay1)
  printf '3 screenshot %s\n3.1 quit\n' "$out/shot-$name.png" > "$out/shot.script"
  if [[ $name == advert* ]]; then
    printf '{"version": 1, "values": {"Data2": {"int": 3}}}\n' > "$out/data/store.json"
    args=(--scene Gameplay2)
    printf '2.5 tap-object ButtonWatchVideo\n5 screenshot %s\n5.1 quit\n' "$out/shot-$name.png" > "$out/shot.script"
  fi
  "${xvfb[@]}" env PENGUIN_COVE_FIXED_STEP=1 PENGUIN_COVE_DRAW_ALL="$plain" \
    $(cat "$out/$v.cmd") "${args[@]}" --seed 1 --script "$out/shot.script" --data-dir "$out/data" >/dev/null 2>&1
}
for moment in level advert; do
  shot "$moment-plain" game-ship 1
  for v in $ships; do shot "$moment-$v" "$v" 0; done
done

median() { sort -n | awk '{a[NR]=$1} END{ if (NR == 0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
col() { awk -v c="$2" '$c != "-" {print $c}' "$1" | median; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN{ if (a == "-" || b == "-" || b == 0) print "-"; else printf "%.2f", a/b }'; }
# pratio FILE COL BASE BASECOL: the median over runs of FILE's column against BASE's in the same round, which the
# machine's slow and fast moments hit alike (the medians of the columns themselves may come from different rounds).
pratio() {
  paste -d' ' <(awk -v c="$2" '{print $c}' "$1") <(awk -v c="$4" '{print $c}' "$3") \
    | awk '$1 != "-" && $2 != "-" && $2 > 0 {print $1 / $2}' | median | awk '{ if ($1 == "-") print "-"; else printf "%.2f", $1 }'
}
mib() { awk -v a="$1" 'BEGIN{ if (a == "-") print "-"; else printf "%.1f", a/1024}'; }
echo
echo "medians of $runs runs, ${seconds} s of frames each, 1280x720 at 60 fps under Xvfb (Mesa llvmpipe)"
echo "bare: a window that only clears; floor: a bare program drawing the game's screens of pixels; -ship: built"
echo "native, as the game ships (the goals are against bare-ship and floor-ship); plain: the shipping build drawing"
echo "everything (no pixel savings); first and complete: ms from the start to the first picture and to the first"
echo "complete one on screen; cores: CPU over steady play (from 3 s on), in cores"
[ -z "$before" ] || echo "before: the game as of $before"
for scene in $scenes; do
  echo
  echo "$( [ "$scene" = start ] && echo "a player's start (intro, splash, home screen)" || echo "scene $scene") (floor: $(cat "$out/floor-$scene.args"), clears, opaque and blended screens a frame)"
  printf '%-12s %8s %9s %7s %9s %7s %8s %9s %22s %9s\n' "" first complete cores "peak MiB" "late %" screens blended "x bare-ship f/c/mem" "x floor"
  bare=$out/$scene-bare-ship.txt; floor=$out/$scene-floor-ship.txt
  for v in bare-ship floor-ship bare $variants plain; do
    r=$out/$scene-$v.txt
    f=$(col "$r" 1); k=$(col "$r" 2); c=$(col "$r" 3); m=$(col "$r" 4)
    l=$(col "$r" 5); s=$(col "$r" 6); b=$(col "$r" 7)
    printf '%-12s %8s %9s %7s %9s %7s %8s %9s %22s %9s\n' "$v" "$f" "$k" "$c" "$(mib "$m")" "$l" "$s" "$b" \
      "$(pratio "$r" 1 "$bare" 1)/$(pratio "$r" 2 "$bare" 1)/$(pratio "$r" 4 "$bare" 4)" "$(pratio "$r" 3 "$floor" 3)"
  done
done
echo "(x bare-ship: first frame, complete picture and peak memory against the native bare window's first frame and"
echo " memory, x floor: steady CPU against the native drawing floor, each the median of the rounds' own ratios)"
echo "goals: first <= 1.2, complete <= 1.5, memory at a start <= 1.35 x bare-ship; CPU <= 1.05 x floor-ship;"
echo "       screens <= 1.2 in the steady rod level"
echo
echo "an advert over the net level, from 4 s to 9 s of a run (medians of $runs runs)"
printf '%-12s %10s %10s %8s %10s\n' "" screens blended fps cores
for v in $ships; do
  for d in "$out"/advert-$v.txt.*.dumps; do
    # Frames and pixel totals between the two dumps, from each dump's run averages.
    grep -o '"render":{[^}]*}' "$d" | awk -F'[:,]' '{ for (i = 1; i < NF; i++) { if ($i ~ /"frames"/) f[NR] = $(i+1); if ($i ~ /"averageScreens"/) s[NR] = $(i+1); if ($i ~ /"averageBlendedScreens"/) b[NR] = $(i+1) } }
      END { n = f[2] - f[1]; printf "%.3f %.3f %.1f\n", (s[2]*f[2] - s[1]*f[1]) / n, (b[2]*f[2] - b[1]*f[1]) / n, n / 5 }'
  done > "$out/advert-$v.frames"
  printf '%-12s %10s %10s %8s %10s\n' "$v" "$(col "$out/advert-$v.frames" 1)" "$(col "$out/advert-$v.frames" 2)" "$(col "$out/advert-$v.frames" 3)" "$(col "$out/advert-$v.txt" 3)"
done
echo "goal: screens <= 1.5 at 60 frames a second"
echo
echo "quiet: % of one core over ${idle} s (after 5 s to settle); frames a second in the 5 s after focus returns"
printf '%-12s %10s %10s %13s %10s %14s\n' "" unfocused paused "level paused" minimised "back in focus"
for v in $ships; do
  printf '%-12s %10s %10s %13s %10s %14s\n' "$v" "$(cat "$out/quiet-$v-unfocused.txt")" "$(cat "$out/quiet-$v-paused.txt")" \
    "$(cat "$out/quiet-$v-level.txt")" "$(cat "$out/quiet-$v-minimised.txt")" "$(cat "$out/regain-$v.txt")"
done
echo "goal: at most 1% of one core while quiet; 60 frames a second back in focus"
echo
echo "screenshots at fixed steps, seed 1 (the rod level at frame 180, an advert over the net level at frame 300):"
for moment in level advert; do
  for v in $ships; do
    printf '%-7s %-12s against plain drawing: %s\n' "$moment" "$v" "$(dotnet "$out/diff/ImageDiff.dll" "$out/shot-$moment-$v.png" "$out/shot-$moment-plain.png" || true)"
  done
  [ -z "$before" ] || printf '%-7s game-ship against before-ship: %s\n' "$moment" "$(dotnet "$out/diff/ImageDiff.dll" "$out/shot-$moment-game-ship.png" "$out/shot-$moment-before-ship.png" || true)"
done
echo "raw runs (first_ms complete_ms cores peak_kib late_percent screens blended): $out/*.txt; screenshots: $out/shot-*.png"
