#!/usr/bin/env bash
# Frame times in the window, side by side: the bare Raylib program (bench/BareRaylib), the render-bench
# scene, the same scene without colliders, and the agency scene. Each round runs every program once, in
# turn, so a change of load on the machine hits all of them alike; the summary takes each program's median
# over the rounds. Needs xvfb-run. Usage: bench/render-compare.sh [frames per run] [rounds]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
rounds=${2:-3}

dotnet build -c Release app -nologo -v q > /dev/null
dotnet build -c Release bench/BareRaylib -nologo -v q > /dev/null
app=app/bin/Release/net10.0/AgencyApp.dll
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# The median frame time (ms) a run printed.
median() { sed -n 's/^Frame time: median \([0-9.]*\) ms.*/\1/p'; }
window() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@" 2>/dev/null; }
scene() { XDG_DATA_HOME="$data" AGENCY_FRAME_TIMES=1 window dotnet "$app" --scene "$1" --frames "$frames" | median; }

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
b=$(echo "${all[bare]}" | mid)
s=$(echo "${all[render-bench]}" | mid)
n=$(echo "${all[render-bench-no-colliders]}" | mid)
a=$(echo "${all[agency]}" | mid)
echo
echo "Median frame time over $rounds rounds of $frames frames (the first 60 of each run are warm-up):"
printf '  bare Raylib program          %7s ms\n' "$b"
printf '  render-bench                 %7s ms   %s x the bare program\n' "$s" "$(awk -v x="$s" -v y="$b" 'BEGIN {printf "%.2f", x / y}')"
printf '  render-bench-no-colliders    %7s ms   %s x the bare program\n' "$n" "$(awk -v x="$n" -v y="$b" 'BEGIN {printf "%.2f", x / y}')"
printf '  agency                       %7s ms\n' "$a"
echo "Load average while measuring: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
