#!/usr/bin/env bash
# Bot milestone window check: the bot meets the first 512's dialogs in a real window and must still end the run.
#   1. A headless run deals a seeded data folder; its records are rewritten into a board one merge away from the
#      first 512 (two 256s side by side in the bottom row, which the bot takes first, and a pair of 2s at the top
#      so that a move is left), with a known balance.
#   2. Under a virtual display the app runs with --bot 3 and nothing else: the bot makes the 512, must answer the
#      unlock dialog (and whatever follows), make its two other merges and quit by itself.
#   3. The process must end on its own with exit 0 well inside the time limit, and the saved records must show
#      the unlock reward paid once (+29: 512 pays 9 + 20), the 512 as the player's highest block and tally.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
seed=7
balance=400
reward=29
limit=90

fail() { echo "bot-milestone-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap '[[ -n "${BOT_MILESTONE_KEEP:-}" ]] && cp -r "$work" "$BOT_MILESTONE_KEEP"; rm -rf "$work"' EXIT
for tool in xvfb-run timeout python3; do
    command -v "$tool" >/dev/null || fail "$tool is not installed"
done

# 1. A dealt folder, rewritten into the prepared board.
timeout 60 "${app[@]}" --headless --frames 5 --data-dir "$work/data" --seed "$seed" >"$work/dealt.log" 2>&1 \
    || { cat "$work/dealt.log"; fail "headless deal failed"; }
timeout 30 python3 - "$work/data/preferences.json" "$balance" <<'PY' || fail "could not prepare the records"
import json, os, sys
path, balance = sys.argv[1], int(sys.argv[2])
with open(path) as f:
    prefs = json.load(f)
s = prefs["strings"]
# No two neighbours (diagonals included) equal, except the ones placed below.
board = [[3 + (y + 2 * x) % 5 for y in range(5)] for x in range(8)]
board[7][1] = board[7][2] = 8
board[0][3] = board[0][4] = 1
game = json.loads(s["DataGame"])
game.update(score=0.0, numMap=board, newData=False,
            dataSource={"indexRange": {"Item1": 6, "Item2": 1}, "maxIndex": {"Item1": 8, "Item2": 1}})
s["DataGame"] = json.dumps(game)
player = json.loads(s["DataPlayer"])
player.update(diamond=balance, maxIndex=8)
s["DataPlayer"] = json.dumps(player)
achieve = json.loads(s["DataAchieve"])
achieve["numDict"] = {}
s["DataAchieve"] = json.dumps(achieve)
with open(path + ".tmp", "w") as f:
    json.dump(prefs, f)
os.replace(path + ".tmp", path)
PY

# 2. The bot in the window, nothing else driving it.
started=$SECONDS
set +e
timeout "$limit" xvfb-run -a -s "-screen 0 720x1280x24" \
    "${app[@]}" --data-dir "$work/data" --seed "$seed" --size 540x960 --bot 3 >"$work/window.log" 2>&1
code=$?
set -e
took=$((SECONDS - started))
[[ $code -ne 124 ]] || { cat "$work/window.log"; fail "the run did not end by itself within ${limit}s"; }
[[ $code -eq 0 ]] || { cat "$work/window.log"; fail "the run exited with $code"; }

# 3. The saved records.
diamonds="$(read_field "$work/data" DataPlayer diamond)"
highest="$(read_field "$work/data" DataPlayer maxIndex)"
made512="$(read_field "$work/data" DataAchieve numDict | python3 -c 'import json, sys; print(json.load(sys.stdin).get("9", 0))')"
echo "bot-milestone-window: ended by itself after ${took}s; diamonds $diamonds (expected $((balance + reward))), highest index $highest, 512s made $made512"
[[ "$diamonds" == "$((balance + reward))" ]] || { cat "$work/window.log"; fail "the unlock reward was not paid exactly once"; }
[[ "$highest" == "9" ]] || fail "the player's highest block is not the 512"
[[ "$made512" == "1" ]] || fail "the 512 was not tallied once"
echo "bot-milestone-window: PASS (--bot 3 met the first 512's dialog, answered it, made its merges and quit; the reward was paid once)"
