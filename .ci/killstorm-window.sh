#!/usr/bin/env bash
# Kill -9 storm: a bot game on one data folder is killed at random moments and started again, over and over.
# Mostly headless (the same frames on virtual time, no display), so that 50 kills fit well inside two minutes,
# then ten more in a real window under a virtual display, where saves also come from the window's own events.
# After every kill the folder must hold a file that parses, every record in it must parse, nothing may be moved
# aside as unreadable, and no figure that only grows (games started, blocks made per value, highest block, best
# score) may be lower than it was on disk before that run started: a restart never goes back past the disk.
# Prints the count of kills, restarts and losses. Needs a Release build first, or the built Zarvo.App.dll as the
# first argument. Prints PASS or FAIL.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
kills="${KILLSTORM_KILLS:-50}"
window_kills="${KILLSTORM_WINDOW_KILLS:-10}"
command -v xvfb-run >/dev/null || window_kills=0

fail() { echo "killstorm-window: FAIL: $*"; exit 1; }
command -v python3 >/dev/null || fail "python3 is not installed"

resolve_app "${1:-}"
work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT

cat > "$work/storm.py" <<'PY'
import glob, json, os, random, signal, subprocess, sys, time

data, kills, window_kills, app = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), sys.argv[4:]
rng = random.Random(20261224)
prefs_path = os.path.join(data, "preferences.json")

def figures():
    """The figures that only grow, from the file on disk; None before the first write."""
    if not os.path.exists(prefs_path):
        return None
    with open(prefs_path, "rb") as f:
        prefs = json.loads(f.read())
    strings = prefs.get("strings", {})
    records = {}
    for key, text in strings.items():
        if key.endswith(".corrupt") or ".corrupt." in key:
            raise ValueError("a record was kept aside as unreadable: " + key)
        if key.startswith("Data"):
            records[key] = json.loads(text)
    player = records.get("DataPlayer", {})
    achieve = records.get("DataAchieve", {})
    return {
        "games started": player.get("playTimes", 0),
        "highest block": player.get("maxIndex", 1),
        "best score": achieve.get("bestScore", 0.0),
        "blocks made": sum(achieve.get("numDict", {}).values()),
        **{"made %s" % k: v for k, v in achieve.get("numDict", {}).items()},
    }

restarts = losses = done = 0
started = time.monotonic()
before = None
for run in range(kills + window_kills):
    window = run >= kills
    mode = ["--size", "360x640"] if window else ["--headless"]
    child = subprocess.Popen(app + mode + ["--bot", "1000000", "--data-dir", data, "--seed", str(run)],
                             stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
    if run > 0:
        restarts += 1
    # Anywhere from start-up (records loading) to well into play; the window takes longer to get going.
    time.sleep(rng.uniform(0.05, 1.6) if not window else rng.uniform(0.3, 4.0))
    if child.poll() is not None:
        print("killstorm-window: run %d ended by itself with %d: %s" % (run, child.returncode, child.stderr.read().decode()[-2000:]))
        sys.exit(1)
    child.send_signal(signal.SIGKILL)
    child.wait()
    done += 1
    try:
        after = figures()
    except (ValueError, json.JSONDecodeError) as e:
        print("killstorm-window: after kill %d the folder is unreadable: %s" % (done, e))
        sys.exit(1)
    if glob.glob(prefs_path + ".corrupt-*"):
        print("killstorm-window: after kill %d the preferences file was moved aside as unreadable" % done)
        sys.exit(1)
    if before is not None and after is not None:
        went_back = [k for k, v in before.items() if after.get(k, 0) < v]
        if went_back:
            losses += 1
            print("killstorm-window: kill %d went back past the disk: %s" % (done, ", ".join(
                "%s %s -> %s" % (k, before[k], after.get(k, 0)) for k in went_back)))
    if after is not None:
        before = after

took = time.monotonic() - started
print("killstorm-window: kills %d (%d in the window), restarts %d, losses %d in %.0f s; on disk at the end: %s" % (
    done, window_kills, restarts, losses, took, json.dumps(before, sort_keys=True)))
if before is None or before["blocks made"] == 0:
    print("killstorm-window: the bot never got a merge to disk")
    sys.exit(1)
sys.exit(1 if losses else 0)
PY

if [[ "$window_kills" -gt 0 ]]; then
    timeout 115 xvfb-run -a -s "-screen 0 720x1280x24" python3 "$work/storm.py" "$work/data" "$kills" "$window_kills" "${app[@]}" \
        || fail "see above"
else
    timeout 115 python3 "$work/storm.py" "$work/data" "$kills" 0 "${app[@]}" || fail "see above"
fi
echo "killstorm-window: PASS (every kill left a file that parses and no restart went back past the disk)"
