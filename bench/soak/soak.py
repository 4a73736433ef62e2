#!/usr/bin/env python3
"""Soaks one theme of the game with random input and samples its resident memory.

The game is started on the stage of one theme with its --script reading a named pipe, which it plays
line by line as they come. It first tours every feature once (see Driver.tour). Then, each round, the driver asks for a `dump-ui`, reads what is on screen and
writes the next few actions: clicks (canvas points, so that an element gone by then is no error) on
the interactive elements it finds, drags of tray icons onto slots (every pair in turn), Escape and
other keys, the settings, and recordings taken through their dialogs (too short, save, name, discard).
At home it goes back to its own theme (it never plays another, whose sounds would cloud the memory
figures). Resident memory is read from /proc every SAMPLE seconds. The result goes to a JSON file
and a short summary to standard output; the caller (run.sh) applies the budgets.
"""
import argparse
import json
import os
import random
import re
import signal
import subprocess
import sys
import threading
import time

THEME_IDS = ["tentra_game", "original_normal", "3D", "original_horror", "prismo_normal",
             "prismo_horror", "wobbie_normal", "wobbie_horror", "chrismax"]
CANVAS_W, CANVAS_H = 1080, 1920
LOG_LINE = re.compile(r"^\d\d:\d\d:\d\d\.\d{3} (DBG|INF|WRN|ERR) \[([^\]]*)\] ?(.*)$")
NAMES = ["Soak beat", "My first beat", "a/b\\c:d", "  spaced  out  ", "Ünïcødé ♫ 🎵", "..hidden", "x" * 40,
         "quote \" and \\ backslash", "emoji 🎶🎶🎶", "tab\tin it"]
KEYS = ["space", "r", "f1", "f3", "enter", "backspace"] + [f"digit{i}" for i in range(1, 8)] \
    + [f"shift+digit{i}" for i in range(1, 8)]


class Game:
    """The game process, its script pipe and its output."""

    def __init__(self, args, workdir):
        self.workdir = workdir
        self.pipe = os.path.join(workdir, "script.fifo")
        self.dumps = os.path.join(workdir, "dumps")
        os.makedirs(self.dumps, exist_ok=True)
        if os.path.exists(self.pipe):
            os.unlink(self.pipe)
        os.mkfifo(self.pipe)
        data = os.path.join(workdir, "data")
        os.makedirs(data, exist_ok=True)
        with open(os.path.join(data, "prefs.json"), "w") as f:  # the intro already done, as a returning player
            f.write('{"ints":{"loopfolk_intro_done":1},"floats":{},"strings":{}}')
        env = dict(os.environ)
        env["LOOPFOLK_NETWORK"] = "online"
        env["XDG_MUSIC_DIR"] = os.path.join(workdir, "music")  # exports stay in the soak's folder
        cmd = [args.app, "--theme", str(args.theme), "--data-dir", data, "--script", self.pipe, "--log-level", args.log_level]
        if args.no_ads:
            cmd.append("--no-ads")
        else:
            cmd += ["--ads", f"seed={args.seed}"]
        self.output = open(os.path.join(workdir, "output.txt"), "w")
        self.process = subprocess.Popen(cmd, stdout=self.output, stderr=subprocess.STDOUT, env=env)
        self.started = time.monotonic()
        self.writer = open(self.pipe, "w")  # waits until the game's reader opens the pipe
        self.round = 0
        self.keep_dumps = args.keep_dumps

    def send(self, *lines):
        for line in lines:
            self.writer.write(line + "\n")
        self.writer.flush()

    def dump(self, timeout):
        """Asks for a dump of the UI and returns its elements once written, or None (game gone or stuck)."""
        self.round += 1
        path = os.path.join(self.dumps, f"d{self.round}.json")
        self.send(f"dump-ui {path}")
        deadline = time.monotonic() + timeout
        while time.monotonic() < deadline:
            if os.path.exists(path):  # written whole, then renamed into place
                with open(path) as f:
                    elements = json.load(f)
                if not self.keep_dumps:
                    os.unlink(path)
                return elements
            if self.process.poll() is not None:
                return None
            time.sleep(0.01)
        return None

    def finish(self):
        """Closes the script: the game ends with it. Returns the exit code (-9 when it had to be killed)."""
        try:
            self.writer.close()
        except BrokenPipeError:
            pass
        try:
            return self.process.wait(60)
        except subprocess.TimeoutExpired:
            self.process.send_signal(signal.SIGTERM)
            try:
                return self.process.wait(20)
            except subprocess.TimeoutExpired:
                self.process.kill()
                return self.process.wait()
        finally:
            self.output.close()


def rss_kb(pid):
    try:
        with open(f"/proc/{pid}/status") as f:
            for line in f:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1])
    except OSError:
        return None
    return None


class Sampler(threading.Thread):
    def __init__(self, game, every):
        super().__init__(daemon=True)
        self.game, self.every, self.samples, self.stop = game, every, [], threading.Event()

    def run(self):
        while not self.stop.wait(self.every):
            kb = rss_kb(self.game.process.pid)
            if kb is None:
                return
            self.samples.append((round(time.monotonic() - self.game.started, 1), kb))


def centre(e):
    r = e["rect"]
    return r["x"] + r["width"] / 2, r["y"] + r["height"] / 2


def on_canvas(e):
    x, y = centre(e)
    return 0 < x < CANVAS_W and 0 < y < CANVAS_H and e["rect"]["width"] > 0 and e["rect"]["height"] > 0


def point(e):
    x, y = centre(e)
    return f"{x:.1f} {y:.1f}"


class Driver:
    def __init__(self, args, game):
        self.args, self.game = args, game
        self.rng = random.Random(args.seed * 1000 + args.theme)
        self.theme_id = THEME_IDS[args.theme]
        self.stage = f"StageCanvas/{self.theme_id}"
        self.seen, self.clicked = set(), set()
        self.pairs_done = set()
        self.counts = {}
        self.offline = False
        self.tour_done = None
        self.card_off_since = None
        self.longest_card_off = 0.0

    def count(self, what):
        self.counts[what] = self.counts.get(what, 0) + 1

    def click(self, e):
        self.clicked.add(e["path"])
        self.count("clicks")
        return [f"click {point(e)}"]

    def allowed(self, e):
        """Elements the driver may click: not the cards of other themes (it stays on its own)."""
        m = re.fullmatch(r"PanelCanvas/HomePanel/Theme(\d)", e["path"])
        return not (m and int(m.group(1)) != self.args.theme)

    def choose(self, elements):
        rng = self.rng
        by_path = {e["path"]: e for e in elements}
        controls = [e for e in elements if e.get("interactable") is not None and on_canvas(e) and self.allowed(e)]
        icons = [e for e in elements if re.fullmatch(re.escape(self.stage) + r"/Tray/Icon\d+/Drag", e["path"]) and on_canvas(e)]
        slots = [e for e in elements if re.fullmatch(re.escape(self.stage) + r"/Slot\d+", e["path"]) and on_canvas(e)]
        for e in controls + icons:
            if e.get("interactable") is not False:
                self.seen.add(e["path"])
        live = [e for e in controls if e["interactable"]]

        def present(path):
            return path in by_path

        # An ad over the game: close it once it may be closed, or wait for its countdown.
        ad_close = next((e for e in elements if e["path"].endswith("AdFullScreen/BtnClose")), None)
        if ad_close is not None:
            self.count("ads seen")
            return self.click(ad_close) if rng.random() < 0.8 else ["key escape"]
        if any(e["path"].startswith("AdFullScreen") for e in elements) and rng.random() < 0.7:
            return ["wait 1"]

        naming = "PanelCanvas/GamePanel/MessSetName/InputName"
        if present(naming):
            self.count("naming dialog")
            roll = rng.random()
            if roll < 0.7:
                name = rng.choice(NAMES + [""]) if rng.random() < 0.3 else f"Soak {self.args.theme}-{self.counts.get('naming dialog')}"
                lines = [f"type {name}"] if name.strip() else []
                lines.append("key enter" if rng.random() < 0.3 else f"click {point(by_path['PanelCanvas/GamePanel/MessSetName/BtnSave'])}")
                self.count("save pressed" if name.strip() else "empty name")
                return lines + ["wait 0.5"]
            if roll < 0.85 and present("PanelCanvas/GamePanel/MessSetName/BtnExit"):
                return self.click(by_path["PanelCanvas/GamePanel/MessSetName/BtnExit"])
            return ["key escape"]
        for dialog, weights in (("MessageRecord", {"BtnSave": 0.6, "BtnAbandon": 0.2, "BtnExit": 0.2}),
                                ("MessageToShot", {"BtnResume": 0.5, "BtnAbandon": 0.25, "BtnExit": 0.25})):
            buttons = {b: by_path.get(f"PanelCanvas/GamePanel/{dialog}/{b}") for b in weights}
            if any(buttons.values()):
                self.count(f"{dialog} dialog")
                if rng.random() < 0.1:
                    return ["key escape"]
                choice = rng.choices(list(weights), list(weights.values()))[0]
                if buttons[choice] is not None:
                    self.count(f"{dialog}/{choice}")
                    return self.click(buttons[choice])
                return ["wait 0.3"]

        # A recording under way: mostly let it run (24 s to save), now and then press record again or play on.
        timer = by_path.get("PanelCanvas/GamePanel/DisplayTime/Time")
        if timer is not None and timer.get("text"):
            roll = rng.random()
            if roll < 0.75:
                return [f"wait {rng.uniform(1.5, 5):.1f}"]
            if roll < 0.85 and present("PanelCanvas/GamePanel/BtnRecord"):
                self.count("record pressed while recording")
                return self.click(by_path["PanelCanvas/GamePanel/BtnRecord"])

        # Home: back to this theme's stage half of the time. A card that takes no input for long is a fault:
        # the player could not leave home.
        card = by_path.get(f"PanelCanvas/HomePanel/Theme{self.args.theme}")
        now = time.monotonic()
        if card is not None and card.get("interactable") is False:
            self.card_off_since = self.card_off_since or now
            self.longest_card_off = max(self.longest_card_off, now - self.card_off_since)
        else:
            self.card_off_since = None
        if card is not None and card.get("interactable") and rng.random() < 0.5:
            self.count("back to the stage")
            return self.click(card) + ["wait 1"]

        roll = rng.random()
        if icons and slots and roll < 0.25:
            # The next icon-slot pair not yet done among those on screen.
            pairs = [(i, s) for i in icons for s in slots if (i["path"], s["path"]) not in self.pairs_done]
            i, s = rng.choice(pairs) if pairs else (rng.choice(icons), rng.choice(slots))
            self.pairs_done.add((i["path"], s["path"]))
            self.clicked.add(i["path"])
            self.count("drags")
            return [f"drag {point(i)} {point(s)}", f"wait {rng.uniform(0.1, 1.5):.1f}"]
        if roll < 0.29:
            self.count("escape")
            return ["key escape"]
        if roll < 0.36:
            settings = by_path.get("PanelCanvas/GamePanel/BtnSettings") or by_path.get("PanelCanvas/HomePanel/BtnSettings")
            if settings is not None:
                self.count("settings opened")
                return self.click(settings)
        if roll < 0.48:
            record = by_path.get("PanelCanvas/GamePanel/BtnRecord")
            if record is not None and record.get("interactable"):
                self.count("record pressed")
                return self.click(record) + ["wait 0.5"]
        if roll < 0.55:
            key = rng.choice(KEYS)
            self.count("keys")
            return [f"key {key}"]
        if roll < 0.565:
            # F8 flips the network the game sees: the no-internet notice comes and goes.
            self.offline = not self.offline
            self.count("network flipped")
            return ["key f8", "wait 1.5"]
        if self.offline and rng.random() < 0.5:
            self.offline = False
            self.count("network flipped")
            return ["key f8", "wait 1"]
        if roll < 0.6:
            return [f"wait {rng.uniform(2, 8):.1f}"]  # let the loops play
        if live:
            fresh = [e for e in live if e["path"] not in self.clicked]
            pick = rng.choice(fresh) if fresh and rng.random() < 0.8 else rng.choice(live)
            return self.click(pick)
        return ["key escape"]

    def tour(self):
        """The warm-up: every feature once (sounds placed, a beat recorded, saved, played, exported, the list,
        home, settings, how-to-play), so that what is made at first use is in memory before the baseline.
        A click with a third element is pressed again now and then until that element shows."""
        S, G, L = self.stage, "PanelCanvas/GamePanel", "PanelCanvas/PanelListMyBeat"
        H, row = "PanelCanvas/HomePanel", f"{L}/List/Content/Beat0"
        return [
            ("drag", f"{S}/Tray/Icon0/Drag", f"{S}/Slot0"), ("drag", f"{S}/Tray/Icon1/Drag", f"{S}/Slot1"),
            ("drag", f"{S}/Tray/Icon2/Drag", f"{S}/Slot2"), ("wait", 1),
            ("click", f"{G}/BtnRecord", f"{G}/DisplayTime/Time"), ("wait", 25.5),
            ("click", f"{G}/BtnRecord", f"{G}/MessageRecord/BtnSave"),
            ("click", f"{G}/MessageRecord/BtnSave", f"{G}/MessSetName/InputName"), ("type", "Warm-up beat"),
            ("click", f"{G}/MessSetName/BtnSave", f"{row}/BtnPlay"), ("wait", 0.5), ("click", f"{row}/BtnPlay"), ("wait", 3),
            ("click", f"{row}/BtnPlay"), ("click", f"{row}/BtnExport"), ("wait", 0.5),
            ("click", f"{L}/BtnBack", f"{H}/BtnSettings"), ("wait", 0.5),
            ("click", f"{H}/BtnSettings", "PanelCanvas/SettingPanel/AreaSetting/Switches/BtnMusic"), ("wait", 0.5), ("key", "escape"),
            ("wait", 1), ("click", f"{H}/Theme{self.args.theme}", f"{S}/Tray/Icon0/Drag"), ("wait", 1),
            ("click", f"{G}/BtnTutorial", "PanelCanvas/PanelTutInGamePlay/Card/BtnClose"), ("wait", 0.5), ("key", "escape"),
            ("click", f"{G}/BtnSettings", "PanelCanvas/SettingPanel/AreaSetting/Switches/BtnMusic"), ("wait", 0.5),
            ("key", "escape"), ("wait", 0.5),
        ]

    def tour_step(self, step, by_path, tries):
        """The lines of one step of the tour and whether it is done; None while its elements are not on screen."""
        kind, *rest = step
        if kind == "wait":
            return [f"wait {rest[0]}"], True
        if kind in ("type", "key"):
            return [f"{kind} {rest[0]}"], True
        if kind == "click" and len(rest) == 2:
            if rest[1] in by_path:
                return [], True
            target = by_path.get(rest[0])
            if target is None or target.get("interactable") is False or tries % 8:
                return None, False
            self.clicked.add(rest[0])
            return [f"click {point(target)}", "wait 0.3"], False
        if any(p not in by_path or by_path[p].get("interactable") is False for p in rest):
            return None, False
        if kind == "drag":
            return [f"drag {point(by_path[rest[0]])} {point(by_path[rest[1]])}", "wait 0.5"], True
        self.clicked.add(rest[0])
        return [f"click {point(by_path[rest[0]])}", "wait 0.5"], True

    def run(self, seconds):
        g = self.game
        g.send(f"wait-for {self.stage}/Tray/Icon0/Drag 120")
        stuck = False
        tour, tries = self.tour(), 0
        while time.monotonic() - g.started < seconds:
            elements = g.dump(self.args.dump_timeout)
            if elements is None:
                stuck = g.process.poll() is None
                break
            if tour:
                by_path = {e["path"]: e for e in elements}
                lines, done = self.tour_step(tour[0], by_path, tries)
                if done or tries > 80:  # a step that never comes (an ad in the way) is given up
                    if not done:
                        self.count("tour step given up: " + " ".join(map(str, tour[0])))
                    tour.pop(0)
                    tries = 0
                    if not tour:
                        self.tour_done = round(time.monotonic() - g.started, 1)
                else:
                    tries += 1
                    ad = next((e for e in elements if e["path"].endswith("AdFullScreen/BtnClose")), None)
                    lines = self.click(ad) if ad else (lines or ["wait 0.3"])
                g.send(*(lines or ["wait 0.05"]))
                continue
            lines = self.choose(elements)
            lines.append(f"wait {self.rng.uniform(0.05, 0.6):.2f}")
            g.send(*lines)
            self.count("rounds")
        if self.offline:
            g.send("key f8")
        return stuck


def read_output(path, allow):
    """Splits the run's output into log entries (stack trace lines joined to their entry) and foreign lines."""
    entries, foreign = [], []
    with open(path, errors="replace") as f:
        for line in f:
            line = line.rstrip("\n")
            m = LOG_LINE.match(line)
            if m:
                entries.append([m.group(1), m.group(2), m.group(3)])
            elif entries and (line.startswith("   ") or line.startswith("---") or not line.strip()):
                entries[-1][2] += "\n" + line
            elif line.strip():
                foreign.append(line)
    errors = [e for e in entries if e[0] == "ERR"]
    provoked = [e for e in errors if any(re.search(a, e[2]) for a in allow)]
    unexpected = [e for e in errors if e not in provoked]
    exceptions = [e for e in entries if re.search(r"\bat [\w.<>`]+\(|Exception\b", e[2])] \
        + [line for line in foreign if "xception" in line]
    return entries, errors, provoked, unexpected, exceptions, foreign


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--app", required=True)
    p.add_argument("--theme", type=int, required=True)
    p.add_argument("--seconds", type=float, default=600)
    p.add_argument("--warmup", type=float, default=60)
    p.add_argument("--sample", type=float, default=10)
    p.add_argument("--seed", type=int, default=1)
    p.add_argument("--no-ads", action="store_true")
    p.add_argument("--dump-timeout", type=float, default=90)
    p.add_argument("--log-level", default="info")
    p.add_argument("--keep-dumps", action="store_true", help="keep every round's dump-ui file")
    p.add_argument("--allow-error", action="append", default=[], help="regex of an error line provoked on purpose")
    p.add_argument("--out", required=True)
    args = p.parse_args()
    os.makedirs(args.out, exist_ok=True)

    game = Game(args, args.out)
    sampler = Sampler(game, args.sample)
    sampler.start()
    driver = Driver(args, game)
    try:
        stuck = driver.run(args.seconds)
    except BrokenPipeError:
        stuck = False  # the game went away; its exit code says how
    sampler.stop.set()
    alive_at_end = game.process.poll() is None
    code = game.finish()
    sampler.join()

    entries, errors, provoked, unexpected, exceptions, foreign = read_output(os.path.join(args.out, "output.txt"), args.allow_error)
    samples = sampler.samples
    # Live memory is what a full collection leaves; between collections the heap rises and falls (the
    # dumps the driver asks for allocate too), so the figures compare troughs: the lowest sample in a
    # window after the warm-up (the later of the first minute and the end of the tour) with the lowest
    # in the same length of window at the end.
    start = max(args.warmup, driver.tour_done or args.warmup)
    length = time.monotonic() - game.started
    window = min(120, max(args.sample * 3, (length - start) / 4))
    first = [kb for t, kb in samples if start <= t < start + window]
    last = [kb for t, kb in samples if t >= length - window]
    base = min(first) if first else None
    end = min(last) if last else None
    growth = (end - base) / base * 100 if base and end else None
    peak_after = max((kb for t, kb in samples if t >= start), default=None)
    result = {
        "theme": args.theme, "theme_id": THEME_IDS[args.theme], "seconds": round(time.monotonic() - game.started, 1),
        "ads": not args.no_ads, "exit_code": code, "alive_at_end": alive_at_end, "stuck": stuck,
        "counts": driver.counts,
        "interactive_seen": len(driver.seen), "interactive_clicked": len(driver.seen & driver.clicked),
        "not_clicked": sorted(driver.seen - driver.clicked),
        "icon_slot_pairs": len(driver.pairs_done),
        "longest_home_card_disabled_seconds": round(driver.longest_card_off, 1),
        "log_entries": len(entries), "error_lines": len(errors), "provoked_errors": len(provoked),
        "unexpected_errors": [e[2][:2000] for e in unexpected], "exceptions": [str(x)[:2000] for x in exceptions],
        "foreign_lines": foreign[:50], "warnings": len([e for e in entries if e[0] == "WRN"]),
        "tour_done_seconds": driver.tour_done, "baseline_from_seconds": start, "window_seconds": round(window),
        "rss_samples_kb": samples, "rss_base_mb": base and round(base / 1024, 1), "rss_end_mb": end and round(end / 1024, 1),
        "rss_peak_after_warmup_mb": peak_after and round(peak_after / 1024, 1),
        "rss_growth_percent": growth and round(growth, 2),
    }
    with open(os.path.join(args.out, "result.json"), "w") as f:
        json.dump(result, f, indent=1)
    print(json.dumps({k: v for k, v in result.items() if k not in ("rss_samples_kb", "not_clicked")}))


if __name__ == "__main__":
    main()
