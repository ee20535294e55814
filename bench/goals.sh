#!/usr/bin/env bash
# The frame and start-up goals in one run: island 1 at the start point with the HUD on 1, 2, 4 and the default
# count of software-rasteriser threads, the night storm with eight point lights on the same counts, 200 and 500
# creatures in view, 10,000 trees on the island, bytes allocated per drawn frame, and the
# first frame after start. Each figure is printed beside its goal, and beside the figure of another build when
# one is given (BEFORE=path/to/an/older/Driftwood.Bench.dll), measured in turn with this one so that the
# machine's load falls on both alike. Needs Xvfb. PUBLISHED=dir also times a `dotnet publish -r linux-x64 --self-contained` copy (through its own launcher).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Driftwood.Bench -c Release -nologo -v quiet >/dev/null
NOW=bench/Driftwood.Bench/bin/Release/net10.0/Driftwood.Bench.dll
FRAMES=${FRAMES:-600}

run() { # bench-dll threads args...
  local dll=$1 threads=$2; shift 2
  if [ "$threads" = default ]; then env -u LP_NUM_THREADS xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" "$@" 2>/dev/null
  else LP_NUM_THREADS=$threads xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" "$@" 2>/dev/null; fi
}
fps() { grep -o '[0-9.]* fps' | head -1 | cut -d' ' -f1; }
row() { # label goal threads args...
  local label=$1 goal=$2 threads=$3; shift 3
  local out now before=""
  out=$(run "$NOW" "$threads" game "frames=$FRAMES" "$@")
  now=$(echo "$out" | fps)
  if [ -n "${BEFORE:-}" ]; then before=$(run "$BEFORE" "$threads" game "frames=$FRAMES" "$@" | fps); fi
  printf '%-44s goal %-8s now %6s fps' "$label" "$goal" "$now"
  [ -n "$before" ] && printf '   before %6s fps   ratio %s' "$before" "$(echo "scale=2; $now / $before" | bc)"
  echo
  LAST="$out"
}

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores"
for t in 1 2 4 default; do row "island 1, start point, HUD, $t threads" "≥ 60" "$t"; done
echo "$LAST" | sed -n 's/^  allocated/  island 1, default threads: allocated/p'
# the heaviest scene: night, a storm with rain and lightning, eight point lights round the player, the HUD
storm() { run "$1" "$2" weather "frames=$FRAMES" headless=0 | sed -n 's/.*point lights: \([0-9.]*\) ms.*/\1/p'; }
for t in 1 2 4 default; do
  now=$(storm "$NOW" "$t")
  printf '%-44s goal %-8s now %6s fps' "night storm, 8 lights, rain, HUD, $t threads" "≥ 60" "$(echo "scale=1; 1000 / $now" | bc)"
  if [ -n "${BEFORE:-}" ]; then
    before=$(storm "$BEFORE" "$t")
    printf '   before %6s fps   ratio %s' "$(echo "scale=1; 1000 / $before" | bc)" "$(echo "scale=2; $before / $now" | bc)"
  fi
  echo
done
row "200 creatures in view, default threads" "≥ 60" default creatures=200
echo "$LAST" | sed -n 's/^  allocated/  200 creatures: allocated/p'
row "500 creatures in view, default threads" "≥ 30" default creatures=500
echo "$LAST" | sed -n 's/^  per frame: /  500 creatures: /p'
row "10,000 trees on island 1, default threads" "≥ 60" default trees=10000
row "10,000 trees, widest zoom, default threads" "≥ 60" default trees=10000 zoom=1
echo "$LAST" | sed -n 's/^  per frame: /  10,000 trees, widest zoom: /p'

startup() { xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$@" 2>/dev/null | tail -1; }
echo "first frame (goal ≤ 500 ms median):"
echo "  now:    $(startup "$NOW" startup 7)"
[ -n "${BEFORE:-}" ] && echo "  before: $(startup "$BEFORE" startup 7)"
if [ -n "${PUBLISHED:-}" ]; then echo "  published: $(startup "$NOW" startup 7 Level1 "$PUBLISHED/Driftwood.dll")"; fi
