#!/usr/bin/env python3
"""Crash trials: kill -9 while the game writes one of its files, then check what is on disk and the next start.

Kinds (each run on a fresh copy of a prepared data folder with three saved beats):
  prefs    the settings' music switch flipped again and again: each flip is saved as prefs.json
  library  a beat saved or one deleted (turn about): playerData.json is rewritten
  wav      a beat saved: the recording is converted into GameAudio.wav_<id>
  export   a beat exported again and again into the music folder: Loopfolk/<name>.wav
A trial starts the game (headless, so it plays as fast as it can) with a script that makes the write,
watches the folder with inotify for the write's temporary file, and kills the game with SIGKILL a
random time after the file appears: uniform over 1.5 times the write's median length as measured in
the trials so far, so that most kills land while the file is being written and some just after.
Then it checks the target (the old version or the new, never a torn or lost file), starts the game
again on the folder (home, "My beats": every entry is listed, none without its sound, no error line;
for exports one more export, which must also clear what the killed one left), and for the beat kinds
saves one more beat and checks that no entry lost its sound to a reused id. It counts the temporary
files the kill left and those still there after the next start.
"""
import argparse
import ctypes
import json
import os
import random
import re
import select
import shutil
import signal
import statistics
import struct
import subprocess
import sys
import threading
import time
from concurrent.futures import ThreadPoolExecutor

IN_CREATE, IN_MOVED_FROM, IN_MOVED_TO, IN_DELETE = 0x100, 0x40, 0x80, 0x200
STAGE, GAME, HOME = "StageCanvas/original_normal/", "PanelCanvas/GamePanel/", "PanelCanvas/HomePanel/"
LIST = "PanelCanvas/PanelListMyBeat/"
ROW0 = LIST + "List/Content/Beat0/"
TEMP = re.compile(r"^(?P<target>.+)\.\d+-[0-9a-f]+\.tmp$")
BASE_PREFS = {"loopfolk_intro_done": 1, "soak_marker_a": 7, "soak_marker_b": 11}
libc = ctypes.CDLL("libc.so.6", use_errno=True)


def save_script(name, seconds=24.5):
    return "\n".join([
        f"wait-for {STAGE}Tray/Icon0/Drag 30",
        f"drag {STAGE}Tray/Icon0/Drag {STAGE}Slot3",
        f"drag {STAGE}Tray/Icon1/Drag {STAGE}Slot4",
        "wait 1",
        f"click {GAME}BtnRecord",
        f"wait-for {GAME}DisplayTime 5",
        f"wait {seconds}",
        f"click {GAME}BtnRecord",
        f"wait-for {GAME}MessageRecord/BtnSave 5",
        f"click {GAME}MessageRecord/BtnSave",
        f"wait-for {GAME}MessSetName/InputName 5",
        f"type {name}",
        f"click {GAME}MessSetName/BtnSave",
        f"wait-for {ROW0}BtnPlay 10",
        "wait 1.5",  # the preferences' idle save
        "",
    ])


def to_list():
    return [f"wait-for {HOME}BtnMyBeats 40", "wait 0.5", f"click {HOME}BtnMyBeats", f"wait-for {ROW0}BtnPlay 10", "wait 0.5"]


SCRIPTS = {
    "prefs": "\n".join([f"wait-for {GAME}BtnSettings 30", f"click {GAME}BtnSettings",
                        "wait-for PanelCanvas/SettingPanel/AreaSetting/Switches/BtnMusic 10"]
                       + ["click PanelCanvas/SettingPanel/AreaSetting/Switches/BtnMusic\nwait 1.05"] * 60) + "\n",
    "save": save_script("Crash beat"),
    "delete": "\n".join(to_list() + [f"click {ROW0}BtnDelete", "wait-for PanelCanvas/PanelMessAttentionDeleteSound/BtnDelete 5",
                                     "click PanelCanvas/PanelMessAttentionDeleteSound/BtnDelete", "wait 1.5"]) + "\n",
    "export": "\n".join(to_list() + [f"click {ROW0}BtnExport\nwait 0.3"] * 30) + "\n",
}


class Watch:
    """inotify on some folders; yields (folder, name, mask)."""

    def __init__(self, folders):
        self.fd = libc.inotify_init1(os.O_NONBLOCK | os.O_CLOEXEC)
        if self.fd < 0:
            raise OSError(ctypes.get_errno(), "inotify_init1")
        self.folders = {}
        for folder in folders:
            wd = libc.inotify_add_watch(self.fd, folder.encode(), IN_CREATE | IN_MOVED_FROM | IN_MOVED_TO | IN_DELETE)
            if wd < 0:
                raise OSError(ctypes.get_errno(), "inotify_add_watch " + folder)
            self.folders[wd] = folder

    def events(self, timeout):
        ready, _, _ = select.select([self.fd], [], [], timeout)
        if not ready:
            return []
        try:
            data = os.read(self.fd, 65536)
        except BlockingIOError:
            return []
        out, i = [], 0
        while i + 16 <= len(data):
            wd, mask, _cookie, length = struct.unpack_from("iIII", data, i)
            name = data[i + 16:i + 16 + length].split(b"\0", 1)[0].decode(errors="replace")
            out.append((self.folders.get(wd), name, mask))
            i += 16 + length
        return out

    def close(self):
        os.close(self.fd)


def run_game(app, data, args, env, timeout=120):
    return subprocess.run([app, "--headless", "--no-ads", "--data-dir", data, *args], env=env, capture_output=True,
                          text=True, timeout=timeout)


def error_lines(text):
    return [line for line in text.splitlines() if " ERR " in line[:20]]


def wav_ok(path):
    """A whole 16-bit PCM WAV file: its header's sizes match the file's length."""
    try:
        with open(path, "rb") as f:
            head = f.read(44)
            size = os.fstat(f.fileno()).st_size
    except OSError:
        return False
    if len(head) < 44 or head[:4] != b"RIFF" or head[8:12] != b"WAVE" or head[36:40] != b"data":
        return False
    riff, data = struct.unpack_from("<I", head, 4)[0], struct.unpack_from("<I", head, 40)[0]
    return riff == size - 8 and data == size - 44 and data > 0


def library(data):
    with open(os.path.join(data, "playerData.json"), "rb") as f:
        return json.loads(f.read().decode("utf-8"))


def prefs(data):
    with open(os.path.join(data, "prefs.json"), "rb") as f:
        return json.loads(f.read().decode("utf-8"))


def temps(folder):
    try:
        return [n for n in os.listdir(folder) if TEMP.match(n)]
    except FileNotFoundError:
        return []


class Kind:
    """Per kind: what the game runs, which temporary file is the write, and how its outcome is judged."""

    def __init__(self, name, window):
        self.name = name
        self.durations = []  # seconds from the temporary file's creation to its rename, as seen
        self.initial_window = window
        self.lock = threading.Lock()

    def window(self):
        with self.lock:
            if len(self.durations) < 3:
                return self.initial_window
            return 1.5 * statistics.median(self.durations[-50:])

    def seen(self, seconds):
        with self.lock:
            self.durations.append(seconds)


def prepare_base(app, folder, env):
    """A data folder with the intro done, some preferences and three saved beats."""
    data = os.path.join(folder, "data")
    os.makedirs(data)
    with open(os.path.join(data, "prefs.json"), "w") as f:
        json.dump({"ints": BASE_PREFS, "floats": {}, "strings": {}}, f)
    for k in range(3):
        script = os.path.join(folder, f"base{k}.txt")
        with open(script, "w") as f:
            f.write(save_script(f"Base beat {k}"))
        r = run_game(app, data, ["--theme", "1", "--script", script], env)
        if r.returncode != 0:
            sys.exit(f"preparing the base folder failed ({r.returncode}):\n{r.stderr[-3000:]}")
    for name in ("GameAudio.raw", "log.txt", "loopfolk.lock", "analytics.jsonl", "attribution.jsonl"):
        try:
            os.unlink(os.path.join(data, name))
        except FileNotFoundError:
            pass
    beats = library(data)
    assert len(beats) == 3 and all(wav_ok(os.path.join(data, f"GameAudio.wav_{b['playerId']}")) for b in beats), beats
    return data


def trial(n, kind, app, base, work, env_base, rng_seed, keep_failures):
    rng = random.Random(rng_seed)
    folder = os.path.join(work, f"{kind.name}-{n}")
    data = os.path.join(folder, "data")
    music = os.path.join(folder, "music")
    shutil.copytree(base, data)
    os.makedirs(os.path.join(music, "Loopfolk"))
    env = dict(env_base, XDG_MUSIC_DIR=music)
    before_prefs = open(os.path.join(data, "prefs.json"), "rb").read()
    before_lib = library(data)
    before_lib_bytes = open(os.path.join(data, "playerData.json"), "rb").read()
    source_wav = open(os.path.join(data, f"GameAudio.wav_{before_lib[0]['playerId']}"), "rb").read() if kind.name == "export" else None

    sub = {"prefs": "prefs", "wav": "save", "export": "export"}.get(kind.name) or ("save" if n % 2 == 0 else "delete")
    script = os.path.join(folder, "script.txt")
    with open(script, "w") as f:
        f.write(SCRIPTS[sub])
    first = ["--theme", "1"] if sub in ("prefs", "save") else ["--scene", "Game"]
    watched = os.path.join(music, "Loopfolk") if kind.name == "export" else data

    def is_write(name):
        m = TEMP.match(name)
        if not m:
            return False
        target = m.group("target")
        return {"prefs": target == "prefs.json", "library": target == "playerData.json",
                "wav": re.fullmatch(r"GameAudio\.wav_\d+", target) is not None,
                "export": target.endswith(".wav")}[kind.name]

    watch = Watch([watched])
    process = subprocess.Popen([app, "--headless", "--no-ads", "--data-dir", data, *first, "--script", script], env=env,
                               stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    outcome = {"kind": kind.name, "trial": n, "script": sub}
    created = None
    temp_name = None
    try:
        deadline = time.monotonic() + 90
        while created is None and time.monotonic() < deadline and process.poll() is None:
            for _folder, name, mask in watch.events(0.5):
                if mask & IN_CREATE and is_write(name):
                    created, temp_name = time.perf_counter(), name
                    break
        if created is None:
            process.kill()
            process.wait()
            outcome["result"] = "no write seen"
            outcome["stderr"] = process.stderr.read()[-2000:]
            return outcome
        delay = rng.uniform(0, kind.window())
        renamed_at = None
        while True:
            left = created + delay - time.perf_counter()
            if left <= 0:
                break
            for _folder, name, mask in watch.events(min(left, 0.0005) if left > 0.002 else 0):
                if name == temp_name and mask & IN_MOVED_FROM and renamed_at is None:
                    renamed_at = time.perf_counter()
        os.kill(process.pid, signal.SIGKILL)
        killed_at = time.perf_counter()
        process.wait()
        for _folder, name, mask in watch.events(0):
            if name == temp_name and mask & IN_MOVED_FROM and renamed_at is None:
                renamed_at = killed_at  # at the latest
        if renamed_at is not None:
            kind.seen(renamed_at - created)
    finally:
        watch.close()
        if process.poll() is None:
            process.kill()
            process.wait()
        process.stderr.close()
    outcome["delay_ms"] = round(delay * 1000, 3)
    left_temp = os.path.exists(os.path.join(watched, temp_name))
    outcome["moment"] = "mid-write" if left_temp else "after the rename"

    # What the kill left: the old version or the new one.
    problems = []
    if kind.name == "prefs":
        now = open(os.path.join(data, "prefs.json"), "rb").read()
        try:
            p = json.loads(now.decode("utf-8"))
            lost = [k for k, v in BASE_PREFS.items() if p.get("ints", {}).get(k) != v]
            if lost:
                problems.append(f"prefs.json lost {lost}")
            version = "old" if now == before_prefs else "new"
        except (ValueError, UnicodeDecodeError) as e:
            problems.append(f"prefs.json is torn: {e}")
            version = "torn"
    elif kind.name in ("library", "wav"):
        try:
            now_bytes = open(os.path.join(data, "playerData.json"), "rb").read()
            now = json.loads(now_bytes.decode("utf-8"))
            ids_before = [b["playerId"] for b in before_lib]
            ids_now = [b["playerId"] for b in now]
            if kind.name == "library":
                if now_bytes == before_lib_bytes:
                    version = "old"
                elif sub == "save" and ids_now[:3] == ids_before and len(now) == 4:
                    version = "new"
                elif sub == "delete" and ids_now == ids_before[1:]:
                    version = "new"
                else:
                    version = "torn"
                    problems.append(f"library holds {ids_now} after a {sub} of {ids_before}")
            else:
                wavs = [n for n in os.listdir(data) if re.fullmatch(r"GameAudio\.wav_\d+", n)
                        and n not in {f"GameAudio.wav_{i}" for i in ids_before}]
                bad = [w for w in wavs if not wav_ok(os.path.join(data, w))]
                version = "torn" if bad else ("new" if wavs else "old")
                if bad:
                    problems.append(f"torn WAV files {bad}")
                if ids_now[:3] != ids_before:
                    problems.append(f"library lost entries: {ids_now}")
            for b in now:
                if not wav_ok(os.path.join(data, f"GameAudio.wav_{b['playerId']}")):
                    problems.append(f"entry {b['playerId']} has no whole sound file")
        except (OSError, ValueError, UnicodeDecodeError) as e:
            problems.append(f"playerData.json is torn or gone: {e}")
            version = "torn"
    else:
        exported = [n for n in os.listdir(os.path.join(music, "Loopfolk")) if n.endswith(".wav")]
        bad = [e for e in exported if open(os.path.join(music, "Loopfolk", e), "rb").read() != source_wav]
        version = "torn" if bad else "new/old"
        if bad:
            problems.append(f"exports not equal to the beat: {bad}")
    outcome["version"] = version
    outcome["temps_after_kill"] = len(temps(watched))

    # The next start: home, "My beats": every entry listed, none missing its sound, no error line.
    # For exports, one more export (the next one clears what a cut-short export left).
    again = [f"click {ROW0}BtnExport", "wait 0.5"] if kind.name == "export" else []
    with open(os.path.join(folder, "verify.txt"), "w") as f:
        f.write("\n".join(to_list() + [f"dump-ui {folder}/list.json"] + again + [""]))
    try:
        lib_now = library(data)
    except (OSError, ValueError):
        lib_now = []
    r = run_game(app, data, ["--scene", "Game", "--script", os.path.join(folder, "verify.txt")], env)
    errors = error_lines(r.stderr)
    if r.returncode != 0:
        problems.append(f"next start exit code {r.returncode}: {r.stderr[-500:]}")
    if errors:
        problems.append(f"next start logged errors: {errors[:3]}")
    if "set aside" in r.stderr or "corrupt" in r.stderr:
        problems.append("next start set a file aside")
    try:
        shown = json.load(open(os.path.join(folder, "list.json")))
        rows = {e["path"].split("/")[4] for e in shown if re.match(re.escape(LIST) + r"List/Content/Beat\d+$", e["path"])}
        missing = [e for e in shown if e.get("text") == "Sound file missing"]
        if len(rows) != len(lib_now):
            problems.append(f"the list shows {len(rows)} beats, the library holds {len(lib_now)}")
        if missing:
            problems.append(f"{len(missing)} beats listed without their sound")
    except (OSError, ValueError) as e:
        problems.append(f"no list dump: {e}")
    try:
        p = prefs(data)
        lost = [k for k, v in BASE_PREFS.items() if p.get("ints", {}).get(k) != v]
        if lost:
            problems.append(f"prefs lost {lost} by the next start")
    except (OSError, ValueError) as e:
        problems.append(f"prefs.json unreadable after the next start: {e}")
    outcome["temps_after_next_start"] = len(temps(watched))

    # The beat kinds: one more beat saved after the crash keeps every entry its own sound.
    if kind.name in ("library", "wav"):
        with open(os.path.join(folder, "again.txt"), "w") as f:
            f.write(save_script("After the crash"))
        r = run_game(app, data, ["--theme", "1", "--script", os.path.join(folder, "again.txt")], env)
        try:
            after = library(data)
            ids = [b["playerId"] for b in after]
            if r.returncode != 0:
                problems.append(f"saving after the crash failed ({r.returncode}): {error_lines(r.stderr)[:2]}")
            if len(set(ids)) != len(ids):
                problems.append(f"an id was given twice: {ids} (the later beat's sound replaced the earlier one's)")
            if [b["playerId"] for b in after[:len(lib_now)]] != [b["playerId"] for b in lib_now] or len(after) != len(lib_now) + 1:
                problems.append(f"saving after the crash left {ids}, from {[b['playerId'] for b in lib_now]}")
        except (OSError, ValueError) as e:
            problems.append(f"library unreadable after the next save: {e}")

    outcome["problems"] = problems
    outcome["result"] = "ok" if not problems else "FAILED"
    if not problems or not keep_failures:
        shutil.rmtree(folder, ignore_errors=True)
    return outcome


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--app", required=True)
    ap.add_argument("--trials", type=int, default=200)
    ap.add_argument("--kinds", default="prefs,library,wav,export")
    ap.add_argument("--jobs", type=int, default=8)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--work", required=True)
    ap.add_argument("--keep-failures", action="store_true")
    a = ap.parse_args()
    env = dict(os.environ, LOOPFOLK_NETWORK="online")
    env.pop("DISPLAY", None)
    base = prepare_base(a.app, os.path.join(a.work, "base"), env)
    windows = {"prefs": 0.004, "library": 0.004, "wav": 0.05, "export": 0.05}
    failed = False
    report = {}
    for name in a.kinds.split(","):
        kind = Kind(name, windows[name])
        results = []
        n = 0
        with ThreadPoolExecutor(a.jobs) as pool:
            # Trials in which no write was seen (the script ended first) are run again, up to twice the count.
            while len([r for r in results if r["result"] != "no write seen"]) < a.trials and n < 2 * a.trials:
                want = a.trials - len([r for r in results if r["result"] != "no write seen"])
                batch = list(pool.map(lambda i: trial(i, kind, a.app, base, a.work, env, a.seed * 100000 + i, a.keep_failures),
                                      range(n, n + want)))
                n += want
                results += batch
        done = [r for r in results if r["result"] != "no write seen"]
        count = lambda f: sum(1 for r in done if f(r))
        row = {
            "trials": len(done), "no write seen (run again)": len(results) - len(done),
            "killed mid-write": count(lambda r: r["moment"] == "mid-write"),
            "killed after the rename": count(lambda r: r["moment"] == "after the rename"),
            "old version": count(lambda r: r["version"] == "old"), "new version": count(lambda r: r["version"] == "new"),
            "old or new (export)": count(lambda r: r["version"] == "new/old"),
            "torn": count(lambda r: r["version"] == "torn"),
            "temporary files left after the kill": count(lambda r: r["temps_after_kill"] > 0),
            "temporary files left after the next start": count(lambda r: r["temps_after_next_start"] > 0),
            "failed": count(lambda r: r["result"] == "FAILED"),
            "median write ms": round(statistics.median(kind.durations) * 1000, 2) if kind.durations else None,
        }
        report[name] = row
        print(f"{name}: " + ", ".join(f"{k} {v}" for k, v in row.items() if v not in (0, None) or k in ("torn", "failed")), flush=True)
        for r in [r for r in done if r["result"] == "FAILED"][:8]:
            print(f"  trial {r['trial']} ({r['script']}, {r['moment']}, {r['delay_ms']} ms): " + "; ".join(r["problems"])[:600], flush=True)
        for r in [r for r in results if r["result"] == "no write seen"][:2]:
            print(f"  no write seen in trial {r['trial']}: {r.get('stderr', '')[-300:]}", flush=True)
        failed |= row["failed"] > 0 or row["torn"] > 0 or len(done) < a.trials
    with open(os.path.join(a.work, "report.json"), "w") as f:
        json.dump(report, f, indent=1)
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
