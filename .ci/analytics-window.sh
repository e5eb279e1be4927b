#!/usr/bin/env bash
# Analytics window test: plays a short game in a real window and checks the day's analytics file.
#   1. A headless run on a seeded, empty data folder deals the board the window will deal with the same seed;
#      a pair of equal neighbours is picked from it.
#   2. Under a virtual display the app opens on that seed on a fresh data folder; xdotool drags the pair into a
#      merge, then buys the hammer and strikes the bottom block of the middle column; the run ends through the
#      app's normal quit path (a script that quits after 15 s of game time, the start-up's 2.4 s included).
#   3. A headless relaunch on the same folder, the same day.
#   4. The day's file "analytics/analytics-<date>.jsonl" must hold one JSON object a line with the six fields,
#      the first-launch, game-start, page, theme and prop events in order, the first-login events only once
#      over both launches, and the counters record must keep the window's play seconds (saved on quit).
#   5. The rating prompt: a new folder is rewritten into a board one merge from the first 512, the player not yet
#      asked. In the window the 256s merge, the unlock dialog's "No, thanks" claims, the rating prompt queued
#      behind it opens, four stars are clicked; once it has closed a pair of 2s merges, which proves the prompt
#      handed the board back. The records must show the player asked, and the day's file the four-star rating.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
seed=7
width=540
height=960

# Pointer moves in a given window (the lib's moves use "$wid").
drag() { # window, from x y, to x y
    local wid="$1"
    shift
    window_drag "$@"
}

click() { # window, x y
    local wid="$1"
    shift
    window_click "$@"
}

if [[ "${1:-}" == "--rating-in-display" ]]; then
    work="$2"; data="$3"
    shift 3
    app=("$@")
    "${app[@]}" --scene play --data-dir "$data" --seed "$seed" --size "${width}x${height}" --script "$work/rating.script" \
        >"$work/rating.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    # The start-up (about 2.4 s) opens the game first.
    sleep 7
    read -r ax ay bx by < "$work/drag512"
    drag "$wid" "$ax" "$ay" "$bx" "$by"
    # The unlock dialog opens after the merge and pops in; its claim lets the diamonds fly, then it closes and
    # the rating step's turn comes.
    sleep 3
    read -r cx cy < "$work/claim"
    click "$wid" "$cx" "$cy"
    sleep 4
    import -window "$wid" "$work/prompt.png" 2>/dev/null || true
    read -r sx sy < "$work/star4"
    click "$wid" "$sx" "$sy"
    sleep 2
    read -r ax ay bx by < "$work/drag4"
    drag "$wid" "$ax" "$ay" "$bx" "$by"
    wait "$pid"
    exit $?
fi

if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"; data="$3"
    shift 3
    app=("$@")
    read -r ax ay bx by < "$work/drag"
    read -r hx hy < "$work/hammer"
    read -r kx ky < "$work/block"
    "${app[@]}" --scene play --data-dir "$data" --seed "$seed" --size "${width}x${height}" --script "$work/quit.script" \
        >"$work/window.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    # The start-up (about 2.4 s) opens the game first.
    sleep 7
    drag "$wid" "$ax" "$ay" "$bx" "$by"
    sleep 2
    click "$wid" "$hx" "$hy"
    sleep 0.8
    click "$wid" "$kx" "$ky"
    wait "$pid"
    exit $?
fi

fail() { echo "analytics-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout python3
# No export during the check, whatever the machine's environment says.
unset OTEL_EXPORTER_OTLP_ENDPOINT OTEL_EXPORTER_OTLP_PROTOCOL

# 1. The dealt board and a pair on it.
deal_folder "$work/dealt" "$work/dealt.log" "$seed" 200 --scene play || fail "headless deal failed"
read_game "$work/dealt" > "$work/dealt.txt"
python3 - "$work/dealt.txt" > "$work/pair" <<'PY' || fail "no pair of equal neighbours on the dealt board"
import sys
rows = [list(map(int, l.split())) for l in open(sys.argv[1]).read().split("\n")[1:] if l.strip()]
for x in range(8):
    for y in range(5):
        if y + 1 < 5 and rows[x][y] == rows[x][y + 1]: print(x, y, x, y + 1); sys.exit(0)
        if x + 1 < 8 and rows[x][y] == rows[x + 1][y]: print(x, y, x + 1, y); sys.exit(0)
sys.exit(1)
PY
read -r r1 c1 r2 c2 < "$work/pair"
echo "$(cell_point "$r1" "$c1" "$height") $(cell_point "$r2" "$c2" "$height")" > "$work/drag"
prop_point hammer "$height" > "$work/hammer"
cell_point 7 2 "$height" > "$work/block"
printf '15.0 quit\n' > "$work/quit.script"
# The day's file, or the two of them when the run crosses midnight.
day_files() { ls "$1"/analytics/analytics-*.jsonl 2>/dev/null | sort; }

# 2. The game in the window.
set +e
timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "$work/window" "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/window.log"; fail "window run exited with $code"; }
files="$(day_files "$work/window")"
[[ -n "$files" ]] || { ls -R "$work/window" | head -20; fail "no analytics file after the window run"; }
# shellcheck disable=SC2086
cat $files > "$work/first.jsonl"
read_field "$work/window" AnalysicSave inGameTime > "$work/seconds" || fail "no AnalysicSave record"

# 3. A relaunch the same day.
timeout 60 "${app[@]}" --headless --frames 240 --data-dir "$work/window" --seed "$seed" >"$work/relaunch.log" 2>&1 \
    || { cat "$work/relaunch.log"; fail "headless relaunch exited with $?"; }

# 4. The day's file.
# shellcheck disable=SC2046
cat $(day_files "$work/window") > "$work/all.jsonl"
python3 - "$work/all.jsonl" "$(wc -l < "$work/first.jsonl")" "$(cat "$work/seconds")" <<'PY' || fail "the analytics file is not as expected"
import json, sys
path, first_count, seconds = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
events = []
for n, line in enumerate(open(path, encoding="utf-8"), 1):
    e = json.loads(line)
    if sorted(e) != ["install", "kind", "launch", "name", "offset", "parameters", "provider", "seq", "time", "value", "version"]:
        print(f"line {n} has fields {sorted(e)}"); sys.exit(1)
    events.append(e)
def short(e):
    p = e["parameters"]
    return " ".join([e["provider"], e["name"]] + ([",".join(f"{k}={v}" for k, v in p.items())] if p else []))
lines = [short(e) for e in events]
first, second = lines[:first_count], lines[first_count:]
wanted = ["Firebase InitAdSdk InitAdSdk=Start", "Firebase login_day_absolute login_day_absolute=1",
          "Firebase login_day_relative login_day_relative=2", "GA UserThemeBegin:Light", "GA game_start",
          "Firebase game_start", "Firebase page_view page_view=game_page"]
at = 0
for line in first:
    if at < len(wanted) and line == wanted[at]: at += 1
if at < len(wanted):
    print("missing in order:", wanted[at]); print("\n".join(first)); sys.exit(1)
cost = [e for e in events[:first_count] if e["name"] == "asset_cost"]
if len(cost) != 1 or cost[0]["parameters"]["change_amount"] != 150:
    print("the hammer's cost was not reported once at 150:", cost); print("\n".join(first)); sys.exit(1)
if sum(1 for l in lines if l.startswith("Firebase first_login_time")) != 1:
    print("first_login_time not exactly once over two launches"); sys.exit(1)
if second.count("Firebase InitAdSdk InitAdSdk=Start") != 1 or any("login_day" in l for l in second):
    print("the relaunch on the same day should only announce the start:"); print("\n".join(second)); sys.exit(1)
if seconds < 8:
    print(f"the counters kept {seconds} s of play from a 12 s window run"); sys.exit(1)
print(f"analytics-window: {len(first)} events from the window run, {len(second)} from the relaunch, {seconds} s of play kept")
PY

# 5. The rating prompt behind the first 512.
deal_folder "$work/rating" "$work/rating-deal.log" "$seed" 200 --scene play || fail "headless deal for the rating run failed"
prepare_512 "$work/rating" --rating unasked || fail "could not prepare the rating run's records"
echo "$(cell_point 7 1 "$height") $(cell_point 7 2 "$height")" > "$work/drag512"
echo "$(cell_point 0 3 "$height") $(cell_point 0 4 "$height")" > "$work/drag4"
# The unlock dialog's "No, thanks" sits 382 units below its card's middle, 20 units above the screen's; the
# rating prompt's fourth star 100 units right of the middle, 150 units above its card's bottom.
python3 -c "s = $height / 1280.0; print(round(360 * s), round((640 - 20 + 382) * s))" > "$work/claim"
python3 -c "s = $height / 1280.0; print(round(460 * s), round((640 - 20 + 300 - 150) * s))" > "$work/star4"
printf '25.0 quit\n' > "$work/rating.script"
set +e
timeout 120 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --rating-in-display "$work" "$work/rating" "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/rating.log"; fail "rating window run exited with $code"; }
[[ "$(read_field "$work/rating" RateCtrlSaveDate isRated 2>/dev/null)" == "True" ]] \
    || { cat "$work/rating.log"; fail "the player was not marked as asked for a rating"; }
# shellcheck disable=SC2046
grep -h '"name":"rating_end"' $(day_files "$work/rating") | grep -q '"value":4' \
    || { cat $(day_files "$work/rating"); fail "the four-star rating is not in the day's file"; }
read_game "$work/rating" > "$work/rating-after.txt"
python3 - "$work/rating-after.txt" <<'PY' || fail "the board was not handed back after the rating prompt"
import sys
lines = open(sys.argv[1]).read().split("\n")
rows = [list(map(int, l.split())) for l in lines[1:] if l.strip()]
sys.exit(0 if rows[7][2] == 9 and rows[0][4] == 2 and float(lines[0]) == 516 else 1)
PY
echo "analytics-window: the rating prompt opened behind the first 512, took four stars and gave the board back"
echo "analytics-window: PASS (a short game's events are in the day's file, first-launch events once, play time kept on quit; the rating prompt in play)"
