#!/usr/bin/env python3
"""Runs a command and prints the CPU it spends per second of a steady stretch of its run.

Samples /proc every 0.25 s until the command exits, then takes the stretch from WINDOW_START to
WINDOW_END seconds before the exit (default 11 and 1) and prints one line:
  CPU all-threads-ms-per-s main-thread-ms-per-s seconds
The first figure counts every thread of the process (the renderer's threads included), the second the
main thread alone. Divided by the frame rate they are CPU per frame.
"""
import os
import subprocess
import sys
import time

TICK = os.sysconf("SC_CLK_TCK")
window_start = float(os.environ.get("WINDOW_START", "11"))
window_end = float(os.environ.get("WINDOW_END", "1"))


def cpu_seconds(path):
    try:
        with open(path) as f:
            fields = f.read().rsplit(")", 1)[1].split()
        return (int(fields[11]) + int(fields[12])) / TICK  # utime, stime
    except (FileNotFoundError, ProcessLookupError, IndexError):
        return None


proc = subprocess.Popen(sys.argv[1:])
samples = []
while proc.poll() is None:
    now = time.monotonic()
    every = cpu_seconds(f"/proc/{proc.pid}/stat")
    samples.append((now, every, cpu_seconds(f"/proc/{proc.pid}/task/{proc.pid}/stat")))
    time.sleep(0.25)
code = proc.wait()
end = time.monotonic()
stretch = [s for s in samples if end - window_start <= s[0] <= end - window_end and s[1] is not None and s[2] is not None]
if len(stretch) < 2:
    print("CPU: the run was too short to measure", file=sys.stderr)
    sys.exit(1)
(t0, a0, m0), (t1, a1, m1) = stretch[0], stretch[-1]
print(f"CPU {1000 * (a1 - a0) / (t1 - t0):.1f} {1000 * (m1 - m0) / (t1 - t0):.1f} {t1 - t0:.1f}", file=sys.stderr)
sys.exit(code)
