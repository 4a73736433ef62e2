#!/usr/bin/env bash
# Soak: random input on the stages of three themes in the real window, with resident memory sampled.
#   bash bench/soak/run.sh            10 minutes a theme (the full soak)
#   bash bench/soak/run.sh --short    2 minutes a theme, the first 30 s as warm-up (a quick check)
# Each theme runs in a game of its own (all at once; SERIAL=1 for one after another) under one private
# Xvfb and one private PulseAudio null sink, driven by bench/soak/soak.py through a --script pipe.
# Each game first tours every feature once (sounds placed, a beat recorded, saved, played and exported,
# the list, home, settings, how-to-play), then gets random input to the end.
# Budget per theme: 0 exceptions, 0 error lines (other than those of ALLOW_ERRORS, regexes separated by
# '|||', provoked on purpose), nothing printed but the game's log, a clean exit when the script ends, and
# resident memory growing by less than 5 % after the warm-up (the later of the first minute and the end of
# the tour): the lowest sample of the last two minutes against the lowest of the two minutes after the
# warm-up (troughs, as the heap rises between collections). Prints a report; exits 1 when a budget is missed.
# Knobs: MINUTES (10), WARMUP_SECONDS (60), SAMPLE_SECONDS (10), THEMES ("1 4 8"), SEED (1),
# ADS=1 to run with the stand-in ad network (the driver closes its ads) instead of --no-ads,
# GROWTH_BUDGET (5), SOAK_DISPLAY (an X display number to start Xvfb on; default: the first free from 84),
# KEEP=DIR to keep every run's folder (output, log, data, result.json) in DIR.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
cd "$here/../.."

minutes=${MINUTES:-10}
warmup=${WARMUP_SECONDS:-60}
if [[ ${1:-} == --short ]]; then
  minutes=${MINUTES:-2}
  warmup=${WARMUP_SECONDS:-30}
fi
sample=${SAMPLE_SECONDS:-10}
themes=${THEMES:-1 4 8}
seed=${SEED:-1}
budget=${GROWTH_BUDGET:-5}

for tool in Xvfb python3; do
  command -v "$tool" >/dev/null || { echo "soak: $tool is missing (apt-get install xvfb python3)" >&2; exit 1; }
done

dotnet build -c Release -v q --nologo src/Loopfolk.App/Loopfolk.App.csproj >&2
app=$PWD/src/Loopfolk.App/bin/Release/net10.0/loopfolk

work=$(mktemp -d -t loopfolk-soak-XXXXXX)
xvfb_pid="" pulse_pid=""
cleanup() {
  [[ -n $pulse_pid ]] && kill "$pulse_pid" 2>/dev/null || true
  [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null || true
  if [[ -n ${KEEP:-} ]]; then mkdir -p "$KEEP" && cp -r "$work"/. "$KEEP"/ && echo "soak: runs kept in $KEEP" >&2; fi
  rm -rf "$work"
}
trap cleanup EXIT

# A display of our own: the first number from SOAK_DISPLAY (or 84) with no server on it.
display=${SOAK_DISPLAY:-84}
while [[ -e /tmp/.X$display-lock || -e /tmp/.X11-unix/X$display ]]; do
  [[ -n ${SOAK_DISPLAY:-} ]] && { echo "soak: display :$display is taken" >&2; exit 1; }
  display=$((display + 1))
done
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp -noreset >"$work/xvfb.txt" 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [[ -e /tmp/.X11-unix/X$display ]] && break; sleep 0.1; done
[[ -e /tmp/.X11-unix/X$display ]] || { echo "soak: Xvfb did not start on :$display" >&2; cat "$work/xvfb.txt" >&2; exit 1; }
export DISPLAY=":$display"

# A null sink to play into, so the mix runs on a real device thread (without pulseaudio: the silent clock).
if command -v pulseaudio >/dev/null; then
  mkdir -p "$work/pulse"
  PULSE_RUNTIME_PATH=$work/pulse PULSE_STATE_PATH=$work/pulse pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
    "--load=module-null-sink sink_name=null rate=48000 format=float32le channels=2" \
    "--load=module-native-protocol-unix socket=$work/pulse/native auth-anonymous=1" >"$work/pulse.txt" 2>&1 &
  pulse_pid=$!
  for _ in $(seq 100); do [[ -S $work/pulse/native ]] && break; sleep 0.1; done
  export PULSE_SERVER="unix:$work/pulse/native" PULSE_RUNTIME_PATH=$work/pulse PULSE_STATE_PATH=$work/pulse
  sound="PulseAudio null sink"
else
  sound="no sound server (silent clock)"
fi

ads_flag=(--no-ads)
ads_said="--no-ads"
if [[ ${ADS:-0} == 1 ]]; then ads_flag=(); ads_said="stand-in ads on, closed by the driver"; fi
allow=()
if [[ -n ${ALLOW_ERRORS:-} ]]; then
  IFS=$'\n' read -r -d '' -a parts < <(sed 's/|||/\n/g' <<<"$ALLOW_ERRORS"; printf '\0') || true
  for a in "${parts[@]}"; do [[ -n $a ]] && allow+=(--allow-error "$a"); done
fi

echo "soak: $minutes min a theme (warm-up $warmup s, a sample every $sample s), themes $themes, seed $seed, $ads_said, $sound, display :$display" >&2
pids=()
for theme in $themes; do
  run=(python3 "$here/soak.py" --app "$app" --theme "$theme" --seconds "$((minutes * 60))" --warmup "$warmup"
       --sample "$sample" --seed "$seed" --out "$work/theme$theme" "${ads_flag[@]}" "${allow[@]}")
  if [[ ${SERIAL:-0} == 1 ]]; then
    "${run[@]}" >"$work/theme$theme.summary" 2>"$work/theme$theme.driver.txt" || true
  else
    "${run[@]}" >"$work/theme$theme.summary" 2>"$work/theme$theme.driver.txt" &
    pids+=($!)
  fi
done
for pid in "${pids[@]}"; do wait "$pid" || true; done

python3 - "$work" "$budget" $themes <<'EOF'
import json, os, sys
work, budget, themes = sys.argv[1], float(sys.argv[2]), sys.argv[3:]
failed = False
print(f"{'theme':<18} {'min':>4} {'rounds':>6} {'clicks':>6} {'drags':>5} {'pairs':>5} {'elements':>9} {'recs':>4} {'beats':>5} {'exp':>3} "
      f"{'exc':>3} {'err':>3} {'RSS base':>8} {'end':>6} {'peak':>6} {'growth':>7}  verdict")
for t in themes:
    path = os.path.join(work, f"theme{t}", "result.json")
    if not os.path.exists(path):
        print(f"theme {t}: no result; the driver said:")
        print(open(os.path.join(work, f"theme{t}.driver.txt")).read()[-3000:])
        failed = True
        continue
    r = json.load(open(path))
    c = r["counts"]
    why = []
    if r["exceptions"]: why.append(f"{len(r['exceptions'])} exceptions")
    if r["unexpected_errors"]: why.append(f"{len(r['unexpected_errors'])} error lines")
    if r["foreign_lines"]: why.append(f"{len(r['foreign_lines'])} lines that are not the game's log")
    if r["exit_code"] != 0: why.append(f"exit code {r['exit_code']}")
    if r["stuck"]: why.append("stopped answering")
    if r.get("longest_home_card_disabled_seconds", 0) > 30:
        why.append(f"home's theme card took no input for {r['longest_home_card_disabled_seconds']:.0f} s")
    if not r["alive_at_end"]: why.append("ended before the soak did")
    g = r["rss_growth_percent"]
    if g is None: why.append("no memory samples after the warm-up")
    elif g >= budget: why.append(f"memory grew {g:.1f} % (budget {budget:g} %)")
    music = os.path.join(work, f"theme{t}", "music", "Loopfolk")
    exported = len(os.listdir(music)) if os.path.isdir(music) else 0
    beats = 0
    try:
        beats = len(json.load(open(os.path.join(work, f"theme{t}", "data", "playerData.json"))))
    except (OSError, ValueError):
        pass
    print(f"{t + ' ' + r['theme_id']:<18} {r['seconds'] / 60:>4.1f} {c.get('rounds', 0):>6} {c.get('clicks', 0):>6} {c.get('drags', 0):>5} "
          f"{r['icon_slot_pairs']:>5} {str(r['interactive_clicked']) + '/' + str(r['interactive_seen']):>9} {c.get('record pressed', 0):>4} {beats:>5} {exported:>3} "
          f"{len(r['exceptions']):>3} {len(r['unexpected_errors']):>3} {r['rss_base_mb'] or 0:>8.0f} {r['rss_end_mb'] or 0:>6.0f} "
          f"{r['rss_peak_after_warmup_mb'] or 0:>6.0f} {'' if g is None else f'{g:+.1f} %':>7}  {'ok' if not why else 'OVER: ' + ', '.join(why)}")
    failed |= bool(why)
    for e in (r["exceptions"] + r["unexpected_errors"])[:5]:
        print("    " + e.replace("\n", "\n    ")[:1500])
    for line in r["foreign_lines"][:5]:
        print("    output: " + line)
print("columns: rounds of dump-ui and actions; elements clicked/seen (interactive); recs = record presses; beats = in the "
      "library at the end; exp = files exported; exc/err = exceptions and unexpected error lines; RSS in MB: "
      "base and end are the troughs of the window after the warm-up and of the last one, peak the highest sample after the warm-up")
sys.exit(1 if failed else 0)
EOF
