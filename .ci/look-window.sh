#!/usr/bin/env bash
# Game screen look window check: nothing of the board crosses the header while a new board drops in.
#   The app opens on a fresh data folder at 540 x 960 and at 1280 x 720 (the wide layout) and takes screenshots
#   while the rows fall in and once the board rests. The header (everything above the board's frame) must be the
#   same in every one of them: new blocks fall in inside the frame, never over the score, the pause button or the
#   diamonds. At 1280 x 720 the score card must stand left of the board, not above it.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
# shellcheck source=window-lib.sh
source "$root/.ci/window-lib.sh"
resolve_app "${1:-}"

fail() { echo "look-window: FAIL: $*"; exit 1; }
need_tools xvfb-run compare convert timeout

work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT

# Screenshots during the drop-in (the rows fall from about 0.8 s to 2.5 s) and at rest.
# The game opens once the start-up is done, about 2.5 s in: the drop-in follows it.
times=(3.4 3.7 4.0 4.3 4.6 4.9)

run_size() { # width, height, header crop geometry
    local w=$1 h=$2 crop=$3 dir="$work/$1x$2" script="$work/$1x$2.script" t
    mkdir -p "$dir"
    : > "$script"
    for t in "${times[@]}"; do echo "$t screenshot $dir/drop-$t.png" >> "$script"; done
    echo "7.0 screenshot $dir/rest.png" >> "$script"
    echo "7.1 quit" >> "$script"
    set +e
    timeout 120 xvfb-run -a -s "-screen 0 1400x1400x24" "${app[@]}" --scene play --data-dir "$dir/data" --seed 7 --size "${w}x${h}" \
        --script "$script" > "$dir/run.log" 2>&1
    local code=$?
    set -e
    [[ $code -eq 0 ]] || { cat "$dir/run.log"; fail "${w}x${h}: the window run exited with $code"; }
    [[ -f "$dir/rest.png" ]] || { cat "$dir/run.log"; fail "${w}x${h}: no screenshot at rest"; }
    convert "$dir/rest.png" -crop "$crop" +repage "$dir/rest-head.png"
    for t in "${times[@]}"; do
        [[ -f "$dir/drop-$t.png" ]] || fail "${w}x${h}: no screenshot at $t s"
        convert "$dir/drop-$t.png" -crop "$crop" +repage "$dir/drop-head.png"
        local diff
        diff="$(compare -metric AE -fuzz 2% "$dir/drop-head.png" "$dir/rest-head.png" null: 2>&1 || true)"
        diff="${diff%% *}"
        [[ "$diff" =~ ^[0-9.e+]+$ ]] || fail "${w}x${h}: compare said $diff"
        if awk "BEGIN { exit !($diff > 0) }"; then
            fail "${w}x${h}: at $t s the header differs from the rested screen in $diff pixels (a block crossed it)"
        fi
    done
    echo "look-window: ${w}x${h}: header unchanged through the drop-in (${#times[@]} frames)"
}

# 540 x 960: the frame's top edge is 280 reference units down (210 pixels); the header is what lies above. The
# video button right of the diamonds fades in when a video is ready: it is left out.
run_size 540 960 465x206+0+0
# 1280 x 720: the strip above the board's frame (30 pixels), as wide as the board.
run_size 1280 720 440x26+420+0

# In the wide layout the score card is beside the board: the left column shows the card, not the plain
# background, while the window's middle above the board's frame is background.
rest="$work/1280x720/rest.png"
bg="$(convert "$rest" -crop 1x1+4+360 -format '%[pixel:p{0,0}]' info:)"
card="$(convert "$rest" -crop 1x1+240+150 -format '%[pixel:p{0,0}]' info:)"
above="$(convert "$rest" -crop 1x1+640+20 -format '%[pixel:p{0,0}]' info:)"
[[ "$card" != "$bg" ]] || fail "1280x720: no score card left of the board (pixel $card, background $bg)"
[[ "$above" == "$bg" ]] || fail "1280x720: something stands above the board at its middle ($above)"
echo "look-window: 1280x720: the score card stands left of the board"

echo "look-window: PASS (no block crosses the header while a board drops in; the wide layout puts the score beside the board)"
