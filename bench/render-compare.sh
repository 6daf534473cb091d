#!/usr/bin/env bash
# Frame times in the window, side by side: the bare Raylib program (bench/BareRaylib), the render-bench
# scene, the same scene without colliders, and the agency scene. Each round runs every program once, in
# turn, so a change of load on the machine hits all of them alike; the summary gives each program's best
# and median run (each run's figure is its median frame time) and their ratios to the bare program.
# Needs xvfb-run. Usage: bench/render-compare.sh [frames per run] [rounds]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
rounds=${2:-3}

dotnet build -c Release app -nologo -v q > /dev/null
dotnet build -c Release bench/BareRaylib -nologo -v q > /dev/null
app=app/bin/Release/net10.0/AgencyApp.dll
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll
data=$(mktemp -d)
load_before=$(cut -d' ' -f1-3 /proc/loadavg)
trap 'rm -rf "$data"' EXIT

# The median frame time (ms) a run printed.
median() { sed -n 's/^Frame time: median \([0-9.]*\) ms.*/\1/p'; }
window() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@" 2>/dev/null; }
# A scene's median; its allocation line is kept in $data/<scene>.alloc.
scene() {
    XDG_DATA_HOME="$data" AGENCY_FRAME_TIMES=1 window dotnet "$app" --scene "$1" --frames "$frames" > "$data/$1.out" || true
    grep '^Allocated' "$data/$1.out" > "$data/$1.alloc" || true
    median < "$data/$1.out"
}

names=(bare render-bench render-bench-no-colliders agency)
declare -A all
printf '%-6s %10s %14s %27s %8s\n' round bare render-bench render-bench-no-colliders agency
for ((r = 1; r <= rounds; r++)); do
    b=$(window dotnet "$bare" "$frames" | median)
    s=$(scene render-bench)
    n=$(scene render-bench-no-colliders)
    a=$(scene agency)
    all[bare]+="$b "; all[render-bench]+="$s "; all[render-bench-no-colliders]+="$n "; all[agency]+="$a "
    printf '%-6s %10s %14s %27s %8s\n' "$r" "$b" "$s" "$n" "$a"
done

mid() { tr ' ' '\n' | sed '/^$/d' | sort -g | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
low() { tr ' ' '\n' | sed '/^$/d' | sort -g | head -1; }
ratio() { awk -v x="$1" -v y="$2" 'BEGIN {printf "%.2f", x / y}'; }
echo
echo "Frame times over $rounds rounds of $frames frames (the first 60 of each run are warm-up). Other work on"
echo "the machine slows single runs unevenly; the best run of each program is the steadier figure."
printf '  %-28s %10s %8s %10s %8s\n' "" "best" "ratio" "median" "ratio"
bb=$(echo "${all[bare]}" | low); bm=$(echo "${all[bare]}" | mid)
for name in "${names[@]}"; do
    l=$(echo "${all[$name]}" | low); m=$(echo "${all[$name]}" | mid)
    if [ "$name" = agency ]; then printf '  %-28s %7s ms %8s %7s ms %8s\n' "$name" "$l" "" "$m" ""
    else printf '  %-28s %7s ms %7sx %7s ms %7sx\n' "$name" "$l" "$(ratio "$l" "$bb")" "$m" "$(ratio "$m" "$bm")"; fi
done
echo "Managed allocation after warm-up (last round):"
for s in render-bench render-bench-no-colliders agency; do printf '  %-28s %s\n' "$s" "$(cat "$data/$s.alloc")"; done
echo "Load average (1, 5, 15 min) on $(nproc) cores: $load_before before, $(cut -d' ' -f1-3 /proc/loadavg) after"
