#!/usr/bin/env bash
# Frame cost under the software renderer (Xvfb with Mesa's llvmpipe), side by side with a bare raylib
# window: CPU per frame of all the process's threads and of its main thread alone, over the last ten
# seconds of a bare window, of theme 1's stage with no sound placed and with seven (stage0.txt,
# stage7.txt), each at 60 frames a second and RUNS times (default 3, medians printed); then the draw
# benchmark's main-thread p99. Fails when seven sounds cost more than RATIO_BUDGET (2.5) times the bare
# window's CPU per frame, or when the draw benchmark's p99 is over P99_BUDGET_MS (4).
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
cd "$here/../.."
runs=${RUNS:-3}
ratio_budget=${RATIO_BUDGET:-2.5}
p99_budget=${P99_BUDGET_MS:-4}

dotnet build -c Release -v q --nologo src/Loopfolk.App/Loopfolk.App.csproj >&2
dotnet build -c Release -v q --nologo bench/Loopfolk.BareWindow/Loopfolk.BareWindow.csproj >&2
dotnet build -c Release -v q --nologo bench/Loopfolk.Benchmarks/Loopfolk.Benchmarks.csproj >&2
app=src/Loopfolk.App/bin/Release/net10.0/loopfolk
bare=bench/Loopfolk.BareWindow/bin/Release/net10.0/Loopfolk.BareWindow
benchmarks=bench/Loopfolk.Benchmarks/bin/Release/net10.0/Loopfolk.Benchmarks
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Prints "ALL_MS MAIN_MS" per frame for one run of the rest of the line under a virtual display.
per_frame() {
  local line
  line=$( (unset DISPLAY; timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" python3 "$here/cpu.py" "$@") 2>&1 >/dev/null | sed -n 's/^CPU //p' | tail -1)
  [[ -n $line ]] || { echo "a run printed no CPU figures: $*" >&2; exit 1; }
  awk '{ printf "%.2f %.2f", $1 / 60, $2 / 60 }' <<<"$line"
}

fresh_data() {
  rm -rf "$work/data" && mkdir -p "$work/data"
  echo '{"ints":{"loopfolk_intro_done":1},"floats":{},"strings":{}}' >"$work/data/prefs.json"
}

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

declare -A all main
for name in bare empty seven; do all[$name]="" main[$name]=""; done
for ((i = 0; i < runs; i++)); do
  read -r a m <<<"$(per_frame "$bare" 900)"
  all[bare]+="$a " main[bare]+="$m "
  fresh_data
  read -r a m <<<"$(per_frame "$app" --theme 1 --no-ads --script "$here/stage0.txt" --data-dir "$work/data")"
  all[empty]+="$a " main[empty]+="$m "
  fresh_data
  read -r a m <<<"$(per_frame "$app" --theme 1 --no-ads --script "$here/stage7.txt" --data-dir "$work/data")"
  all[seven]+="$a " main[seven]+="$m "
done

bare_all=$(median ${all[bare]})
failed=0
printf '%-28s %14s %14s %8s   %s\n' "CPU ms per frame at 60 fps" "all threads" "main thread" "x bare" "runs (all threads)"
for name in bare empty seven; do
  a=$(median ${all[$name]}) m=$(median ${main[$name]})
  label=$(case $name in bare) echo "bare raylib window" ;; empty) echo "theme 1 stage, no sound" ;; seven) echo "theme 1 stage, seven sounds" ;; esac)
  printf '%-28s %14s %14s %8s   %s\n' "$label" "$a" "$m" "$(awk -v a="$a" -v b="$bare_all" 'BEGIN { printf "%.2f", a / b }')" "${all[$name]}"
done
awk -v a="$(median ${all[seven]})" -v b="$bare_all" -v r="$ratio_budget" 'BEGIN { exit !(a / b <= r) }' \
  || { echo "seven sounds cost over ${ratio_budget} times the bare window's CPU per frame" >&2; failed=1; }

(unset DISPLAY; timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" "$benchmarks" draw --frames 1200) >"$work/draw.txt"
cat "$work/draw.txt"
draw=$(sed -n 's/.*main-thread CPU ms: p50 [0-9.]*  p99 \([0-9.]*\).*/\1/p' "$work/draw.txt")
[[ -n $draw ]] || { echo "the draw benchmark printed no p99" >&2; exit 1; }
printf 'draw benchmark, main-thread p99: %s ms (budget %s ms)\n' "$draw" "$p99_budget"
awk -v p="$draw" -v b="$p99_budget" 'BEGIN { exit !(p < b) }' || { echo "the draw benchmark's p99 is over budget" >&2; failed=1; }
exit $failed
