#!/usr/bin/env bash
# Props window test: uses the hammer in a real window and checks what was saved.
#   1. A headless run on a seeded, empty data folder deals the board the window will deal with the same seed;
#      the balance is then set to 500 diamonds in the stored player record.
#   2. Under a virtual display the app opens on that seed; xdotool clicks the hammer button, then the bottom
#      block of the middle column; the run ends through the app's normal quit path (a script that quits after
#      12 s of game time), which saves the game.
#   3. The saved records must show the price of the prop (150 at the start of a game) taken once, one hammer
#      counted, and the struck column moved down by one cell with every other column untouched.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
seed=7
width=540
height=960
row=7
column=2
price=150
balance=500

# The part that needs the display: run by this same script under xvfb-run.
if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"; data="$3"
    shift 3
    app=("$@")
    read -r hx hy < "$work/hammer"
    read -r bx by < "$work/block"
    "${app[@]}" --scene play --data-dir "$data" --seed "$seed" --size "${width}x${height}" --script "$work/quit.script" \
        >"$work/window.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    # The start-up (about 2.4 s) opens the game; its build (a block a frame) and drop-in take about 2.5 s more.
    sleep 7
    window_click "$hx" "$hy"
    sleep 0.8
    window_click "$bx" "$by"
    wait "$pid"
    exit $?
fi

fail() { echo "props-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout python3

# 1. The dealt board and a known balance.
deal_folder "$work/window" "$work/dealt.log" "$seed" 200 --scene play || fail "headless deal failed"
read_game "$work/window" > "$work/before.txt"
write_int_field "$work/window" DataPlayer diamond "$balance"
prop_point hammer "$height" > "$work/hammer"
cell_point "$row" "$column" "$height" > "$work/block"
printf '15.0 quit\n' > "$work/quit.script"
echo "props-window: hammer at $(cat "$work/hammer"), block $row,$column at $(cat "$work/block")"

# 2. The hammer in the window.
set +e
timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$work/window" "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/window.log" 2>/dev/null || true; fail "window run exited with $code"; }

# 3. The saved records.
diamonds="$(read_field "$work/window" DataPlayer diamond)"
smashes="$(read_field "$work/window" DataGame dataAnalytics.useSmash)"
read_game "$work/window" > "$work/after.txt"
echo "props-window: diamonds $diamonds (expected $((balance - price))), hammers counted $smashes (expected 1)"
[[ "$diamonds" == "$((balance - price))" ]] || { cat "$work/window.log"; fail "the prop's price was not taken once"; }
[[ "$smashes" == "1" ]] || fail "the hammer was not counted"
python3 - "$work/before.txt" "$work/after.txt" "$row" "$column" <<'PY' || fail "the board did not change as the hammer does"
import sys
def board(path):
    return [list(map(int, l.split())) for l in open(path).read().split("\n")[1:] if l.strip()]
before, after, x, y = board(sys.argv[1]), board(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4])
ok = True
for r in range(8):
    for c in range(5):
        if c != y or r > x:
            expected = before[r][c]
        elif r == 0:
            continue  # the new block entering at the top
        else:
            expected = before[r - 1][c]
        if after[r][c] != expected:
            print(f"props-window: cell {r},{c} holds {after[r][c]}, expected {expected}")
            ok = False
top = after[0][y]
if not 1 <= top <= 6:
    print(f"props-window: the new top block {top} is outside the spawn range 1..6")
    ok = False
print("props-window: column %d fell by one cell, the new top block is %d" % (y, top) if ok else "props-window: board mismatch")
sys.exit(0 if ok else 1)
PY

echo "props-window: PASS (the hammer removed the block, the column fell, the price was taken once and saved)"
