#!/usr/bin/env python3
"""Reads the raw outputs of bench/report/run.sh and writes the performance report as Markdown.

    report.py --raw DIR --out FILE [--readme README.md]

With --readme the report also replaces what stands between the README's two markers (BEGIN and END below).
A figure whose step failed or printed nothing is shown as "not measured" with the step's name; the script
exits 1 when any figure is missing."""
import argparse
import csv
import glob
import os
import re
import statistics
import sys

BEGIN = "<!-- performance report: begin (written by bench/report/run.sh, do not edit by hand) -->"
END = "<!-- performance report: end -->"
FRAME_MS = 1000 / 60
FRAME_CPU_MS = 4.0  # the main thread's share of a frame on the software renderer

missing = []


def read(raw, name):
    try:
        with open(os.path.join(raw, name), encoding="utf-8", errors="replace") as f:
            return f.read()
    except OSError:
        return ""


def keyed(text):
    """The "key value..." lines of the probe and of cpu.py: the last of each key, 'thread' and 'click' as lists."""
    out = {"thread": [], "click": []}
    for line in text.splitlines():
        key, _, rest = line.partition(" ")
        if key in ("thread", "click"):
            out[key].append(rest.split())
        elif key:
            out[key] = rest
    return out


def pairs(text):
    """'p50 3.1 p99 4.0' -> {'p50': 3.1, 'p99': 4.0}"""
    words = text.split()
    return {words[i]: float(words[i + 1]) for i in range(0, len(words) - 1, 2)}


def med(values):
    values = [v for v in values if v is not None]
    return statistics.median(values) if values else None


def not_measured(step):
    missing.append(step)
    return f"not measured (step `{step}` failed)"


def fmt(value, digits=1, unit=""):
    if value is None:
        return "?"
    text = f"{value:,.{digits}f}"
    return text + (f" {unit}" if unit else "")


def verdict(ok, missed="**over**"):
    return "within" if ok else missed


# ---- the steps' outputs --------------------------------------------------------------------------------------

def startup(raw):
    text = read(raw, "startup.log")
    b = re.search(r"bare raylib window: median (\S+) ms", text)
    a = re.search(r"loopfolk window:\s+median (\S+) ms", text)
    n = len(re.search(r"bare raylib window: median \S+ ms\s+\(([^)]*)\)", text).group(1).split()) if b else 0
    if not (a and b):
        return None
    return float(a.group(1)), float(b.group(1)), n


def keyed_runs(raw, pattern, required):
    """The keyed outputs of the runs whose files match `pattern`, those that got as far as writing `required`."""
    runs = []
    for path in sorted(glob.glob(os.path.join(raw, pattern))):
        with open(path) as f:
            k = keyed(f.read())
        if required in k:
            runs.append(k)
    return runs


def play_runs(raw):
    return keyed_runs(raw, "probe*.txt", "cpu_ms")


def bare_runs(raw):
    return keyed_runs(raw, "bare-cpu*.txt", "process_cpu_per_second")


def thread_groups(run):
    """{group: (cpu seconds a second, threads)} of one run."""
    return {t[2]: (float(t[0]), int(t[1])) for t in run["thread"] if len(t) >= 3}


UNITS = {"ns": 1e-6, "μs": 1e-3, "us": 1e-3, "µs": 1e-3, "ms": 1.0, "s": 1e3}
SIZES = {"B": 1, "KB": 1024, "MB": 1024 ** 2, "GB": 1024 ** 3}


def ms_of(text):
    """BenchmarkDotNet's '1,234.5 μs' in milliseconds; None for NA."""
    m = re.match(r"([\d,.]+)\s*(\S+)", text.strip())
    if not m or m.group(2) not in UNITS:
        return None
    return float(m.group(1).replace(",", "")) * UNITS[m.group(2)]


def bytes_of(text):
    text = text.strip()
    if text in ("-", "0 B"):
        return 0
    m = re.match(r"([\d,.]+)\s*(\S+)", text)
    if not m or m.group(2) not in SIZES:
        return None
    return float(m.group(1).replace(",", "")) * SIZES[m.group(2)]


# BenchmarkDotNet's own columns before the statistics (the job's settings), which are no benchmark parameters.
JOB_COLUMNS = {"Method", "Job", "InvocationCount", "UnrollFactor", "IterationCount", "WarmupCount", "LaunchCount",
               "RunStrategy", "IterationTime", "MinIterationCount", "MaxIterationCount", "MinWarmupIterationCount",
               "MaxWarmupIterationCount", "EnvironmentVariables", "Arguments", "Toolchain", "Runtime", "Jit", "Platform"}


def bdn(raw, folder):
    """[(class, method, params, mean ms, allocated bytes)] from BenchmarkDotNet's CSV reports."""
    rows = []
    for path in sorted(glob.glob(os.path.join(raw, folder, "results", "*-report.csv"))):
        cls = os.path.basename(path).split("-report")[0].split(".")[-1]
        with open(path, encoding="utf-8") as f:
            table = list(csv.DictReader(f))
        if not table:
            continue
        columns = list(table[0].keys())
        # Parameters stand before the statistics, among the job's settings: the columns that differ between rows.
        params = [c for c in columns[:columns.index("Mean")] if c not in JOB_COLUMNS and len({r[c] for r in table}) > 1]
        for row in table:
            rows.append((cls, row["Method"].strip("'"), ", ".join(f"{p} {row[p]}" for p in params), ms_of(row["Mean"]),
                         bytes_of(row.get("Allocated", "")) if "Allocated" in row else None))
    return rows


def grid(raw, name):
    text = read(raw, name + ".log")
    m = re.search(r"(\S+) min, frames of (\S+) ms, (\d+) grid voices: (\d+) period ends, (\d+) with voices apart, "
                  r"(\d+) impulses off the grid, worst distance from the grid (\d+) samples, (\d+) late batches, (\d+) re-anchors", text)
    if not m:
        return None
    keys = ["minutes", "frame_ms", "voices", "periods", "skewed", "off_grid", "worst", "late", "reanchors"]
    return dict(zip(keys, [float(m.group(1)), float(m.group(2))] + [int(g) for g in m.groups()[2:]]))


def memory(raw):
    text = read(raw, "memory.log")
    out = {}
    m = re.search(r"^bare raylib window\s+(\d+) MB", text, re.M)
    if m:
        out["bare"] = int(m.group(1))
    for key, label in (("tour", "tour of the nine themes"), ("stage", "theme 1 stage, seven sounds"), ("export", "export-sounds, theme 1")):
        m = re.search(r"^" + re.escape(label) + r"\s+(\d+) MB\s+\(budget (\d+) MB\)", text, re.M)
        if m:
            out[key] = (int(m.group(1)), int(m.group(2)))
    switches = [(int(t), int(ms)) for t, ms in re.findall(r"theme (\d) switch, longest frame\s+(\d+) ms", text)]
    if switches:
        out["switches"] = switches
    m = re.search(r"theme \d switch, longest frame\s+\d+ ms\s+\(budget (\d+) ms\)", text)
    out["frame_budget"] = int(m.group(1)) if m else 50
    return out


def render(raw):
    text = read(raw, "render.log")
    out = {}
    for seconds, wall, speed, peak, runs in re.findall(
            r"^\s*(\d+) s of mix: whole process\s+([\d.]+) s \(\s*(\d+)x real time\), peak (\d+) MB\s+runs: (.*)$", text, re.M):
        out[int(seconds)] = (float(wall), int(speed), int(peak), len(runs.split()))
    return out


def draw(raw):
    text = read(raw, "draw.log")
    cpu = re.search(r"main-thread CPU ms: p50 ([\d.]+)\s+p99 ([\d.]+)", text)
    fps = re.search(r"achieved fps: ([\d.]+)", text)
    alloc = re.search(r"managed bytes per frame: ([\d.]+)", text)
    if not (cpu and fps and alloc):
        return None
    return float(cpu.group(1)), float(cpu.group(2)), float(fps.group(1)), float(alloc.group(1))


# ---- the report ----------------------------------------------------------------------------------------------

def header(meta, play):
    m = keyed(meta)
    renderer = "Mesa's software GL (llvmpipe)" if any(
        "llvmpipe" in g for r in play for g in thread_groups(r)) else "its GL"
    cpu = re.sub(r"\s+\d+-Core Processor", "", m.get("cpu", "?")).strip()
    sound = m.get("sound", "?")
    mode = "the whole report" if m.get("mode") == "full" else "quick mode: fewer runs, shorter spans"
    load = lambda key: m.get(key, "? ? ?").split()[0]  # the one-minute figure
    return (f"Measured by `bash bench/report/run.sh` ({mode}) on {m.get('date', '?')} at commit `{m.get('commit', '?')}`: "
            f"{cpu}, {m.get('cores', '?')} cores, {m.get('memory_gb', '?')} GB, a virtual display (Xvfb) drawn by {renderer}, "
            f"sound into {sound}. The load average (one minute) was {load('load_start')} when it started and {load('load_end')} "
            f"when it ended, on {m.get('cores', '?')} cores: other work on the machine slows every figure.")


def main_table(raw, meta):
    rows = []
    add = lambda *cells: rows.append("| " + " | ".join(cells) + " |")

    s = startup(raw)
    if s:
        app, base, n = s
        ratio = app / base
        add(f"Start-up: process start to the first presented frame (median of {n})", fmt(app, 0, "ms"),
            f"bare raylib window: {fmt(base, 0, 'ms')}",
            f"1.5 × the bare window: {ratio:.2f} ×, {verdict(ratio <= 1.5)}; 1.5 s: {verdict(app <= 1500)}")
    else:
        add("Start-up: process start to the first presented frame", not_measured("startup"), "bare raylib window", "1.5 × the bare window")

    play, bare = play_runs(raw), bare_runs(raw)
    runs = f"median of {len(play)} runs" if len(play) > 1 else "one run"
    if play:
        cpu = [pairs(r["cpu_ms"]) for r in play]
        p50, p99 = med([c["p50"] for c in cpu]), med([c["p99"] for c in cpu])
        frames = med([int(r["frames"]) for r in play])
        seconds = med([float(r["seconds"]) for r in play])
        add(f"Stage with seven sounds: the main thread's CPU per frame (update and draw), p50 / p99 ({frames:.0f} frames in {seconds:.0f} s, {runs})",
            f"{fmt(p50, 2)} / {fmt(p99, 2)} ms", f"the frame at 60 fps: {FRAME_MS:.1f} ms",
            f"p99 under {FRAME_CPU_MS:.0f} ms on the software renderer: {verdict(p99 < FRAME_CPU_MS)}")
        fps = med([float(r["fps"]) for r in play])
        interval = [pairs(r["interval_ms"]) for r in play if "interval_ms" in r]
        add("Stage with seven sounds: frames a second, and the time between frame starts p99 / longest",
            f"{fps:.1f} fps, {fmt(med([i['p99'] for i in interval]), 1)} / {fmt(med([i['max'] for i in interval]), 1)} ms",
            "the display's 60 fps: 16.7 ms", "60 fps: " + ("held" if fps >= 59 else "**missed**"))
    else:
        add("Stage with seven sounds: the main thread's CPU per frame, p50 / p99", not_measured("play"), f"the frame at 60 fps: {FRAME_MS:.1f} ms", "")

    if play and bare:
        total = med([float(r["process_cpu_per_second"]) for r in play])
        base = med([float(r["process_cpu_per_second"]) for r in bare])

        def split(run_list):
            groups = {}
            for r in run_list:
                for g, (c, n) in thread_groups(r).items():
                    groups.setdefault(g, []).append((c, n))
            main = med([c for c, _ in groups.pop("main", [(0, 1)])])
            llvm = {g: v for g, v in groups.items() if g.startswith("llvmpipe")}
            llvm_cpu = sum(med([c for c, _ in v]) for v in llvm.values())
            llvm_threads = sum(max(n for _, n in v) for v in llvm.values())
            rest = sum(med([c for c, _ in v]) for g, v in groups.items() if g not in llvm)
            parts = [f"main {main:.2f}"]
            if llvm:
                parts.append(f"llvmpipe ({llvm_threads} threads) {llvm_cpu:.2f}")
            parts.append(f"the rest {rest:.2f}")
            return ", ".join(parts)

        ratio = total / base if base else float("inf")
        per_frame = total / fps * 1000 if fps else None
        add(f"All threads' CPU per second of play, seven sounds ({runs})",
            f"{total:.2f} s a second ({fmt(per_frame, 1)} ms a frame): {split(play)}",
            f"bare raylib window: {base:.2f} s a second ({base / 60 * 1000:.1f} ms a frame): {split(bare)}",
            f"2.5 × the bare window: {ratio:.1f} ×, {verdict(ratio <= 2.5)}")
        # Whole frames (the host's wait included) from a moment after the first mark; older probe outputs lack them.
        main = med([float(r.get("main_bytes_per_whole_frame", r["main_bytes_per_frame"])) for r in play])
        process = med([float(r["process_bytes_per_frame"]) for r in play if "process_bytes_per_frame" in r])
        others = med([float(r["other_threads_bytes_per_second"]) for r in play if "other_threads_bytes_per_second" in r])
        gcs = [pairs(r["gc"]) for r in play]
        # 0 B as printed, to a tenth of a byte a frame: a few tens of bytes in the whole span at most.
        ok = main < 0.05 and (process is None or process < 0.05)
        add("Managed allocation while playing, seven sounds",
            f"main thread {main:.1f} B a frame; the process {fmt(process, 1)} B a frame "
            f"(other threads {fmt(others, 0)} B a second), "
            f"{med([g['gen0'] for g in gcs]):.0f} gen-0 / {med([g['gen2'] for g in gcs]):.0f} gen-2 collections in the span",
            "none: nothing needs to be allocated in steady state", f"0 B a frame: {verdict(ok)}")
    else:
        add("All threads' CPU per second of play, seven sounds", not_measured("play" if not play else "bare-cpu"), "bare raylib window", "2.5 × the bare window")

    results = bdn(raw, "bdn")
    bench = {(c, m): (mean, alloc) for c, m, _, mean, alloc in results}
    # The mixer runs at several voice counts, with float and 16-bit clips: each case beside its own plain read.
    cases = {}
    for c, m, params, mean, alloc in results:
        if c == "MixerBenchmarks" and mean:
            cases.setdefault(params, {})[m] = (mean, alloc)
    ratios = {params: v["MixStereoLoops1024Frames"][0] / v["VectorisedReadOfTheSameSamples"][0]
              for params, v in cases.items() if "MixStereoLoops1024Frames" in v and "VectorisedReadOfTheSameSamples" in v}
    if ratios:
        def case(voices, wide):
            return next((v for params, v in cases.items() if f"Voices {voices}," in params + "," and f"SixteenBit {wide}" in params), None)
        worst = max(ratios, key=ratios.get)
        top = case(20, "False") or cases[worst]
        top16 = case(20, "True")
        mix_text = f"20 voices: {top['MixStereoLoops1024Frames'][0] * 1000:.1f} µs float"
        if top16:
            mix_text += f", {top16['MixStereoLoops1024Frames'][0] * 1000:.1f} µs 16-bit"
        mix_text += f", {fmt(top['MixStereoLoops1024Frames'][1], 0, 'B')}; the highest ratio {ratios[worst]:.2f} × ({worst})"
        add("Mixer: 4, 7, 12 and 20 looping stereo voices of float and of 16-bit clips into one 1,024-frame buffer (BenchmarkDotNet)",
            mix_text, f"a plain vectorised read of the same samples: {top['VectorisedReadOfTheSameSamples'][0] * 1000:.1f} µs at 20 voices",
            f"2 × the plain read at every count: {verdict(max(ratios.values()) <= 2)}; 1 % of the buffer's 21.3 ms: "
            f"{top['MixStereoLoops1024Frames'][0] / 21.333 * 100:.2f} %, {verdict(top['MixStereoLoops1024Frames'][0] / 21.333 <= 0.01)}")
    else:
        add("Mixer: looping stereo voices into one 1,024-frame buffer", not_measured("bdn"), "a plain vectorised read of the same samples", "2 × the plain read")
    stage = bench.get(("StageBenchmarks", "Frame"))
    if stage and stage[0]:
        add("Stage frame without drawing: one 1/60 s headless frame, eight sounds (input, clock, restarts, dances, layout, the mix)",
            f"{stage[0] * 1000:.1f} µs, {fmt(stage[1], 0, 'B')}", f"the frame at 60 fps: {FRAME_MS:.1f} ms", f"1 ms: {verdict(stage[0] <= 1)}")
    else:
        add("Stage frame without drawing (StageBenchmarks)", not_measured("bdn"), f"the frame at 60 fps: {FRAME_MS:.1f} ms", "1 ms")

    for name, label in (("grid60", "1/60 s frames"), ("grid123", "12.3 ms frames")):
        g = grid(raw, name)
        if g:
            ok = g["skewed"] == 0 and g["off_grid"] == 0
            add(f"Loop restarts over {g['minutes']:.0f} minutes, {label}: skew between voices, distance from the grid",
                f"{g['periods']} period ends: {g['worst'] if g['skewed'] else 0} / {g['worst'] if g['off_grid'] else 0} samples "
                f"({g['skewed']} apart, {g['off_grid']} off; {g['late']} late batches, {g['reanchors']} re-anchors)",
                f"the grid, start + k × period: 0 samples (a frame is {g['frame_ms'] * 48:.0f} samples)", f"0 samples: {verdict(ok)}")
        else:
            add(f"Loop restarts over 10 minutes, {label}", not_measured(name), "the grid, start + k × period", "0 samples")

    mem = memory(raw)
    if "tour" in mem:
        v, b = mem["tour"]
        add("Peak resident memory, a tour that plays all nine themes in one run", f"{v} MB",
            f"bare raylib window: {mem.get('bare', '?')} MB", f"{b} MB: {verdict(v < b)}")
    else:
        add("Peak resident memory, a tour of the nine themes", not_measured("memory"), "bare raylib window", "400 MB")
    if "switches" in mem:
        worst = max(mem["switches"], key=lambda s: s[1])
        budget = mem["frame_budget"]
        add("Longest frame of a theme switch in that tour (the window never freezes)",
            f"{worst[1]} ms (theme {worst[0]}; the others {min(s[1] for s in mem['switches'])} to {worst[1]} ms)",
            f"the frame at 60 fps: {FRAME_MS:.1f} ms", f"{budget} ms: {verdict(all(s[1] < budget for s in mem['switches']))}")
    for key, label in (("stage", "Peak resident memory, theme 1's stage with seven sounds"), ("export", "Peak resident memory, one `export-sounds --theme 1`")):
        if key in mem:
            v, b = mem[key]
            add(label, f"{v} MB", f"bare raylib window: {mem.get('bare', '?')} MB", f"{b} MB: {verdict(v < b)}")
        else:
            add(label, not_measured("memory"), "bare raylib window", "")

    r = render(raw)
    if 600 in r:
        wall, speed, peak, n = r[600]
        add(f"A cold `render` of 600 s, theme 1 with seven sounds, the whole process (median of {n})",
            f"{wall:.2f} s, {speed} × real time, peak {peak} MB", "real time: 600 s", f"300 × real time: {verdict(speed >= 300)}")
        if 120 in r:
            w2, s2, p2, _ = r[120]
            add("The same for 120 s: the render streams, its memory does not grow with the length",
                f"{w2:.2f} s, {s2} × real time, peak {p2} MB", f"the 600 s render: peak {peak} MB",
                f"600 s within 1.1 × the 120 s memory: {verdict(peak <= p2 * 1.1)}")
    else:
        add("A cold `render` of 600 s, the whole process", not_measured("render"), "real time: 600 s", "300 × real time")

    clicks = {}
    for run in play:
        for what, ms, frames, longest in run["click"]:
            clicks.setdefault(what, []).append((float(ms), int(frames), float(longest)))
    if "cold" in clicks and "warm" in clicks:
        cold, warm = clicks["cold"], clicks["warm"]
        add(f"Theme click to a playable stage (the tray takes input), theme 1 made on the click ({runs})",
            f"{med([c[0] for c in cold]) / 1000:.2f} s, longest frame {med([c[2] for c in cold]):.0f} ms",
            f"theme 1 made while the loading bar ran: {med([w[0] for w in warm]) / 1000:.2f} s, longest frame {med([w[2] for w in warm]):.0f} ms",
            f"frames under {mem.get('frame_budget', 50)} ms: {verdict(max(c[2] for c in cold + warm) < mem.get('frame_budget', 50))}")
    else:
        add("Theme click to a playable stage", not_measured("play"), "the theme made while the loading bar ran", "")

    head = "| Figure | Loopfolk | Baseline, measured in the same run | Budget |\n|---|---|---|---|\n"
    return head + "\n".join(rows) + "\n"


BUDGETS = {
    "FrameBenchmarks": "0.5 ms, 0 B",
    "UiFrameBenchmarks": "0.5 ms, 0 B",
    "RecorderBenchmarks.TapOneBuffer": "5 µs, 0 B",
    "RecorderBenchmarks.TapWhileNotCapturing": "5 µs, 0 B",
    "RecorderBenchmarks.WriterConvertsOneBuffer": "",
    "RecorderBenchmarks.ConvertTwoMinuteRawToWav": "100 ms",
    "BeatListBenchmarks": "50 ms",
    "ThemeMusicBenchmarks": "300 ms",
    "ThemeArtBenchmarks": "300 ms",
    "SynthBenchmarks.theme: 20 sounds in parallel": "300 ms",
    "RenderBenchmarks": "200 ms (300 × real time)",
}


def size(count):
    if count is None:
        return ""
    for unit, scale in (("MB", 1024 ** 2), ("KB", 1024)):
        if count >= scale:
            return f"{count / scale:.1f} {unit}"
    return f"{count:.0f} B"


def other_table(raw):
    rows = bdn(raw, "bdn-others")
    d = draw(raw)
    if not rows and not d:
        return None
    out = ["| Benchmark | Mean | Allocated | Budget |", "|---|---|---|---|"]
    for cls, method, params, mean, alloc in rows:
        budget = BUDGETS.get(f"{cls}.{method}", BUDGETS.get(cls, ""))
        name = f"`{cls}` {method}" + (f" ({params})" if params else "")
        if mean is None:
            out.append(f"| {name} | failed | | {budget} |")
            missing.append(f"{cls}.{method}")
            continue
        shown = f"{mean * 1e6:.0f} ns" if mean < 0.001 else f"{mean * 1000:.1f} µs" if mean < 1 else f"{mean:.1f} ms"
        out.append(f"| {name} | {shown} | {size(alloc)} | {budget} |")
    if d:
        p50, p99, fps, alloc = d
        out.append(f"| `draw`: 300 atlas sprites and 60 text runs through raylib, 600 frames: main-thread CPU p50 / p99 | "
                   f"{p50:.2f} / {p99:.2f} ms at {fps:.1f} fps | {alloc:.0f} B a frame | p99 4 ms, 0 B, 60 fps |")
    return "\n".join(out) + "\n"


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--raw", required=True)
    ap.add_argument("--out", required=True)
    ap.add_argument("--readme")
    args = ap.parse_args()
    meta = read(args.raw, "meta.txt")
    play = play_runs(args.raw)
    text = header(meta, play) + "\n\n" + main_table(args.raw, meta)
    others = other_table(args.raw)
    if others:
        text += "\nThe other benchmarks of `bench/Loopfolk.Benchmarks` in the same run (BenchmarkDotNet's short job: few iterations, so less exact than the figures above):\n\n" + others
    with open(args.out, "w", encoding="utf-8") as f:
        f.write(text)
    print(text)
    if args.readme:
        with open(args.readme, encoding="utf-8") as f:
            readme = f.read()
        if BEGIN not in readme or END not in readme:
            print(f"{args.readme} has no report markers; add these two lines where the report goes:\n{BEGIN}\n{END}", file=sys.stderr)
            return 1
        before, rest = readme.split(BEGIN, 1)
        _, after = rest.split(END, 1)
        with open(args.readme, "w", encoding="utf-8") as f:
            f.write(before + BEGIN + "\n" + text + END + after)
    if missing:
        print("not measured: " + ", ".join(sorted(set(missing))), file=sys.stderr)
        return 1
    return 0


sys.exit(main())
