#!/usr/bin/env bash
# Start-up to the first presented frame: the game's window against a bare raylib window, side by side.
# Builds Release, runs each program RUNS times (default 7, alternating) under xvfb-run and prints medians.
# Both print "First frame presented N ms after process start".
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
runs=${RUNS:-7}

dotnet build -c Release -v q --nologo src/Loopfolk.App/Loopfolk.App.csproj >&2
dotnet build -c Release -v q --nologo bench/Loopfolk.BareWindow/Loopfolk.BareWindow.csproj >&2
app=src/Loopfolk.App/bin/Release/net10.0/loopfolk
bare=bench/Loopfolk.BareWindow/bin/Release/net10.0/Loopfolk.BareWindow
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# xvfb-run takes a free display (-a), or the number in XVFB_DISPLAY (one of your own on a shared machine).
server=(-a)
[[ -n ${XVFB_DISPLAY:-} ]] && server=(-n "${XVFB_DISPLAY#:}")

first_frame_ms() {
  local out
  out=$(unset DISPLAY; timeout 60 xvfb-run "${server[@]}" -s "-screen 0 1280x1024x24" "$@" 2>&1) || true
  sed -n 's/.*First frame presented \([0-9]*\) ms after process start.*/\1/p' <<<"$out" | tail -1
}

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

first_frame_ms "$bare" 1 >/dev/null # warm the disk cache for both
first_frame_ms "$app" --frames 1 --data-dir "$data" >/dev/null
bare_ms=() app_ms=()
for ((i = 0; i < runs; i++)); do
  bare_ms+=("$(first_frame_ms "$bare" 10)")
  app_ms+=("$(first_frame_ms "$app" --frames 10 --data-dir "$data")")
done
for v in "${bare_ms[@]}" "${app_ms[@]}"; do
  [[ -n $v ]] || { echo "a run printed no first-frame time" >&2; exit 1; }
done

b=$(median "${bare_ms[@]}")
a=$(median "${app_ms[@]}")
echo "bare raylib window: median ${b} ms  (${bare_ms[*]})"
echo "loopfolk window:    median ${a} ms  (${app_ms[*]})"
awk -v a="$a" -v b="$b" 'BEGIN { r = a / b; printf "ratio: %.2f (budget 1.50)\n", r; exit !(r <= 1.5) }'
