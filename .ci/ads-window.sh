#!/usr/bin/env bash
# Ads window test: the simulated ad network in a real window, driven with xdotool.
#   1. A headless run deals a seeded data folder; its records are rewritten into a board one merge away from the
#      first 512 (as the milestone check does), and the network's settings file makes ads fill at once and short.
#   2. Under a virtual display: the 256s are merged; the unlock dialog's video button plays the rewarded video,
#      which is watched to the end and closed, so the dialog pays its multiple. Then the game screen's "+" video
#      is opened and closed early, which pays nothing. Then the pause dialog's Replay shows an interstitial, which
#      is closed once its countdown ends. A screenshot is taken of each overlay.
#   3. The stored balance must show the base reward plus one multiple of it (2 to 5 times in all) and nothing
#      for the early close; the network's log lines must show each ad shown and closed.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every step is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
seed=7
width=540
height=960
balance=400
reward=29
# The simulated network: every load fills after 0.3 s, a rewarded video lasts 3 s, an interstitial closes after 2 s.
rewarded_seconds=3

# Window pixels of a point given in reference units (720 x 1280, y down from the top).
px() { python3 -c "s = $height / 1280.0; print(round($1 * s), round($2 * s))"; }

if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"; data="$3"
    shift 3
    app=("$@")
    ZARVO_LOG=info "${app[@]}" --scene play --data-dir "$data" --seed "$seed" --size "${width}x${height}" --script "$work/quit.script" \
        >"$work/window.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    diamonds() { timeout 5 bash -c "$(declare -f read_field); read_field '$data' DataPlayer diamond" 2>/dev/null || true; }
    wait_log() { # text, seconds
        for _ in $(seq $(( $2 * 10 ))); do
            grep -qF "$1" "$work/window.log" && return 0
            sleep 0.1
        done
        echo "never logged: $1"
        return 1
    }
    shot() { import -window "$wid" "$work/$1.png" 2>/dev/null || true; }
    # The start-up (about 2.4 s) opens the game first.
    sleep 7
    shot banner

    # The first 512 and its unlock dialog.
    read -r ax ay bx by < "$work/drag512"
    window_drag "$ax" "$ay" "$bx" "$by"
    paid=""
    for _ in $(seq 100); do
        paid="$(diamonds)"
        [[ "$paid" == "$((balance + reward))" ]] && break
        sleep 0.1
    done
    [[ "$paid" == "$((balance + reward))" ]] || { echo "the unlock reward never reached the disk ($paid)"; kill "$pid"; exit 4; }
    sleep 2
    # The video button: watched to the end, then closed.
    read -r vx vy < "$work/unlock-video"
    window_click "$vx" "$vy"
    wait_log "rewarded video shown" 5 || { kill "$pid"; exit 5; }
    sleep 1.5
    shot rewarded
    sleep "$rewarded_seconds"
    shot rewarded-done
    read -r cx cy < "$work/close"
    window_click "$cx" "$cy"
    wait_log "watched to the end: True" 5 || { kill "$pid"; exit 6; }
    # The extra diamonds fly, the dialog closes after 1.8 s and hands the board back.
    sleep 4
    echo "$(diamonds)" > "$work/after-video"

    # The game screen's "+" video, closed early.
    read -r gx gy < "$work/plus"
    window_click "$gx" "$gy"
    wait_log "rewarded video shown" 5
    sleep 1
    window_click "$cx" "$cy"
    wait_log "watched to the end: False" 5 || { kill "$pid"; exit 7; }
    sleep 2
    echo "$(diamonds)" > "$work/after-early"

    # Pause, Replay: an interstitial, closed after its countdown.
    read -r px_ py_ < "$work/pause"
    window_click "$px_" "$py_"
    sleep 1
    shot pause
    read -r rx ry < "$work/replay"
    window_click "$rx" "$ry"
    wait_log "interstitial shown" 5 || { kill "$pid"; exit 8; }
    sleep 1
    shot interstitial
    # Before the countdown ends the close button does nothing.
    window_click "$cx" "$cy"
    sleep 1.5
    shot interstitial-ready
    window_click "$cx" "$cy"
    wait_log "interstitial closed" 5 || { kill "$pid"; exit 9; }
    sleep 1
    shot after
    wait "$pid"
    exit $?
fi

fail() { echo "ads-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
# ADS_KEEP=DIR keeps the run's logs and screenshots there.
trap '[[ -n "${ADS_KEEP:-}" ]] && mkdir -p "$ADS_KEEP" && cp -r "$work"/. "$ADS_KEEP"; keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout python3 import

# 1. A dealt folder, rewritten into the prepared board; a quick network.
deal_folder "$work/window" "$work/dealt.log" "$seed" 200 --scene play || fail "headless deal failed"
prepare_512 "$work/window" --balance "$balance" --clear-tallies --rating asked || fail "could not prepare the records"
cat > "$work/window/ad-network.json" <<JSON
{ "fillRate": 1, "loadLatencySeconds": 0.3, "showFailureRate": 0, "rewardedSeconds": $rewarded_seconds,
  "interstitialCountdownSeconds": 2, "bannerRefreshSeconds": 0, "revenuePerImpression": 0.002,
  "consentState": "doesNotApply", "seed": 1 }
JSON
# A remote source with the game's interstitial rule: the shipped defaults, read locally, leave the game options at
# their built-in values (interstitials only once a 1024 was made).
echo '{"interstitial_opt": "mode=2;value=1"}' > "$work/window/remote-config.json"
echo "$(cell_point 7 1 "$height") $(cell_point 7 2 "$height")" > "$work/drag512"
# The unlock dialog's video button: 262 units below the middle of the card, which sits 20 units above the middle.
px 360 $((640 - 20 + 262)) > "$work/unlock-video"
# The full-screen ad's close button: 70 units in from the top right corner.
px 650 70 > "$work/close"
# The "+" of the diamond pill and the pause button, on the top bar 62 units down.
px $((720 - 148 + 86)) 62 > "$work/plus"
px 74 62 > "$work/pause"
# The pause dialog's Replay: 170 units below the middle of its card.
px 360 $((640 + 170)) > "$work/replay"
printf '43.0 quit\n' > "$work/quit.script"

# 2. The ads in the window.
set +e
timeout 150 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$work/window" "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { grep -v ALSA "$work/window.log" 2>/dev/null | tail -40 || true; fail "window run exited with $code"; }

# 3. What was paid.
after_video="$(cat "$work/after-video")"
after_early="$(cat "$work/after-early")"
final="$(read_field "$work/window" DataPlayer diamond)"
echo "ads-window: diamonds after the unlock video $after_video, after the early close $after_early, at the end $final"
python3 - "$after_video" "$balance" "$reward" <<'PY' || fail "the unlock video did not pay its multiple"
import sys
paid, balance, reward = int(sys.argv[1]), int(sys.argv[2]), int(sys.argv[3])
extra = paid - balance - reward
ok = extra % reward == 0 and 2 <= extra // reward + 1 <= 5
print("ads-window: the video paid %d more, x%d in all" % (extra, extra // reward + 1) if ok else "ads-window: extra %d is no multiple" % extra)
sys.exit(0 if ok else 1)
PY
[[ "$after_early" == "$after_video" ]] || fail "closing the video early paid $((after_early - after_video)) diamonds"
[[ "$final" == "$after_video" ]] || fail "the balance changed after the early close ($final)"
for line in "rewarded video closed, watched to the end: True" "rewarded video closed, watched to the end: False" \
    "interstitial shown" "interstitial closed"; do
    grep -qF "$line" "$work/window.log" || fail "the log lacks: $line"
done
[[ "$(grep -cF "interstitial shown" "$work/window.log")" == "1" ]] || fail "more than one interstitial was shown"
echo "ads-window: PASS (the unlock video paid its multiple, an early close paid nothing, the replay showed an interstitial that closed)"
