#!/usr/bin/env bash
# The performance figures in one run, ours beside a bare raylib program: the drawn frame of each scene
# given (default: level 1-1 and the render showcase), launch to first level frame, and peak memory while
# the bot plays a level. Run from the repository root on a display:
#   xvfb-run -a -s "-screen 0 1280x720x24" tools/perf-table.sh [SCENE...]
# Figures only: nothing here passes or fails. Repeat on a shared machine and read the spread.
set -euo pipefail
cd "$(dirname "$0")/.."
# BENCH_DIR: a bench build to measure instead of this tree's (say, a copy kept from before a change)
if [ -z "${BENCH_DIR:-}" ]; then
  dotnet build -c Release -v q -nologo tools/Flingfall.Bench >/dev/null
  BENCH_DIR=tools/Flingfall.Bench/bin/Release/net10.0
fi
out=$BENCH_DIR
game=$BENCH_DIR/Flingfall
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"

scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(1-1 RenderShowcase)
"$out/Flingfall.Bench" render "${scenes[@]}" 2>/dev/null | grep '^render'

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)] " (" a[1] ".." a[NR] ")"}'; }
firsts=$(for i in 1 2 3 4 5; do "$game" --scene 1-1 --bench --frames 2 --data-dir "$data" 2>/dev/null | sed -n 's/^startup-ms first-frame=//p'; done)
bares=$(for i in 1 2 3 4 5; do "$out/Flingfall.Bench" bare-window 2>/dev/null | sed -n 's/^startup-ms first-frame=//p'; done)
echo "launch to first frame of 1-1: ours $(echo "$firsts" | median) ms, bare $(echo "$bares" | median) ms"

play=$("$game" --scene 1-1 --autoplay --bench --frames 1800 --data-dir "$data" 2>/dev/null || true)
bare_mem=$("$out/Flingfall.Bench" bare-window 2>/dev/null | sed -n 's/^memory //p')
echo "level 1-1 played 1800 frames: $(echo "$play" | grep -E '^(render-ms|memory)' | tr '\n' ' ') | bare: $bare_mem"
