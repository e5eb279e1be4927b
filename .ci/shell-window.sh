#!/usr/bin/env bash
# Shell window test: the front of the game as a new player meets it, then a returning player a day later.
#   1. A fresh data folder under a virtual display: the loading screen, then home; xdotool presses Play, which
#      for a new player opens the tutorial; the three boards are solved by dragging their chains as a finger
#      would; after the closing caption the first game starts. The run quits through the app's normal path.
#      The stored records must show the first game (a play counted, a board saved).
#   2. The same folder again with the wall clock a day on (ZARVO_CLOCK_OFFSET_DAYS=1): home opens with the
#      daily check-in over it; xdotool presses Collect; the stored "DailyRewardSave" must hold the collection
#      and the diamonds must have grown. Skipped with a message while this build has no check-in dialog.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
source "$root/.ci/window-lib.sh"
seed=11
# 540 x 960 is exactly 9:16: one reference unit of the 720 x 1280 layout is 0.75 pixels.
width=540
height=960

# Window pixels of a reference point given from the top left of the 720 x 1280 layout.
px() { python3 -c "print(round($1 * $height / 1280.0), round($2 * $height / 1280.0))"; }

# A tutorial block's centre: the board area's lower edge is 80 units above the bottom, blocks of 105 units, the
# middle column at the centre, row 7 the lowest.
block() { # row, column
    python3 -c "
r, c = $1, $2
s = $height / 1280.0
print(round((360 + 105 * (c - 2)) * s), round((1280 - (80 + 105 * (7 - r) + 52)) * s))"
}

if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"; data="$3"; mode="$4"
    shift 4
    app=("$@")
    "${app[@]}" --data-dir "$data" --seed "$seed" --size "${width}x${height}" --script "$work/$mode.script" \
        >"$work/$mode.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    chain() { # row column pairs
        local cells=("$@") x y i
        read -r x y < <(block "${cells[0]}" "${cells[1]}")
        xdotool mousemove --window "$wid" "$x" "$y"
        sleep 0.1
        xdotool mousedown 1
        sleep 0.1
        for ((i = 2; i < ${#cells[@]}; i += 2)); do
            read -r nx ny < <(block "${cells[i]}" "${cells[i + 1]}")
            # Through the middle of the way first, so the finger is seen moving between the blocks.
            xdotool mousemove --window "$wid" $(( (x + nx) / 2 )) $(( (y + ny) / 2 ))
            sleep 0.08
            xdotool mousemove --window "$wid" "$nx" "$ny"
            sleep 0.12
            x=$nx; y=$ny
        done
        xdotool mouseup 1
    }
    if [[ "$mode" == "first" ]]; then
        # Loading (about 2.4 s), then home. Every action is done twice, the second a little later, in case a
        # busy machine was not there yet; when the first one took, the second is harmless: a press between the
        # tutorial's blocks, or a chain during the board change or on the next board, which refuses it (its
        # first two blocks differ) — so a slow frame never fails the check.
        sleep 4.5
        window_click $(px 360 836)
        sleep 1
        window_click $(px 360 836)
        sleep 1
        chain 4 2 5 2
        sleep 1
        chain 4 2 5 2
        sleep 1.8
        chain 3 2 4 2 5 2
        sleep 1
        chain 3 2 4 2 5 2
        sleep 1.8
        chain 2 1 2 2 2 3 3 2 4 2 5 2 6 3
        sleep 1
        chain 2 1 2 2 2 3 3 2 4 2 5 2 6 3
    else
        sleep 4.5
        # The check-in dialog's Collect button (once: a second press would land on Play below it).
        window_click $(px 360 880)
    fi
    wait "$pid"
    exit $?
fi

dll="${1:-$root/src/Zarvo.App/bin/Release/net10.0/Zarvo.App.dll}"
fail() { echo "shell-window: FAIL: $*"; exit 1; }
resolve_app "$dll"

work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout python3
data="$work/data"

# 1. A new player: loading, home, Play, the tutorial, the first game.
printf '1.0 screenshot %s\n3.6 screenshot %s\n6.0 screenshot %s\n30.0 screenshot %s\n31.0 quit\n' \
    "$work/loading.png" "$work/home.png" "$work/tutorial.png" "$work/game.png" > "$work/first.script"
set +e
timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$data" first "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/first.log"; fail "first run exited with $code"; }
if grep -q '^error: \|Unhandled exception' "$work/first.log"; then cat "$work/first.log"; fail "errors logged in the first run"; fi
for shot in loading home tutorial game; do
    [[ -s "$work/$shot.png" ]] || { cat "$work/first.log"; fail "no $shot screenshot"; }
done
plays="$(read_field "$data" DataPlayer playTimes)"
[[ "$plays" -ge 1 ]] || { cat "$work/first.log"; fail "the tutorial did not lead into a game (playTimes $plays)"; }
read_game "$data" > "$work/game.txt" || fail "no saved game after the first game started"
[[ "$(wc -l < "$work/game.txt")" -eq 9 ]] || fail "the saved game has no board"
if [[ -n "${SHELL_WINDOW_SHOTS:-}" ]]; then cp "$work"/{loading,home,tutorial,game}.png "$SHELL_WINDOW_SHOTS"/; fi
echo "shell-window: loading, home, Play, three tutorial boards, first game (playTimes $plays, board saved)"

# 2. The next day: home and the check-in.
if ! grep -rqs 'Prefabs/UIDaily' --include=*.cs "$root/src/Zarvo.Game/shell/checkin"; then
    echo "shell-window: SKIP the check-in half: this build has no check-in dialog (\"UIDaily\") yet"
    echo "shell-window: PASS (new player: loading, home, tutorial, first game; check-in skipped)"
    exit 0
fi
before="$(read_field "$data" DataPlayer diamond)"
printf '2.0 screenshot %s\n3.8 screenshot %s\n7.0 quit\n' "$work/loading2.png" "$work/checkin.png" > "$work/second.script"
set +e
ZARVO_CLOCK_OFFSET_DAYS=1 timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$data" second "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/second.log"; fail "second run exited with $code"; }
if grep -q '^error: \|Unhandled exception' "$work/second.log"; then cat "$work/second.log"; fail "errors logged in the second run"; fi
received="$(read_field "$data" DailyRewardSave dailyReceived)" || fail "no DailyRewardSave stored"
reward="$(read_field "$data" DailyRewardSave rewardId)"
after="$(read_field "$data" DataPlayer diamond)"
[[ "$received" -gt 0 && "$reward" != "None" ]] || fail "DailyRewardSave shows no collection (dailyReceived $received, rewardId $reward)"
[[ "$after" -gt "$before" ]] || fail "the diamonds did not grow ($before -> $after)"
if [[ -n "${SHELL_WINDOW_SHOTS:-}" ]]; then cp "$work/checkin.png" "$SHELL_WINDOW_SHOTS"/; fi
echo "shell-window: next day: check-in collected (rewardId $reward), diamonds $before -> $after"
echo "shell-window: PASS (new player: loading, home, tutorial, first game; next day: check-in collected and stored)"
