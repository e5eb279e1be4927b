#!/usr/bin/env bash
# Check-in window test: the daily check-in in a real window on a fresh data folder, over three launches.
#   1. Day 1: xdotool clicks "Collect"; the stored "DailyRewardSave" names day 1 and the balance rose by 20.
#   2. Relaunch with the clock a day on (ZARVO_CLOCK_OFFSET_DAYS=1): "Collect" pays day 2 (40 more).
#   3. Relaunch on that same day: the countdown stands where the button was; a click there pays nothing.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
width=540
height=960

# The part that needs the display: run by this same script under xvfb-run.
if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"; data="$3"
    shift 3
    app=("$@")
    "${app[@]}" --scene checkin --data-dir "$data" --size "${width}x${height}" --script "$work/quit.script" \
        >>"$work/window.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    # The dialog pops in a few frames after the window opens.
    sleep 2.5
    # "Collect" sits 240 reference units below the middle of the 720 x 1280 layout.
    read -r cx cy < <(python3 -c "s = $height / 1280.0; print(round(360 * s), round((640 + 240) * s))")
    window_click "$cx" "$cy"
    wait "$pid"
    exit $?
fi

fail() { echo "checkin-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout python3
data="$work/data"
printf '7.0 quit\n' > "$work/quit.script"

launch() { # clock offset in days
    set +e
    ZARVO_CLOCK_OFFSET_DAYS="$1" timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$data" "${app[@]}"
    local code=$?
    set -e
    [[ $code -eq 0 ]] || { cat "$work/window.log" 2>/dev/null || true; fail "window run (offset $1) exited with $code"; }
}

# The starting balance of a new player, from a headless first frame on a folder of its own.
timeout 60 "${app[@]}" --scene checkin --headless --frames 3 --data-dir "$work/fresh" >"$work/fresh.log" 2>&1 \
    || { cat "$work/fresh.log"; fail "headless start exited with $?"; }
start="$(read_field "$work/fresh" DataPlayer diamond)"

launch 0
day1="$(read_field "$data" DailyRewardSave rewardId)"
received1="$(read_field "$data" DailyRewardSave dailyReceived)"
diamonds1="$(read_field "$data" DataPlayer diamond)"
[[ "$day1" == "1" ]] || fail "after the first collection the stored day is '$day1', not 1"
[[ $((diamonds1 - start)) -eq 20 ]] || fail "day 1 paid $((diamonds1 - start)) diamonds, not 20"

launch 1
day2="$(read_field "$data" DailyRewardSave rewardId)"
received2="$(read_field "$data" DailyRewardSave dailyReceived)"
diamonds2="$(read_field "$data" DataPlayer diamond)"
[[ "$day2" == "2" ]] || fail "a day on the stored day is '$day2', not 2"
[[ $((diamonds2 - diamonds1)) -eq 40 ]] || fail "day 2 paid $((diamonds2 - diamonds1)) diamonds, not 40"
gap=$((received2 - received1))
[[ $gap -ge 86400 && $gap -le 86500 ]] || fail "the two collections are $gap s apart, not a day"

launch 1
day3="$(read_field "$data" DailyRewardSave rewardId)"
diamonds3="$(read_field "$data" DataPlayer diamond)"
[[ "$day3" == "2" && "$diamonds3" == "$diamonds2" ]] || fail "the same day paid again (day '$day3', $diamonds2 -> $diamonds3)"

echo "checkin-window: PASS (day 1 then day 2 a day later: +40 to $diamonds2 diamonds; the same day pays nothing)"
