#!/usr/bin/env bash
# The performance report: every figure measured beside its baseline, in one run on this machine.
#
#   bash bench/report/run.sh           the whole report (10 to 15 minutes): writes bench/report/report.md and copies
#                                      it into README.md between the "performance report" markers
#   bash bench/report/run.sh --quick   fewer runs and shorter spans (about 5 minutes), no other benchmarks; writes
#                                      bench/report/report-quick.md and leaves the README alone
#   options: --no-readme (leave the README alone), --readme (update it in quick mode too), --raw DIR (keep every
#            step's raw output in DIR)
#   XVFB_DISPLAY=N runs every virtual display on :N (one of your own on a shared machine; the steps run one at a
#   time) instead of letting xvfb-run pick a free one
#
# It builds Release, then runs, one after the other (the figures of one step are not disturbed by another):
#   start-up       bench/startup/measure.sh: the game's window and a bare raylib window to their first frame
#   play           the real game under a virtual display with a PulseAudio null sink (when pulseaudio is there),
#                  timed from inside by bench/Loopfolk.FrameProbe (a startup hook): theme 1 clicked once it was made
#                  while the loading bar ran and once more after theme 2 released it, then seven sounds placed and
#                  the frames of the next SPAN seconds timed, with the managed bytes the main thread and the whole
#                  process allocate a frame (checked against 0 B); the bare raylib window's CPU over the same span
#   mixer, stage   MixerBenchmarks (with its plain read of the same samples) and StageBenchmarks (BenchmarkDotNet)
#   grid           GridCheck: 10 minutes of restarts at 1/60 s frames and at 12.3 ms frames
#   memory         bench/memory/measure.sh: peak resident memory of the nine-theme tour and more, a bare window beside
#   render         bench/render/measure.sh: cold render processes of 120 s and 600 s
#   others         (whole report only) every other BenchmarkDotNet benchmark, short job, and the raylib draw benchmark
# then bench/report/report.py reads the outputs and writes the Markdown. A step that fails leaves its figures out,
# with a note; the script then exits 1 after writing what it has. Budgets missed do not fail it: the report says so.
set -uo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
root=$(cd "$here/../.." && pwd)
cd "$root"

quick=0 readme="" raw_keep=""
while (($#)); do
  case $1 in
    --quick) quick=1 ;;
    --readme) readme=1 ;;
    --no-readme) readme=0 ;;
    --raw) raw_keep=$2; shift ;;
    -h | --help) sed -n '2,/^set -uo/p' "${BASH_SOURCE[0]}" | sed '$d; s/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
  shift
done
[[ -n $readme ]] || readme=$((1 - quick))
if ((quick)); then
  startup_runs=3 play_runs=1 span=10 render_runs=1 bdn_job=(--warmupCount 3 --iterationCount 8)
  out=$here/report-quick.md
else
  startup_runs=7 play_runs=3 span=30 render_runs=3 bdn_job=(--warmupCount 5 --iterationCount 25)
  out=$here/report.md
fi

work=$(mktemp -d)
raw=${raw_keep:-$work/raw}
mkdir -p "$raw"
pulse_pid=""
cleanup() {
  if [[ -n $pulse_pid ]]; then kill "$pulse_pid" 2>/dev/null; wait "$pulse_pid" 2>/dev/null; fi
  rm -rf "$work"
}
trap cleanup EXIT
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 LOOPFOLK_NETWORK=online
unset DISPLAY WAYLAND_DISPLAY

say() { printf '== %s\n' "$*" >&2; }
failed=0
# Runs a step with its output in $raw/NAME.log; a step whose virtual display did not come up (two xvfb-run -a
# started at once pick the same display) is tried again, up to three times in all.
step() {
  local name=$1 try status
  shift
  for try in 1 2 3; do
    "$@" >"$raw/$name.log" 2>&1
    status=$?
    grep -qE 'Failed to open display|Xvfb failed to start|Failed to initialize GLFW|printed no first-frame time' "$raw/$name.log" || break
    say "$name: the virtual display did not start; again ($try)"
    sleep 2
  done
  echo "$status" >"$raw/$name.rc"
  return "$status"
}

{
  echo "date $(date -u '+%Y-%m-%d %H:%M UTC')"
  echo "commit $(git rev-parse --short HEAD 2>/dev/null || echo unknown)$(git diff --quiet HEAD 2>/dev/null || echo ' (with changes)')"
  echo "cpu $(sed -n 's/^model name\s*: //p' /proc/cpuinfo | head -1)"
  echo "cores $(nproc)"
  echo "memory_gb $(awk '/MemTotal/ { printf "%.0f", $2 / 1048576 }' /proc/meminfo)"
  echo "mode $( ((quick)) && echo quick || echo full)"
  echo "load_start $(cut -d' ' -f1-3 /proc/loadavg)"
} >"$raw/meta.txt"

say "building Release"
for project in src/Loopfolk.App/Loopfolk.App.csproj bench/Loopfolk.BareWindow/Loopfolk.BareWindow.csproj \
  bench/Loopfolk.FrameProbe/Loopfolk.FrameProbe.csproj bench/Loopfolk.Benchmarks/Loopfolk.Benchmarks.csproj; do
  dotnet build -c Release -v q --nologo "$project" >"$raw/build.log" 2>&1 || { cat "$raw/build.log" >&2; echo "build of $project failed" >&2; exit 1; }
done
app=$root/src/Loopfolk.App/bin/Release/net10.0/loopfolk
bare=$root/bench/Loopfolk.BareWindow/bin/Release/net10.0/Loopfolk.BareWindow
probe=$root/bench/Loopfolk.FrameProbe/bin/Release/net10.0/Loopfolk.FrameProbe.dll
benchmarks=$root/bench/Loopfolk.Benchmarks/bin/Release/net10.0/Loopfolk.Benchmarks.dll
xvfb=(xvfb-run -a -s "-screen 0 1280x1024x24")
[[ -n ${XVFB_DISPLAY:-} ]] && xvfb=(xvfb-run -n "${XVFB_DISPLAY#:}" -s "-screen 0 1280x1024x24")

say "start-up to the first frame ($startup_runs runs each)"
step startup env RUNS="$startup_runs" bash bench/startup/measure.sh # exits 1 when the budget is missed
grep -q "^ratio:" "$raw/startup.log" || failed=1

# A private PulseAudio server with a null sink, as the end-to-end tests use: the game then plays into a device.
pulse_env=()
if command -v pulseaudio >/dev/null; then
  mkdir -p "$work/pulse"
  PULSE_RUNTIME_PATH=$work/pulse PULSE_STATE_PATH=$work/pulse pulseaudio -n --daemonize=no --exit-idle-time=-1 \
    --use-pid-file=no "--load=module-null-sink sink_name=null rate=48000 format=float32le channels=2" \
    "--load=module-native-protocol-unix socket=$work/pulse/native auth-anonymous=1" >"$raw/pulseaudio.log" 2>&1 &
  pulse_pid=$!
  for _ in $(seq 50); do [[ -S $work/pulse/native ]] && break; sleep 0.1; done
  if [[ -S $work/pulse/native ]]; then
    pulse_env=(PULSE_SERVER="unix:$work/pulse/native" PULSE_RUNTIME_PATH="$work/pulse" PULSE_STATE_PATH="$work/pulse")
    echo "sound a PulseAudio null sink" >>"$raw/meta.txt"
  fi
fi
((${#pulse_env[@]})) || echo "sound no device (the game's silent clocked output; pulseaudio is not installed)" >>"$raw/meta.txt"

# The play script: home -> theme 1 (made while the loading bar ran) -> home -> theme 2 (which releases theme 1) -> home
# -> theme 1 again (made on the click) -> seven sounds -> SPAN seconds timed. dump-ui of mark-NAME.json sets a mark;
# the first dump of a run costs some 25 to 40 ms of its own (its code runs for the first time), so one is made
# before the first mark, and the frames timed from a mark are the game's, not the dump's.
play_script() { # DIR
  local m=$1/mark i
  local icons=(0 1 2 3 6 7 9)
  cat <<EOF
wait-for PanelCanvas/HomePanel/Theme1 60
dump-ui $1/first-dump.json
wait 2
dump-ui $m-click-warm.json
click PanelCanvas/HomePanel/Theme1
wait-for StageCanvas/original_normal/Tray/Icon0/Drag 60
dump-ui $m-playable-warm.json
wait 1
click PanelCanvas/GamePanel/BtnBackHome
wait-for PanelCanvas/HomePanel/Theme2 30
wait 1
click PanelCanvas/HomePanel/Theme2
wait-for StageCanvas/3D/Tray/Icon0/Drag 60
wait 1
click PanelCanvas/GamePanel/BtnBackHome
wait-for PanelCanvas/HomePanel/Theme1 30
wait 2
dump-ui $m-click-cold.json
click PanelCanvas/HomePanel/Theme1
wait-for StageCanvas/original_normal/Tray/Icon0/Drag 60
dump-ui $m-playable-cold.json
wait 1
EOF
  for i in "${!icons[@]}"; do
    echo "drag StageCanvas/original_normal/Tray/Icon${icons[$i]}/Drag StageCanvas/original_normal/Slot$i"
    echo "wait 0.5"
  done
  cat <<EOF
wait 10
dump-ui $m-measure-begin.json
wait $span
dump-ui $m-measure-end.json
EOF
}

play_once() { # N
  local dir=$work/play$1
  rm -rf "$dir" && mkdir -p "$dir/data"
  echo '{"ints":{"loopfolk_intro_done":1,"IdThemeCurent":1},"floats":{},"strings":{}}' >"$dir/data/prefs.json"
  play_script "$dir" >"$dir/play.txt"
  rm -f "$raw/probe$1.txt"
  env "${pulse_env[@]}" DOTNET_STARTUP_HOOKS="$probe" LOOPFOLK_PROBE_OUT="$raw/probe$1.txt" \
    timeout 300 "${xvfb[@]}" "$app" --no-ads --data-dir "$dir/data" --script "$dir/play.txt" || return 1
  [[ -s $raw/probe$1.txt ]]
}

bare_cpu_once() { # N
  timeout 120 "${xvfb[@]}" python3 "$here/cpu.py" 3 "$span" "$bare" $(((span + 5) * 60)) >"$raw/bare-cpu$1.txt"
}

for ((i = 1; i <= play_runs; i++)); do
  say "play: the stage timed from inside, run $i of $play_runs ($span s span)"
  step "play$i" play_once "$i" || failed=1
  say "play: the bare raylib window's CPU, run $i of $play_runs"
  step "bare-cpu$i" bare_cpu_once "$i" || failed=1
done

# The job is set on the command line so that a run stays well under a million calls of one benchmark.
say "mixer and stage frame (BenchmarkDotNet)"
step bdn dotnet "$benchmarks" --filter '*MixerBenchmarks*' '*StageBenchmarks*' --exporters csv \
  --artifacts "$raw/bdn" --launchCount 1 "${bdn_job[@]}" --iterationTime 100 || failed=1

say "loop restarts over 10 minutes"
step grid60 dotnet "$benchmarks" grid 10 || failed=1
step grid123 dotnet "$benchmarks" grid 10 0.0123 || failed=1

say "peak resident memory"
step memory bash bench/memory/measure.sh # exits 1 when a budget is missed: the report says which
grep -q '^export-sounds' "$raw/memory.log" || failed=1

say "cold render processes ($render_runs runs each)"
step render env RUNS="$render_runs" bash bench/render/measure.sh # exits 1 when a budget is missed
grep -q '600 s of mix' "$raw/render.log" || failed=1

if ((!quick)); then
  say "every other benchmark (BenchmarkDotNet, short job)"
  step bdn-others dotnet "$benchmarks" --filter '*.FrameBenchmarks.*' '*UiFrameBenchmarks*' '*RecorderBenchmarks*' \
    '*BeatListBenchmarks*' '*ThemeMusicBenchmarks*' '*ThemeArtBenchmarks*' '*SynthBenchmarks*' '*RenderBenchmarks*' \
    --exporters csv --artifacts "$raw/bdn-others" --job short || failed=1
  say "drawing through raylib"
  step draw timeout 120 "${xvfb[@]}" dotnet "$benchmarks" draw || failed=1
fi

echo "load_end $(cut -d' ' -f1-3 /proc/loadavg)" >>"$raw/meta.txt"
args=(--raw "$raw" --out "$out")
((readme)) && args+=(--readme "$root/README.md")
python3 "$here/report.py" "${args[@]}" || failed=1
say "wrote $out$( ((readme)) && echo ' and the README')"
[[ -n $raw_keep ]] && say "raw outputs in $raw_keep"
exit $failed
