#!/usr/bin/env bash
# Ad stack start-up window test: the game starts in a real window and the ad start-up reaches the reminders.
#   1. A fresh data folder without a remote configuration: the game screen comes up (screenshot not blank) and
#      the reminders planned at start are the default series, six one-time reminders at local midnight.
#   2. A fresh data folder whose remote configuration file says "notification" = "exe=2;timespan=9,21": the
#      reminders planned are two daily ones at 09:00 and 21:00 local time, from tomorrow.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"

fail() { echo "adservices-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
for tool in xvfb-run timeout identify python3; do
    command -v "$tool" >/dev/null || fail "$tool is not installed"
done

run() { # data folder, screenshot
    set +e
    timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" "${app[@]}" --scene game --data-dir "$1" --size 540x960 \
        --screenshot "$2" --frames 600 >"$work/window.log" 2>&1
    local code=$?
    set -e
    [[ $code -eq 0 ]] || { cat "$work/window.log"; fail "window run exited with $code"; }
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

run "$work/plain" "$work/plain.png"
colours="$(identify -format "%k" "$work/plain.png")"
(( colours > 500 )) || fail "the game screen looks blank ($colours colours)"
expected="$(day 2) 00:00|$(day 4) 00:00|$(day 6) 00:00|$(day 16) 00:00|$(day 21) 00:00|$(day 26) 00:00"
got="$(reminders "$work/plain")"
[[ "$got" == "$expected" ]] || fail "default reminders: expected $expected, got $got"
echo "adservices-window: default start planned $got"

mkdir -p "$work/remote"
echo '{"notification":"exe=2;timespan=9,21"}' > "$work/remote/remote-config.json"
run "$work/remote" "$work/remote.png"
expected="$(day 1) 09:00 daily|$(day 1) 21:00 daily"
got="$(reminders "$work/remote")"
[[ "$got" == "$expected" ]] || fail "remote reminders: expected $expected, got $got"
echo "adservices-window: remote \"notification\" planned $got"
echo "adservices-window: PASS (the game screen came up; the start-up planned the reminders from the remote options)"
