#!/usr/bin/env python3
"""Runs a command and prints its peak resident memory in MB (the largest of it and the children it waited for)."""
import resource
import subprocess
import sys

code = subprocess.call(sys.argv[1:])
peak_kb = resource.getrusage(resource.RUSAGE_CHILDREN).ru_maxrss
print(f"PEAK_MB {peak_kb / 1024:.0f}", file=sys.stderr)
sys.exit(code)
