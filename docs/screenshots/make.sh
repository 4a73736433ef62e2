#!/usr/bin/env bash
# Regenerates the README's screenshots in docs/screenshots/: home.png (the nine stages), stage.png (theme 1 with seven
# sounds playing) and beats.png ("My beats" with three saved beats, the first one playing).
#   bash docs/screenshots/make.sh
# Builds Release and drives the real game window under a virtual display (xvfb-run) with a UI script (--script). The
# three beats are real mixes made by the game's own `render` command and put in a fresh data folder as the recorder
# would have saved them. The PNGs are reduced to 256 colours with pngquant when it is there (apt-get install
# pngquant; this script installs it when it may), to keep the repository small.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
root=$(cd "$here/../.." && pwd)
cd "$root"

dotnet build -c Release -v q --nologo src/Loopfolk.App/Loopfolk.App.csproj >&2
app=$root/src/Loopfolk.App/bin/Release/net10.0/loopfolk
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data=$work/data
mkdir -p "$data"

# Three saved beats: the recorder's files are 16-bit 48 kHz stereo WAV files named by the beat's id, listed in
# playerData.json; the preference IdOfNameSong holds the last id given out.
"$app" render --theme 1 --place 0:0,1:1,2:2,3:3,6:4,7:5,9:6 --seconds 26 --out "$data/GameAudio.wav_0" >/dev/null
"$app" render --theme 3 --place 0:0,1:1,2:2,3:3 --seconds 41 --out "$data/GameAudio.wav_1" >/dev/null
"$app" render --theme 8 --place 0:0,1:1,2:2,3:3,4:4 --seconds 33.5 --out "$data/GameAudio.wav_2" >/dev/null
cat >"$data/playerData.json" <<'EOF'
[
  {
    "playerId": 0,
    "playerName": "Sunday groove",
    "IdTheme": 1,
    "TotalTime": "00:00:26"
  },
  {
    "playerId": 1,
    "playerName": "Haunted hallway",
    "IdTheme": 3,
    "TotalTime": "00:00:41"
  },
  {
    "playerId": 2,
    "playerName": "Snow day",
    "IdTheme": 8,
    "TotalTime": "00:00:33.5000000"
  }
]
EOF
echo '{"ints":{"loopfolk_intro_done":1,"IdOfNameSong":2,"IdThemeCurent":1},"floats":{},"strings":{}}' >"$data/prefs.json"

stage=StageCanvas/original_normal
{
  echo "wait-for PanelCanvas/HomePanel/Theme1 60"
  echo "wait 2"
  echo "screenshot $work/home.png"
  echo "click PanelCanvas/HomePanel/Theme1"
  echo "wait-for $stage/Tray/Icon0/Drag 60"
  echo "wait 1"
  slot=0
  for icon in 0 1 2 3 6 7 9; do
    echo "drag $stage/Tray/Icon$icon/Drag $stage/Slot$slot"
    echo "wait 0.5"
    slot=$((slot + 1))
  done
  echo "wait 10" # every sound has come in at a period end
  echo "screenshot $work/stage.png"
  echo "click PanelCanvas/GamePanel/BtnBackHome"
  echo "wait-for PanelCanvas/HomePanel/BtnMyBeats 30"
  echo "wait 1"
  echo "click PanelCanvas/HomePanel/BtnMyBeats"
  echo "wait-for PanelCanvas/PanelListMyBeat/List/Content/Beat2/BtnPlay 30"
  echo "click PanelCanvas/PanelListMyBeat/List/Content/Beat0/BtnPlay"
  echo "wait 1.5"
  echo "screenshot $work/beats.png"
} >"$work/shots.txt"

# xvfb-run takes a free display (-a), or the number in XVFB_DISPLAY (one of your own on a shared machine). Two
# xvfb-run -a started at once may pick the same display: try again when the window did not open.
server=(-a)
[[ -n ${XVFB_DISPLAY:-} ]] && server=(-n "${XVFB_DISPLAY#:}")
for try in 1 2 3; do
  status=0
  (unset DISPLAY WAYLAND_DISPLAY; LOOPFOLK_NETWORK=online timeout 180 xvfb-run "${server[@]}" -s "-screen 0 1280x1024x24" \
    "$app" --no-ads --data-dir "$data" --script "$work/shots.txt") >"$work/log.txt" 2>&1 || status=$?
  grep -qE 'Failed to open display|Xvfb failed to start|No display' "$work/log.txt" || break
  sleep 2
done
if ((status != 0)) || [[ ! -s $work/beats.png ]]; then
  cat "$work/log.txt" >&2
  echo "the screenshot run failed (exit code $status)" >&2
  exit 1
fi

if ! command -v pngquant >/dev/null && [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends pngquant >/dev/null 2>&1 || true
fi
for name in home stage beats; do
  if command -v pngquant >/dev/null; then
    pngquant --quality 70-95 --speed 1 --strip --force --output "$here/$name.png" "$work/$name.png"
  else
    cp "$work/$name.png" "$here/$name.png"
  fi
  echo "$here/$name.png: $(($(stat -c %s "$here/$name.png") / 1024)) KB"
done
