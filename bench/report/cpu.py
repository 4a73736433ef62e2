#!/usr/bin/env python3
"""Runs a command and reads its CPU from /proc as the frame probe does for the game: after WARM seconds and
again SPAN seconds later. Prints "key value" lines on standard output:
    seconds S
    process_cpu_per_second C        (CPU seconds of all its threads, living and ended, per second)
    thread C N GROUP                (the main thread, then groups of threads by name, "llvmpipe-*" for llvmpipe-0...)
then waits for the command to end (it is stopped if it is still running 10 s after the span).
Usage: cpu.py WARM SPAN COMMAND [ARG...]"""
import os
import re
import subprocess
import sys
import time

TICKS = os.sysconf("SC_CLK_TCK")


def stat(path):
    try:
        with open(path) as f:
            text = f.read()
    except OSError:
        return None
    name = text[text.index("(") + 1:text.rindex(")")].replace(" ", "_")
    fields = text[text.rindex(")") + 2:].split()
    return name, int(fields[11]) + int(fields[12])


def snapshot(pid):
    total = stat(f"/proc/{pid}/stat")
    threads = {}
    try:
        for tid in os.listdir(f"/proc/{pid}/task"):
            s = stat(f"/proc/{pid}/task/{tid}/stat")
            if s:
                threads[int(tid)] = s
    except OSError:
        pass
    return (total[1] if total else 0), threads


def group(name):
    trimmed = re.sub(r"[0-9]+$", "", name)
    return trimmed + "*" if trimmed != name else name


def main():
    warm, span = float(sys.argv[1]), float(sys.argv[2])
    child = subprocess.Popen(sys.argv[3:])
    time.sleep(warm)
    t0, (p0, th0) = time.monotonic(), snapshot(child.pid)
    time.sleep(span)
    t1, (p1, th1) = time.monotonic(), snapshot(child.pid)
    seconds = t1 - t0
    if p1 == 0:
        print("the command ended before the span did", file=sys.stderr)
        child.wait()
        return 1
    print(f"seconds {seconds:.2f}")
    print(f"process_cpu_per_second {(p1 - p0) / TICKS / seconds:.3f}")
    groups = {}
    for tid, (name, ticks) in th1.items():
        before = th0.get(tid)
        base = before[1] if before and before[0] == name else 0
        key = "main" if tid == child.pid else group(name)
        g = groups.setdefault(key, [0, 0])
        g[0] += ticks - base
        g[1] += 1
    for key, (ticks, count) in sorted(groups.items(), key=lambda kv: (kv[0] != "main", -kv[1][0])):
        print(f"thread {ticks / TICKS / seconds:.3f} {count} {key}")
    sys.stdout.flush()
    try:
        child.wait(timeout=10)
    except subprocess.TimeoutExpired:
        child.terminate()
        child.wait()
    return 0


sys.exit(main())
