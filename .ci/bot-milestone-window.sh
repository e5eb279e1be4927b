#!/usr/bin/env bash
# Bot milestone window check: the bot meets the first 512's dialogs in a real window and must still end the run.
#   1. A headless run deals a seeded data folder; its records are rewritten into a board one merge away from the
#      first 512 (two 256s side by side in the bottom row, which the bot takes first, and a pair of 2s at the top
#      so that a move is left), with a known balance.
#   2. Under a virtual display the app runs with --bot 3 and nothing else: the bot makes the 512, must answer the
#      unlock dialog (and whatever follows), make its two other merges and quit by itself.
#   3. The process must end on its own with exit 0 well inside the time limit, and the saved records must show
#      the unlock reward paid once (+29: 512 pays 9 + 20), the 512 as the player's highest block and tally.
#   4. Kills around the milestone: from fresh copies of the prepared folder, the window run is killed -9 at a random
#      moment between start-up and the end of its merges, then a headless --bot 3 finishes the game; the reward
#      must still be paid exactly once and the 512 tallied once, whether the kill fell before or after it.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
seed=7
balance=400
reward=29
limit=90

cycles="${BOT_MILESTONE_KILLS:-5}"

# The kill cycles need the display: run by this same script under xvfb-run.
if [[ "${1:-}" == "--kill-cycles" ]]; then
    work="$2"
    shift 2
    app=("$@")
    for i in $(seq 1 "$cycles"); do
        rm -rf "$work/cycle"
        cp -r "$work/prepared" "$work/cycle"
        "${app[@]}" --data-dir "$work/cycle" --seed "$seed" --size 360x640 --bot 3 >"$work/cycle.log" 2>&1 &
        pid=$!
        at="$(python3 -c "import random; print(round(random.uniform(2.0, 5.5), 2))")"
        sleep "$at"
        kill -9 "$pid" 2>/dev/null || true
        wait "$pid" 2>/dev/null || true
        killed_at="$(timeout 10 bash -c "$(declare -f read_field); read_field '$work/cycle' DataPlayer diamond")"
        timeout 60 "${app[@]}" --headless --bot 3 --data-dir "$work/cycle" --seed "$seed" >"$work/finish.log" 2>&1 \
            || { cat "$work/finish.log"; echo "cycle $i: the headless finish failed"; exit 5; }
        diamonds="$(read_field "$work/cycle" DataPlayer diamond)"
        made512="$(read_field "$work/cycle" DataAchieve numDict | python3 -c 'import json, sys; print(json.load(sys.stdin).get("9", 0))')"
        echo "bot-milestone-window: kill $i at ${at}s: diamonds $killed_at on disk after the kill, $diamonds after the finish, 512s made $made512"
        [[ "$diamonds" == "$((balance + reward))" && "$made512" == "1" ]] || { echo "cycle $i: the reward was not paid exactly once"; exit 6; }
    done
    exit 0
fi

fail() { echo "bot-milestone-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap '[[ -n "${BOT_MILESTONE_KEEP:-}" ]] && cp -r "$work" "$BOT_MILESTONE_KEEP"; keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run timeout python3

# 1. A dealt folder, rewritten into the prepared board.
deal_folder "$work/data" "$work/dealt.log" "$seed" 5 || fail "headless deal failed"
prepare_512 "$work/data" --balance "$balance" --clear-tallies || fail "could not prepare the records"
cp -r "$work/data" "$work/prepared"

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

# 4. Kills around the milestone.
if [[ "$cycles" -gt 0 ]]; then
    timeout 120 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --kill-cycles "$work" "${app[@]}" \
        || fail "a kill around the first 512 paid its reward other than once (see above)"
fi
echo "bot-milestone-window: PASS (--bot 3 met the first 512's dialog, answered it, made its merges and quit; the reward was paid once, also across $cycles kills around it)"
