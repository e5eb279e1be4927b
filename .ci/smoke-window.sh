#!/usr/bin/env bash
# Window smoke check, outside the game's own tests: the window opens under a virtual display, takes a drag down the
# middle of the interface kit's gallery and the back key through a script, saves a screenshot that is not blank and
# exits cleanly; then the splash for a few frames; then the gallery's frames headless. The window tests
# (tests/Zarvo.Window.Tests) drive the game itself by widget name. Needs a Release build first, or the built
# Zarvo.App.dll as the first argument. Exits non-zero on any failure; every run is wrapped in timeout.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work="$(mktemp -d)"
# With ZARVO_CI_EVENTS set, the runs' analytics go there before the work folder does, for CI's one report.
keep_events() {
    [[ -n "${ZARVO_CI_EVENTS:-}" && -d "$work/data/analytics" ]] || return 0
    mkdir -p "$ZARVO_CI_EVENTS/smoke-window-1" && cp -r "$work/data/analytics" "$ZARVO_CI_EVENTS/smoke-window-1/" 2>/dev/null || true
}
trap 'keep_events; rm -rf "$work"' EXIT

fail() { echo "smoke-window: FAIL: $*"; exit 1; }

dll="${1:-$root/src/Zarvo.App/bin/Release/net10.0/Zarvo.App.dll}"
[[ -f "$dll" ]] || fail "$dll not found: build first (dotnet build Zarvo.sln -c Release)"
app=(dotnet "$dll")
for tool in xvfb-run identify timeout; do
    command -v "$tool" >/dev/null || fail "$tool is not installed"
done

# A drag down the middle of the default 540 x 960 window (fractions of the window, not places in the layout),
# then the back key.
cat > "$work/input.script" <<SCRIPT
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

echo "smoke-window: PASS (gallery window with a drag and a screenshot, splash window, headless gallery 600 frames)"
