#!/usr/bin/env bash
# The render command as a tool, measured as whole cold processes: 120 s and 600 s of theme 1 with seven
# sounds, RUNS times each (default 3), each a new process of the Release build (ReadyToRun) on a data
# folder of its own whose clip cache the first render (timed apart: it synthesizes the theme and stores
# it) has filled. Prints each process's wall time, its speed against real time and its peak resident
# memory, and fails when 600 s take more than 1/300 of their length (SPEED_BUDGET sets the factor) or
# when the 600 s render holds over 10 % more memory than the 120 s one (the mix must go to the file as it
# is made, not be held).
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
cd "$here/../.."
runs=${RUNS:-3}
speed_budget=${SPEED_BUDGET:-300}

dotnet build -c Release -v q --nologo src/Loopfolk.App/Loopfolk.App.csproj >&2
app=src/Loopfolk.App/bin/Release/net10.0/loopfolk
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Prints "WALL_SECONDS PEAK_MB" for one render of $1 seconds.
render_once() {
  local start end peak
  start=$(date +%s.%N)
  peak=$(python3 "$here/../memory/peak.py" "$app" render --theme 1 --place 0:0,1:1,2:2,3:3,6:4,7:5,9:6 \
    --seconds "$1" --out "$work/mix.wav" --data-dir "$work/data" 2>&1 >/dev/null | sed -n 's/^PEAK_MB //p')
  end=$(date +%s.%N)
  echo "$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.3f", b - a }') $peak"
}

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

read -r w p <<<"$(render_once 10)" # the theme's clips are made and cached; the disk cache is warmed
printf '  10 s of mix, clips not yet cached: whole process %6.2f s, peak %s MB\n' "$w" "$p"
failed=0
declare -A wall peak
for seconds in 120 600; do
  walls=() peaks=()
  for ((i = 0; i < runs; i++)); do
    read -r w p <<<"$(render_once "$seconds")"
    walls+=("$w") peaks+=("$p")
  done
  wall[$seconds]=$(median "${walls[@]}")
  peak[$seconds]=$(median "${peaks[@]}")
  printf '%4s s of mix: whole process %6.2f s (%4.0fx real time), peak %s MB   runs: %s\n' "$seconds" "${wall[$seconds]}" \
    "$(awk -v s="$seconds" -v w="${wall[$seconds]}" 'BEGIN { print s / w }')" "${peak[$seconds]}" "${walls[*]}"
done
awk -v w="${wall[600]}" -v b="$speed_budget" 'BEGIN { exit !(600 / w >= b) }' \
  || { echo "600 s rendered at under ${speed_budget}x real time" >&2; failed=1; }
awk -v a="${peak[600]}" -v b="${peak[120]}" 'BEGIN { exit !(a <= b * 1.1) }' \
  || { echo "the 600 s render holds more memory than the 120 s one" >&2; failed=1; }
exit $failed
