#!/usr/bin/env bash
# Self-promotion window test: the interstitial over the game in a real window, closed the way a player would.
#   1. Under a virtual display the app opens the "selfpromo-interstitial" scene (two drawn campaigns, their
#      pictures loaded from files in the data folder); the interstitial opens 1.2 s after the start-up.
#   2. A screenshot with the interstitial up; then xdotool clicks its close button (top right); a second
#      screenshot; the script quits.
#   3. The picture's centre must show the campaign art (a saturated colour) in the first picture and something
#      else in the second; the run must exit cleanly. The board behind the picture comes from a fixed seed, so the
#      block showing there once the interstitial is closed is the same every run (and not the campaign's colour).
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=window-lib.sh
source "$here/window-lib.sh"
width=540
height=960
# Window pixels of the 540x960 window (720x1280 reference units scaled by 0.75): the close button's centre is
# 72 units in from the top right corner, the picture's centre at (360, 563).
close_x=486
close_y=54
pic_x=270
pic_y=422

if [[ "${1:-}" == "--in-display" ]]; then
    work="$2"
    shift 2
    app=("$@")
    "${app[@]}" --scene selfpromo-interstitial --seed 7 --data-dir "$work/data" --size "${width}x${height}" \
        --script "$work/run.script" >"$work/window.log" 2>&1 &
    pid=$!
    wid="$(timeout 30 xdotool search --sync --name "Zarvo Puzzle" | head -1)" || { echo "no window"; exit 3; }
    # Wait for the first screenshot (the interstitial is up), then close it.
    for _ in $(seq 1 100); do [[ -s "$work/shown.png" ]] && break; sleep 0.1; done
    window_click "$close_x" "$close_y"
    wait "$pid"
    exit $?
fi

fail() { echo "selfpromo-window: FAIL: $*"; exit 1; }

resolve_app "${1:-}"
work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT
need_tools xvfb-run xdotool timeout convert
cat > "$work/run.script" <<SCRIPT
5.00 screenshot $work/shown.png
8.50 screenshot $work/closed.png
8.70 quit
SCRIPT

set +e
timeout 90 xvfb-run -a -s "-screen 0 720x1280x24" bash "$0" --in-display "$work" "${app[@]}"
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/window.log" 2>/dev/null || true; fail "window run exited with $code"; }
[[ -s "$work/shown.png" && -s "$work/closed.png" ]] || fail "screenshots missing"

pixel() { # file -> "r g b"
    convert "$1" -format "%[fx:int(255*p{$pic_x,$pic_y}.r)] %[fx:int(255*p{$pic_x,$pic_y}.g)] %[fx:int(255*p{$pic_x,$pic_y}.b)]" info:
}
read -r r1 g1 b1 <<< "$(pixel "$work/shown.png")"
read -r r2 g2 b2 <<< "$(pixel "$work/closed.png")"
echo "selfpromo-window: picture centre $r1,$g1,$b1 with the interstitial, $r2,$g2,$b2 after closing"
max1=$(( r1 > g1 ? (r1 > b1 ? r1 : b1) : (g1 > b1 ? g1 : b1) ))
min1=$(( r1 < g1 ? (r1 < b1 ? r1 : b1) : (g1 < b1 ? g1 : b1) ))
(( max1 - min1 > 60 )) || fail "no campaign picture at the centre ($r1,$g1,$b1)"
diff=$(( (r1 - r2) * (r1 - r2) + (g1 - g2) * (g1 - g2) + (b1 - b2) * (b1 - b2) ))
(( diff > 3600 )) || fail "the interstitial did not close ($r2,$g2,$b2)"
echo "selfpromo-window: PASS"
