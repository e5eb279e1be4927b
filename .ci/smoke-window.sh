#!/usr/bin/env bash
# Window smoke test: opens the app's gallery under a virtual display, plays a short script (a button click,
# a drag on the scrolling page, the back key), saves a screenshot and checks that the run exits cleanly and the
# picture is not blank; then the splash for a few frames, then the gallery's frames headless. Needs a Release build first, or the built Zarvo.App.dll as the first argument.
# Exits non-zero on any failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work="$(mktemp -d)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT

fail() { echo "smoke-window: FAIL: $*"; exit 1; }

# shellcheck source=window-lib.sh
source "$root/.ci/window-lib.sh"
resolve_app "${1:-}"

need_tools xvfb-run identify timeout

# Window pixels of the default 540x960 window (the gallery is laid out on 720x1280 and scaled by 0.75).
cat > "$work/input.script" <<SCRIPT
# click the "Normal" button, drag the page up, then the back key
0.30 down 116 745
0.40 up 116 745
0.60 down 270 800
0.70 move 270 700
0.80 move 270 550
0.90 move 270 400
1.00 move 270 300
1.10 up 270 300
1.40 key escape
SCRIPT
{ cat "$work/input.script"; echo "2.00 screenshot $work/smoke.png"; echo "2.10 quit"; } > "$work/smoke.script"

# The picture is not blank: many colours and some contrast.
check_picture() {
    local shot="$1" log="$2" colors deviation size
    [[ -s "$shot" ]] || { cat "$log"; fail "no screenshot written: $shot"; }
    colors="$(identify -format '%k' "$shot")"
    deviation="$(identify -format '%[fx:standard_deviation]' "$shot")"
    size="$(identify -format '%wx%h' "$shot")"
    echo "smoke-window: $(basename "$shot") $size, $colors colours, standard deviation $deviation"
    [[ "$colors" -gt 64 ]] || fail "screenshot looks blank ($colors colours)"
    awk -v d="$deviation" 'BEGIN { exit !(d > 0.05) }' || fail "screenshot looks blank (standard deviation $deviation)"
}

run() {
    local log="$1"; shift
    set +e
    timeout 60 "$@" >"$log" 2>&1
    local code=$?
    set -e
    [[ $code -eq 0 ]] || { cat "$log"; fail "$* exited with $code"; }
    if grep -q '^error: \|Unhandled exception' "$log"; then cat "$log"; fail "errors logged by $*"; fi
}

run "$work/window.log" xvfb-run -a -s "-screen 0 720x1280x24" \
    "${app[@]}" --scene gallery --data-dir "$work/data" --seed 1 --script "$work/smoke.script"
check_picture "$work/smoke.png" "$work/window.log"

run "$work/splash.log" xvfb-run -a -s "-screen 0 720x1280x24" \
    "${app[@]}" --data-dir "$work/data" --seed 1 --frames 60 --screenshot "$work/splash.png"
check_picture "$work/splash.png" "$work/splash.log"

run "$work/headless.log" "${app[@]}" --headless --frames 600 --scene gallery --data-dir "$work/data" --seed 1 --script "$work/input.script"

echo "smoke-window: PASS (gallery window with script and screenshot, splash window, headless gallery 600 frames)"
