#!/usr/bin/env bash
# Where the window's memory goes: runs the shipping build and the bare raylib window under Xvfb, reads
# /proc/PID/smaps every 0.2 s, and prints the resident memory by what maps it, at the peak and at the end,
# with the moment of the peak and the game's own figures (textures held, rasterised pixels waiting at once).
#
# Usage: bench/desktop/memory.sh [scene] [seconds]
#   scene     start (a player's start, no --scene; the default), a scene name such as Gameplay1, or session:
#             bench/session.script from a start, ten minutes of play (its own dumps every 30 s)
#   SHIP=DIR  a shipping build to use instead of building one
#   KEEP=1    keeps the snapshots (the folder is printed at the end)
set -euo pipefail
cd "$(dirname "$0")/../.."
scene=${1:-start}
seconds=${2:-10}
out=$(mktemp -d /tmp/penguin-memory.XXXXXX)
[ -n "${KEEP:-}" ] || trap 'rm -rf "$out"' EXIT

. bench/ship.sh
ship=${SHIP:-}
if [ -z "$ship" ]; then
  echo "building the shipping build"
  ship_build . "$out/ship" >"$out/build.log" || { cat "$out/build.log"; exit 1; }
  ship=$out/ship
fi
# The bare window native, as the game ships, so that like is compared with like.
dotnet publish bench/desktop/BareWindow -c Release -r linux-x64 -o "$out/bare-ship" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }

cat > "$out/sample.sh" <<'INNER'
#!/usr/bin/env bash
# sample.sh DIR COMMAND...: runs the command, keeps a copy of its smaps every 0.2 s as DIR/MILLISECONDS
set -uo pipefail
dir=$1; shift
mkdir -p "$dir"
"$@" >"$dir/stdout" 2>"$dir/stderr" &
pid=$!
start=$(date +%s%N)
while kill -0 "$pid" 2>/dev/null; do
  ms=$((($(date +%s%N) - start) / 1000000))
  cat "/proc/$pid/smaps" >"$dir/$ms.smaps" 2>/dev/null || rm -f "$dir/$ms.smaps"
  sleep 0.2
done
wait "$pid"
INNER
chmod +x "$out/sample.sh"

data=$out/data
mkdir -p "$data"
printf '{"window.width": 1280, "window.height": 720, "window.x": 0, "window.y": 0}\n' >"$data/settings.json"
printf '1 dump\n3 dump\n%s dump\n%s quit\n' "$seconds" "$seconds" >"$out/run.script"
args=()
if [ "$scene" = session ]; then
  cp bench/session.script "$out/run.script"
  seconds=600
elif [ "$scene" != start ]; then
  args=(--scene "$scene")
fi
echo "running the game ($scene) and the bare window, $seconds s each"
xvfb-run -a -s "-screen 0 1280x800x24" "$out/sample.sh" "$out/game" $(ship_cmd "$ship") "${args[@]}" \
  --script "$out/run.script" --data-dir "$data"
xvfb-run -a -s "-screen 0 1280x800x24" "$out/sample.sh" "$out/bare" "$out/bare-ship/BareWindow" "$((seconds < 10 ? seconds : 10))"

# groups FILE: "group KiB" lines. The managed heap is the run of anonymous mappings around the largest one (the
# collector's reservation); other anonymous memory is native (malloc, textures on a software renderer, stacks).
groups() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / {
      n++; split($1, r, "-"); lo[n] = r[1]; hi[n] = r[2]; name[n] = $6
      for (i = 7; i <= NF; i++) name[n] = name[n] " " $i
      next
    }
    /^Size:/ { size[n] = $2 }
    /^Rss:/ { rss[n] = $2 }
    END {
      big = 0
      for (i = 1; i <= n; i++) if (name[i] == "" && (big == 0 || size[i] > size[big])) big = i
      first = big; last = big
      while (first > 1 && name[first - 1] == "" && hi[first - 1] == lo[first]) first--
      while (last < n && name[last + 1] == "" && lo[last + 1] == hi[last]) last++
      for (i = 1; i <= n; i++) {
        m = name[i]
        if (m == "") g = (i >= first && i <= last) ? "managed heap" : "native (anonymous)"
        else if (m ~ /libLLVM/) g = "LLVM (Mesa shader compiler)"
        else if (m ~ /dri|libGL|gallium|libEGL/) g = "Mesa and GL"
        else if (m ~ /Skia/) g = "Skia"
        else if (m ~ /\.r2r\.dll/) g = "ahead-of-time code (composite)"
        else if (m ~ /\/PenguinCove$/) g = "the game (native ahead-of-time)"
        else if (m ~ /\.dll$/) g = "assemblies"
        else if (m ~ /libcoreclr|libclr|libhost|libSystem|dotnet$/) g = "runtime"
        else if (m ~ /doublemapper/) g = "JIT-compiled code"
        else if (m == "[heap]") g = "malloc main heap"
        else if (m ~ /raylib/) g = "raylib"
        else g = "other libraries and files"
        t[g] += rss[i]
      }
      for (g in t) printf "%s\t%d\n", g, t[g]
    }' "$1"
}
total() { awk '/^Rss:/ { s += $2 } END { print s + 0 }' "$1"; }
peak_of() { # peak_of DIR: the snapshot with the most resident memory
  local best="" most=0 f r
  for f in "$1"/*.smaps; do
    r=$(total "$f")
    if [ "$r" -gt "$most" ]; then most=$r; best=$f; fi
  done
  echo "$best"
}
# last_of DIR: the last snapshot taken whole (one copied as the process ended is empty)
last_of() {
  local f
  for f in $(ls "$1"/*.smaps | sort -t/ -k"$(($(echo "$1" | tr -cd / | wc -c) + 2))" -n -r); do
    if grep -q '^Rss:' "$f"; then echo "$f"; return; fi
  done
}
ms_of() { basename "$1" .smaps; }

gp=$(peak_of "$out/game"); ge=$(last_of "$out/game"); bp=$(peak_of "$out/bare")
groups "$gp" | sort >"$out/gp"; groups "$ge" | sort >"$out/ge"; groups "$bp" | sort >"$out/bp"
echo
echo "resident memory by what maps it, MiB (game: $scene; its peak at $(ms_of "$gp") ms, end at $(ms_of "$ge") ms)"
printf '%-32s %10s %10s %10s %12s\n' "" "game peak" "game end" "bare" "peak - bare"
cut -f1 "$out/gp" "$out/ge" "$out/bp" | sort -u | while read -r g; do
  a=$(awk -F'\t' -v g="$g" '$1 == g { print $2 }' "$out/gp"); b=$(awk -F'\t' -v g="$g" '$1 == g { print $2 }' "$out/ge")
  c=$(awk -F'\t' -v g="$g" '$1 == g { print $2 }' "$out/bp")
  printf '%-32s %10.1f %10.1f %10.1f %12.1f\n' "$g" "$(echo "${a:-0}/1024" | bc -l)" "$(echo "${b:-0}/1024" | bc -l)" \
    "$(echo "${c:-0}/1024" | bc -l)" "$(echo "(${a:-0}-${c:-0})/1024" | bc -l)"
done
printf '%-32s %10.1f %10.1f %10.1f %12.1f\n' "total" "$(echo "$(total "$gp")/1024" | bc -l)" "$(echo "$(total "$ge")/1024" | bc -l)" \
  "$(echo "$(total "$bp")/1024" | bc -l)" "$(echo "($(total "$gp")-$(total "$bp"))/1024" | bc -l)"
echo
echo "the game's resident memory over the run (ms MiB):"
for f in $(ls "$out/game"/*.smaps | sort -t/ -k"$(($(echo "$out/game" | tr -cd / | wc -c) + 2))" -n); do
  printf '%s %.0f\n' "$(ms_of "$f")" "$(echo "$(total "$f")/1024" | bc -l)"
done | awk '{ printf "%s%s", (NR > 1 ? ", " : "  "), $1 " " $2 } END { print "" }' | fold -s -w 110
echo
echo "the game's dumps (at 1 s, 3 s and the end; a session's every 30 s): textures held, their bytes, the most rasterised bytes waiting at once:"
grep -o '"textures":[0-9]*,"textureBytes":[0-9]*,"peakRasterBytes":[0-9]*' "$out/game/stdout" | sed 's/^/  /' || echo "  (this build does not report them)"
[ -z "${KEEP:-}" ] || echo "snapshots: $out/game, $out/bare"
