#!/usr/bin/env bash
# Game window test: plays one real move in the window and checks what was saved.
#   1. A headless run on a seeded, empty data folder deals the board the window will deal with the same seed;
#      a pair of equal neighbours is picked from it (the lower or right one is where the merge lands).
#   2. Under a virtual display the app opens on that seed; xdotool drags from one block to the other (button
#      down, moves a few frames apart, button up); the run then ends through the app's normal quit path (a
#      script that quits after 9 s of game time), which saves the game before the preferences are written.
#      The saved record must show the score grown by the merged value and the merged block in its cell.
#   3. The same move again, then kill -9 one second after it: the file on disk must already hold the merge,
#      and a headless relaunch must restore that board exactly.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seed=7
# 540 x 960 is exactly 9:16, so one reference unit of the 720 x 1280 layout is 0.75 pixels.
width=540
height=960

# The part that needs the display: run by this same script under xvfb-run.
if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"; data="$3"; mode="$4"; read -r ax ay bx by < "$work/drag"
    shift 4
    app=("$@")
    "${app[@]}" --scene play --data-dir "$data" --seed "$seed" --size "${width}x${height}" --script "$work/quit.script" \
        >"$work/$mode.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    # The start-up (about 2.4 s) opens the game; its build (a block a frame) and drop-in take about 2.5 s more.
    sleep 7
    xdotool mousemove --window "$wid" "$ax" "$ay"
    sleep 0.1
    xdotool mousedown 1
    sleep 0.1
    for step in 1 2 3 4; do
        x=$(( ax + (bx - ax) * step / 4 )); y=$(( ay + (by - ay) * step / 4 ))
        xdotool mousemove --window "$wid" "$x" "$y"
        sleep 0.06
    done
    sleep 0.1
    xdotool mouseup 1
    if [[ "$mode" == "kill" ]]; then
        sleep 1
        kill -9 "$pid"
        wait "$pid" 2>/dev/null || true
        exit 0
    fi
    wait "$pid"
    exit $?
fi


fail() { echo "game-window: FAIL: $*"; exit 1; }

# shellcheck source=window-lib.sh
source "$root/.ci/window-lib.sh"
resolve_app "${1:-}"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout python3

# Reads the stored game record of a data folder: "score" then the board, one row a line.
read_game() {
    python3 - "$1/preferences.json" <<'PY'
import json, sys
with open(sys.argv[1]) as f:
    game = json.loads(json.load(f)["strings"]["DataGame"])
print(game["score"])
for row in game["numMap"]:
    print(" ".join(str(v) for v in row))
PY
}

# 1. The dealt board, and the pair to merge.
timeout 60 "${app[@]}" --scene play --headless --frames 200 --data-dir "$work/dealt" --seed "$seed" >"$work/dealt.log" 2>&1 \
    || { cat "$work/dealt.log"; fail "headless deal exited with $?"; }
read_game "$work/dealt" > "$work/dealt.txt"
python3 - "$work" "$width" "$height" <<'PY' || fail "no pair of equal neighbours on the dealt board"
import sys
work, width, height = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
rows = [list(map(int, line.split())) for line in open(work + "/dealt.txt").read().split("\n")[1:] if line.strip()]
pair = None
for x in range(8):
    for y in range(5):
        if y + 1 < 5 and rows[x][y] == rows[x][y + 1]: pair = pair or ((x, y), (x, y + 1))
        if x + 1 < 8 and rows[x][y] == rows[x + 1][y]: pair = pair or ((x, y), (x + 1, y))
if pair is None: sys.exit(1)
# The game screen's board area spans 24..696 across and 290..1018 down (reference units): blocks of
# floor(728 / 8) = 91 units, the grid centred in the area, row 0 at the top.
scale = height / 1280.0
def point(cell):
    x, y = cell
    cx = 360 + 91 * (y - 2)
    cy = 1018 - 91 * (7 - x) - 45.5
    return round(cx * scale), round(cy * scale)
(a, b) = pair
ax, ay = point(a); bx, by = point(b)
value = rows[a[0]][a[1]]
open(work + "/drag", "w").write(f"{ax} {ay} {bx} {by}\n")
# The merge lands on the last block of the chain, b, which stays in its cell: nothing of the chain lies below it.
open(work + "/expect", "w").write(f"{b[0]} {b[1]} {value + 1} {2 ** (value + 1)}\n")
print(f"game-window: pair {a} {b} of index {value}, drag {ax},{ay} -> {bx},{by}")
PY

printf '12.0 quit\n' > "$work/quit.script"
read -r ex ey eindex escore < "$work/expect"

check_merged() { # data folder, what
    read_game "$1" > "$work/check.txt" || fail "$2: no saved game record"
    python3 - "$work/check.txt" "$ex" "$ey" "$eindex" "$escore" "$2" <<'PY'
import sys
lines = open(sys.argv[1]).read().split("\n")
score = float(lines[0]); rows = [list(map(int, l.split())) for l in lines[1:] if l.strip()]
x, y, index, gain, what = int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4]), float(sys.argv[5]), sys.argv[6]
ok = score == gain and rows[x][y] == index
print(f"game-window: {what}: score {score:g} (expected {gain:g}), cell {x},{y} holds {rows[x][y]} (expected {index})")
sys.exit(0 if ok else 1)
PY
}

# 2. One move in the window, then the normal quit path.
set +e
timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$work/window" window "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/window.log"; fail "window run exited with $code"; }
check_merged "$work/window" "after closing" || { cat "$work/window.log"; fail "the saved game lacks the merge"; }

# 3. The same move, killed a second later; then a headless relaunch from what was on disk.
set +e
timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$work/killed" kill "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/kill.log"; fail "killed run failed ($code)"; }
check_merged "$work/killed" "after kill -9" || fail "the move was not on disk a second after it"
read_game "$work/killed" > "$work/before-relaunch.txt"
timeout 60 "${app[@]}" --scene play --headless --frames 240 --data-dir "$work/killed" --seed 99 >"$work/relaunch.log" 2>&1 \
    || { cat "$work/relaunch.log"; fail "headless relaunch exited with $?"; }
read_game "$work/killed" > "$work/after-relaunch.txt"
cmp -s "$work/before-relaunch.txt" "$work/after-relaunch.txt" \
    || { diff "$work/before-relaunch.txt" "$work/after-relaunch.txt" || true; fail "the relaunch did not restore the killed board"; }
echo "game-window: relaunch restored the killed board exactly"

echo "game-window: PASS (a drag merged and was saved on close; kill -9 a second after a merge lost nothing)"
