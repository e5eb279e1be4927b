#!/usr/bin/env bash
# Ad stack start-up window test: the game starts in a real window and the ad start-up reaches the reminders.
#   1. A fresh data folder without a remote configuration: the game screen comes up (screenshot not blank) and
#      the reminders planned at start are the default series, six one-time reminders at local midnight.
#   2. A fresh data folder whose remote configuration file says "notification" = "exe=2;timespan=9,21": the
#      reminders planned are two daily ones at 09:00 and 21:00 local time, from tomorrow.
# Each run waits for what it checks (the planned reminders, then home drawn over the loading screen), bounded, rather than a
# fixed number of frames, so a loaded machine can't end the run before the start-up has planned them.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"

# How many reminders the data folder's schedule holds; 0 while there is none.
pending_count() { # data folder
    python3 - "$1/notifications.bin" <<'PY' 2>/dev/null || echo 0
import json, sys
with open(sys.argv[1]) as f:
    print(len(json.load(f)["pending"]))
PY
}

if [[ "${1:-}" == "--in-display" ]]; then
    data="$2"
    shot="$3"
    want="$4"
    log="$5"
    shift 5
    app=("$@")
    # A frame budget far past the wait below; the run ends once both are seen.
    "${app[@]}" --scene game --data-dir "$data" --size 540x960 --frames 36000 >"$log" 2>&1 &
    pid=$!
    planned=""
    for _ in $(seq 1 600); do
        kill -0 "$pid" 2>/dev/null || { echo "the game ended by itself"; exit 3; }
        [[ "$(pending_count "$data")" == "$want" ]] && { planned=1; break; }
        sleep 0.1
    done
    [[ -n "$planned" ]] || { kill "$pid"; echo "no $want reminders planned within 60 s"; exit 4; }
    # Then home over the loading screen: its teal play button where the loading screen is background.
    wid="$(timeout 10 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { kill "$pid"; echo "no window"; exit 3; }
    drawn=""
    for _ in $(seq 1 300); do
        if import -window "$wid" "$shot" 2>/dev/null; then
            read -r r g b <<< "$(convert "$shot" -format "%[fx:int(255*p{150,626}.r)] %[fx:int(255*p{150,626}.g)] %[fx:int(255*p{150,626}.b)]" info:)"
            (( r < 130 && g > 160 && b > 150 )) && { drawn=1; break; }
        fi
        sleep 0.1
    done
    kill -0 "$pid" 2>/dev/null || { echo "the game ended by itself"; exit 3; }
    kill "$pid"
    [[ -n "$drawn" ]] || { echo "home did not come up within 30 s"; exit 5; }
    wait "$pid" 2>/dev/null || true
    exit 0
fi

fail() { echo "adservices-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout identify import convert python3

run() { # data folder, screenshot, reminders expected
    set +e
    timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$1" "$2" "$3" "$work/window.log" "${app[@]}" \
        >"$work/display.log" 2>&1
    local code=$?
    set -e
    [[ $code -eq 0 ]] || { cat "$work/window.log" "$work/display.log"; fail "window run exited with $code"; }
    [[ -s "$2" ]] || fail "no screenshot $2"
}

# The planned reminders as "local MM-dd HH:mm" plus " daily" for repeating ones, earliest first.
reminders() { # data folder
    python3 - "$1/notifications.bin" <<'PY'
import json, sys, datetime
with open(sys.argv[1]) as f:
    pending = json.load(f)["pending"]
out = []
for n in sorted(pending, key=lambda n: n["deliveryUtcTicks"]):
    seconds = (n["deliveryUtcTicks"] - 621355968000000000) / 10_000_000
    local = datetime.datetime.fromtimestamp(seconds)
    out.append(local.strftime("%m-%d %H:%M") + (" daily" if n["reschedule"] else ""))
print("|".join(out))
PY
}

day() { date -d "+$1 day" +%m-%d; }

run "$work/plain" "$work/plain.png" 6
colours="$(identify -format "%k" "$work/plain.png")"
(( colours > 500 )) || fail "the game screen looks blank ($colours colours)"
expected="$(day 2) 00:00|$(day 4) 00:00|$(day 6) 00:00|$(day 16) 00:00|$(day 21) 00:00|$(day 26) 00:00"
got="$(reminders "$work/plain")"
[[ "$got" == "$expected" ]] || fail "default reminders: expected $expected, got $got"
echo "adservices-window: default start planned $got"

mkdir -p "$work/remote"
echo '{"notification":"exe=2;timespan=9,21"}' > "$work/remote/remote-config.json"
run "$work/remote" "$work/remote.png" 2
expected="$(day 1) 09:00 daily|$(day 1) 21:00 daily"
got="$(reminders "$work/remote")"
[[ "$got" == "$expected" ]] || fail "remote reminders: expected $expected, got $got"
echo "adservices-window: remote \"notification\" planned $got"
echo "adservices-window: PASS (the game screen came up; the start-up planned the reminders from the remote options)"
