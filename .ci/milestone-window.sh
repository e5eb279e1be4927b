#!/usr/bin/env bash
# Milestone window test: makes the first 512 of a board in a real window, claims the unlock dialog, and checks
# what was saved.
#   1. A headless run deals a seeded data folder; its records are then rewritten into a board one merge away
#      from the first 512: two 256s side by side in the bottom row, a pair of 2s at the top right so that a move
#      is left afterwards, every other neighbour different; the board's highest block is 256 and the balance is
#      a known figure.
#   2. Under a virtual display the app opens on that folder; xdotool drags the left 256 onto the right one.
#      Once the unlock reward is on disk and the dialog has popped in, its "No, thanks" button claims the
#      diamonds already credited (the video button needs an ad); after the reward flight the dialog closes and
#      releases the board, which the pair of 2s then proves with a second merge. The run ends through the
#      app's normal quit path (a script that quits after 20 s of game time), which saves the game.
#   3. The saved records must show the balance up by 29 (512 pays 9 + 20), the 512 in the right-hand cell with
#      the left column fallen by one, the second merge, and the made blocks tallied (one 512, one 4).
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every step is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
seed=7
# 540 x 960 is exactly 9:16, so one reference unit of the 720 x 1280 layout is 0.75 pixels.
width=540
height=960
balance=400
reward=29

# The part that needs the display: run by this same script under xvfb-run.
if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"; data="$3"
    shift 3
    app=("$@")
    "${app[@]}" --scene play --data-dir "$data" --seed "$seed" --size "${width}x${height}" --script "$work/quit.script" \
        >"$work/window.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    # The start-up (about 2.4 s) opens the game; its build (a block a frame) and drop-in take about 2.5 s more.
    sleep 7
    read -r ax ay bx by < "$work/drag512"
    window_drag "$ax" "$ay" "$bx" "$by"
    # The reward is credited (and written) in the frames after the release; the dialog opens after the merge
    # animation and 0.3 s more, and pops in over 0.3 s.
    paid=""
    for _ in $(seq 100); do
        paid="$(timeout 5 bash -c "$(declare -f read_field); read_field '$data' DataPlayer diamond" 2>/dev/null || true)"
        [[ "$paid" == "$((balance + reward))" ]] && break
        sleep 0.1
    done
    [[ "$paid" == "$((balance + reward))" ]] || { echo "the unlock reward never reached the disk ($paid)"; kill "$pid"; exit 4; }
    sleep 2
    import -window "$wid" "$work/dialog.png" 2>/dev/null || true
    read -r cx cy < "$work/claim"
    window_click "$cx" "$cy"
    # The diamonds fly to the counter, then the dialog closes and hands the board back.
    sleep 3
    read -r ax ay bx by < "$work/drag4"
    window_drag "$ax" "$ay" "$bx" "$by"
    wait "$pid"
    exit $?
fi

fail() { echo "milestone-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
# MILESTONE_KEEP=DIR keeps the run's logs and the screenshot of the dialog there.
trap '[[ -n "${MILESTONE_KEEP:-}" ]] && cp -r "$work" "$MILESTONE_KEEP"; keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout python3

# 1. A dealt folder, rewritten into the prepared board.
deal_folder "$work/window" "$work/dealt.log" "$seed" 200 --scene play || fail "headless deal failed"
prepare_512 "$work/window" --balance "$balance" --clear-tallies --rating asked || fail "could not prepare the records"
read_game "$work/window" > "$work/before.txt"
echo "$(cell_point 7 1 "$height") $(cell_point 7 2 "$height")" > "$work/drag512"
echo "$(cell_point 0 3 "$height") $(cell_point 0 4 "$height")" > "$work/drag4"
# "No, thanks": 382 units below the middle of the card, which sits 20 units above the middle of the screen.
python3 -c "s = $height / 1280.0; print(round(360 * s), round((640 - 20 + 382) * s))" > "$work/claim"
printf '23.0 quit\n' > "$work/quit.script"
echo "milestone-window: drag $(cat "$work/drag512"), claim at $(cat "$work/claim"), then drag $(cat "$work/drag4")"

# 2. The milestone in the window.
set +e
timeout 120 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$work/window" "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/window.log" 2>/dev/null || true; fail "window run exited with $code"; }

# 3. The saved records.
diamonds="$(read_field "$work/window" DataPlayer diamond)"
tallies="$(read_field "$work/window" DataAchieve numDict)"
highest="$(read_field "$work/window" DataPlayer maxIndex)"
echo "milestone-window: diamonds $diamonds (expected $((balance + reward))), tallies $tallies, highest index $highest"
[[ "$diamonds" == "$((balance + reward))" ]] || { cat "$work/window.log"; fail "the unlock reward was not paid once"; }
[[ "$highest" == "9" ]] || fail "the player's highest block is not the 512"
python3 - "$tallies" <<'PY' || fail "the made blocks were not tallied"
import json, sys
tallies = json.loads(sys.argv[1])
sys.exit(0 if tallies == {"9": 1, "2": 1} else 1)
PY
read_game "$work/window" > "$work/after.txt"
python3 - "$work/before.txt" "$work/after.txt" <<'PY' || { cat "$work/window.log"; fail "the board did not change as the two merges do"; }
import sys
def game(path):
    lines = open(path).read().split("\n")
    return float(lines[0]), [list(map(int, l.split())) for l in lines[1:] if l.strip()]
_, before = game(sys.argv[1])
score, after = game(sys.argv[2])
ok = True
def expect(r, c, value):
    global ok
    if after[r][c] != value:
        print(f"milestone-window: cell {r},{c} holds {after[r][c]}, expected {value}")
        ok = False
for r in range(8):
    for c in range(5):
        if (r, c) == (7, 2): expect(r, c, 9)                            # the 512 stays where the chain ended
        elif c == 1 and r >= 1: expect(r, c, before[r - 1][c])          # the left 256 left: its column fell
        elif (r, c) == (0, 4): expect(r, c, 2)                          # the second merge
        elif (r, c) in ((0, 1), (0, 3)):
            if not 1 <= after[r][c] <= 6:
                print(f"milestone-window: new block {after[r][c]} at {r},{c} is outside the spawn range 1..6")
                ok = False
        else: expect(r, c, before[r][c])
if score != 512 + 4:
    print(f"milestone-window: score {score:g}, expected 516")
    ok = False
print("milestone-window: the 512 sits at 7,2, column 1 fell by one, the pair of 2s made a 4, score %g" % score if ok else "milestone-window: board mismatch")
sys.exit(0 if ok else 1)
PY

echo "milestone-window: PASS (the first 512 paid $reward diamonds once, the unlock dialog was claimed and gave the board back, records and tallies saved)"
