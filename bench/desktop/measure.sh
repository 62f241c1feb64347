#!/usr/bin/env bash
# Start-up, CPU and memory of the game's window against a bare raylib window that only clears the screen,
# side by side under one virtual display. Usage: bench/desktop/measure.sh [runs] [seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
seconds=${2:-10}

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -x /usr/bin/time ] || need+=(time)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

out=$(mktemp -d /tmp/penguin-measure.XXXXXX)
echo "building Release into $out"
dotnet build src/Game -c Release -o "$out/game" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
# The same game compiled ahead of time (ReadyToRun), as a shipped build would be.
dotnet publish src/Game -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/game-r2r" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }
dotnet build bench/desktop/BareWindow -c Release -o "$out/bare" --nologo -v quiet >"$out/build.log" || { cat "$out/build.log"; exit 1; }

cat > "$out/one.sh" <<'INNER'
#!/usr/bin/env bash
# one.sh NAME RESULTFILE COMMAND...: one run; appends "first_ms cpu_s peak_kib late_percent" to RESULTFILE.
set -euo pipefail
name=$1; result=$2; shift 2
log=$(mktemp); tv=$(mktemp)
start=$(date +%s.%N)
PENGUIN_COVE_FIRST_FRAME_MARKER=1 /usr/bin/time -v -o "$tv" "$@" >/dev/null 2>"$log" || { echo "$name failed:"; cat "$log"; exit 1; }
marker=$(awk '/^FIRST_FRAME /{print $2; exit}' "$log")
[ -n "$marker" ] || { echo "$name printed no first-frame marker"; cat "$log"; exit 1; }
first=$(awk -v a="$start" -v b="$marker" 'BEGIN{printf "%.1f", (b-a)*1000}')
cpu=$(awk -F': ' '/User time/{u=$2} /System time/{s=$2} END{printf "%.2f", u+s}' "$tv")
peak=$(awk -F': ' '/Maximum resident set size/{print $2}' "$tv")
# Frames that took more than 1.5/60 s, from the game's own count (the bare window prints none).
late=$(awk '/^FRAMES /{ if ($2 > 0) printf "%.1f", 100*$4/$2; exit }' "$log")
echo "$first $cpu $peak ${late:-0}" >> "$result"
rm -f "$log" "$tv"
INNER
chmod +x "$out/one.sh"

cat > "$out/all.sh" <<INNER
#!/usr/bin/env bash
set -euo pipefail
for i in \$(seq 1 $runs); do
  # Alternate, so that a slow moment of the machine hits both alike.
  "$out/one.sh" bare "$out/bare.txt" dotnet "$out/bare/BareWindow.dll" $seconds
  rm -rf "$out/data"
  "$out/one.sh" game "$out/game.txt" dotnet "$out/game/PenguinCove.dll" --seconds $seconds --data-dir "$out/data"
  rm -rf "$out/data"
  "$out/one.sh" game-r2r "$out/game-r2r.txt" dotnet "$out/game-r2r/PenguinCove.dll" --seconds $seconds --data-dir "$out/data"
  rm -rf "$out/data"
  "$out/one.sh" demo "$out/demo.txt" dotnet "$out/game/PenguinCove.dll" --scene Demo --seconds $seconds --data-dir "$out/data"
  rm -rf "$out/data"
  "$out/one.sh" demo-r2r "$out/demo-r2r.txt" dotnet "$out/game-r2r/PenguinCove.dll" --scene Demo --seconds $seconds --data-dir "$out/data"
done
INNER
chmod +x "$out/all.sh"
xvfb-run -a -s "-screen 0 1280x800x24" "$out/all.sh"

median() { sort -n | awk '{a[NR]=$1} END{ if (NR%2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
col() { awk -v c="$2" '{print $c}' "$1" | median; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN{printf "%.2f", a/b}'; }
mib() { awk -v a="$1" 'BEGIN{printf "%.1f", a/1024}'; }
bf=$(col "$out/bare.txt" 1); bc=$(col "$out/bare.txt" 2); bm=$(col "$out/bare.txt" 3)
echo
echo "medians of $runs runs, ${seconds} s of frames each, 1280x720 at 60 fps under Xvfb"
echo "game: the default scene; demo: --scene Demo; -r2r: the ReadyToRun build"
printf '%-12s %16s %16s %18s %14s\n' "" "first frame ms" "CPU s / ${seconds} s" "peak memory MiB" "late frames %"
printf '%-12s %16s %16s %18s\n' "bare window" "$bf" "$bc" "$(mib "$bm")"
for variant in game game-r2r demo demo-r2r; do
  gf=$(col "$out/$variant.txt" 1); gc=$(col "$out/$variant.txt" 2); gm=$(col "$out/$variant.txt" 3); gl=$(col "$out/$variant.txt" 4)
  printf '%-12s %16s %16s %18s %14s\n' "$variant" "$gf" "$gc" "$(mib "$gm")" "$gl"
  printf '%-12s %16s %16s %18s\n' "  ratio" "$(ratio "$gf" "$bf")" "$(ratio "$gc" "$bc")" "$(ratio "$gm" "$bm")"
done
printf '%-12s %16s %16s %18s\n' "goal" "<= 1.3" "<= 1.5" "<= 1.5"
echo "raw runs (first_ms cpu_s peak_kib late_percent): $out/*.txt"
