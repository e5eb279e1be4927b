#!/usr/bin/env bash
# The report at scale: generates LINES analytics lines (default 1,000,000) in data folders of their own, then
# times zarvo-report over them as a whole process and prints its peak memory (the kernel's high-water mark of
# the process's resident set, read by the shell's wait).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
lines="${1:-1000000}"
work="${REPORT_SCALE_DIR:-$(mktemp -d)}"
dll="$root/src/Zarvo.Report/bin/Release/net10.0/zarvo-report.dll"
[[ -f "$dll" ]] || dotnet build "$root/src/Zarvo.Report" -c Release >/dev/null
[[ -d "$work/events" ]] || python3 "$root/bench/report/generate-events.py" "$work/events" "$lines"
echo "$(find "$work/events" -name '*.jsonl' -exec cat {} + | wc -l) lines, $(du -sh "$work/events" | cut -f1) in $(find "$work/events" -name '*.jsonl' | wc -l) files"
python3 - "$dll" "$work" <<'PY'
import os, resource, subprocess, sys, time
dll, work = sys.argv[1], sys.argv[2]
start = time.monotonic()
run = subprocess.run(["dotnet", dll, "--data-dir", os.path.join(work, "events"), "--out", os.path.join(work, "report.html")],
                     stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
seconds = time.monotonic() - start
peak = resource.getrusage(resource.RUSAGE_CHILDREN).ru_maxrss / 1024
print(run.stdout.strip())
print(f"report: {seconds:.1f} s wall, peak resident memory {peak:.0f} MB, exit {run.returncode}")
sys.exit(run.returncode)
PY
