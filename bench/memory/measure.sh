#!/usr/bin/env bash
# Peak resident memory of the game, against its budgets, and the longest frame of each theme switch:
#   a tour that plays all nine themes in one run (home -> theme -> home -> next)   under 400 MB
#   one stage of theme 1 with seven sounds                                          under 300 MB
#   one export-sounds process                                                       under 300 MB
#   every theme switch in the tour without a frame longer than FRAME_BUDGET_MS (default 50)
# Builds Release, runs each under xvfb-run with a fresh data folder (intro already done) and exits 1 when a
# budget is missed. A bare raylib window is measured alongside for scale.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
cd "$here/../.."
frame_budget=${FRAME_BUDGET_MS:-50}

dotnet build -c Release -v q --nologo src/Loopfolk.App/Loopfolk.App.csproj >&2
dotnet build -c Release -v q --nologo bench/Loopfolk.BareWindow/Loopfolk.BareWindow.csproj >&2
app=src/Loopfolk.App/bin/Release/net10.0/loopfolk
bare=bench/Loopfolk.BareWindow/bin/Release/net10.0/Loopfolk.BareWindow
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

fresh_data() {
  rm -rf "$work/data" && mkdir -p "$work/data"
  echo '{"ints":{"loopfolk_intro_done":1},"floats":{},"strings":{}}' >"$work/data/prefs.json"
}

# xvfb-run takes a free display (-a), or the number in XVFB_DISPLAY (one of your own on a shared machine).
server=(-a)
[[ -n ${XVFB_DISPLAY:-} ]] && server=(-n "${XVFB_DISPLAY#:}")

# Runs the rest of the line under a virtual display; leaves its output in $work/out and prints the peak MB.
peak_of() {
  (unset DISPLAY; timeout 600 xvfb-run "${server[@]}" -s "-screen 0 1280x1024x24" python3 "$here/peak.py" "$@") >"$work/out" 2>&1 \
    || { echo "run failed: $*" >&2; tail -20 "$work/out" >&2; exit 1; }
  sed -n 's/^PEAK_MB \([0-9]*\)$/\1/p' "$work/out" | tail -1
}

failed=0
check() { # name value budget unit
  local verdict=ok
  if (($2 >= $3)); then verdict=OVER; failed=1; fi
  printf '%-34s %6s %s  (budget %s %s)  %s\n' "$1" "$2" "$4" "$3" "$4" "$verdict"
}

bare_mb=$(peak_of "$bare" 60)
printf '%-34s %6s MB\n' "bare raylib window" "$bare_mb"

fresh_data
tour_mb=$(peak_of "$app" --no-ads --log-level debug --script "$here/tour.txt" --data-dir "$work/data")
check "tour of the nine themes" "$tour_mb" 400 MB
switches=$(sed -n 's/.*Theme \([0-9]\) set: .*longest frame \([0-9.]*\) ms.*/\1 \2/p' "$work/out")
[[ $(wc -l <<<"$switches") -eq 9 ]] || { echo "the tour logged $(wc -l <<<"$switches") theme switches, not 9" >&2; failed=1; }
while read -r theme ms; do
  check "  theme $theme switch, longest frame" "${ms%.*}" "$frame_budget" ms
done <<<"$switches"

fresh_data
stage_mb=$(peak_of "$app" --theme 1 --no-ads --script "$here/stage7.txt" --data-dir "$work/data")
check "theme 1 stage, seven sounds" "$stage_mb" 300 MB

export_mb=$(peak_of "$app" export-sounds --theme 1 --out "$work/clips")
check "export-sounds, theme 1" "$export_mb" 300 MB

exit $failed
