#!/usr/bin/env bash
# Crash trials: kill -9 while the game writes its preferences, its beat library, a beat's WAV file (the
# conversion of a recording) and an export, TRIALS times each (200 by default), and check after each that
# every file is the old or the new version and that the next start loads every entry (bench/crash/trials.py
# says how). Headless runs, JOBS at once (8). Prints the counts; exits 1 when a trial found a torn or lost
# file, or a next start that lost or could not show an entry.
#   bash bench/crash/run.sh                 200 trials of each kind
#   TRIALS=20 bash bench/crash/run.sh       a quick check
#   KINDS=wav,export bash bench/crash/run.sh
# KEEP=DIR keeps the folders of failed trials (and the report) in DIR.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
cd "$here/../.."
dotnet build -c Release -v q --nologo src/Loopfolk.App/Loopfolk.App.csproj >&2
app=$PWD/src/Loopfolk.App/bin/Release/net10.0/loopfolk
work=${KEEP:-$(mktemp -d -t loopfolk-crash-XXXXXX)}
mkdir -p "$work"
[[ -n ${KEEP:-} ]] || trap 'rm -rf "$work"' EXIT
keep=()
[[ -n ${KEEP:-} ]] && keep=(--keep-failures)
python3 "$here/trials.py" --app "$app" --trials "${TRIALS:-200}" --kinds "${KINDS:-prefs,library,wav,export}" \
  --jobs "${JOBS:-8}" --seed "${SEED:-1}" --work "$work" "${keep[@]}"
