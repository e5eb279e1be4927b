#!/usr/bin/env bash
# Window smoke test: opens the app under a virtual display, plays a short script (a tap, a drag, the back
# key), saves a screenshot and checks that the run exits cleanly and the picture is not blank; then runs
# the same frames headless. Needs a Release build first, or the built Zarvo.App.dll as the first argument.
# Exits non-zero on any failure. Every run is wrapped in timeout so it cannot hang CI.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dll="${1:-$root/src/Zarvo.App/bin/Release/net10.0/Zarvo.App.dll}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

fail() { echo "smoke-window: FAIL: $*"; exit 1; }

if [[ -f "$dll" ]]; then
    app=(dotnet "$dll")
else
    echo "smoke-window: $dll not found; using dotnet run -c Release --no-build"
    app=(dotnet run -c Release --no-build --project "$root/src/Zarvo.App" --)
fi

for tool in xvfb-run identify timeout; do
    command -v "$tool" >/dev/null || fail "$tool is not installed"
done

cat > "$work/smoke.script" <<SCRIPT
# tap the first block, drag across the top row, then the back key once
0.30 down 140 318
0.40 up 140 318
0.60 down 140 318
0.70 move 220 320
0.80 move 300 322
0.90 move 390 322
1.00 up 390 322
1.20 key escape
SCRIPT

shot="$work/smoke.png"
set +e
timeout 60 xvfb-run -a -s "-screen 0 720x1280x24" \
    "${app[@]}" --data-dir "$work/data" --seed 1 --size 540x960 --script "$work/smoke.script" \
    --frames 150 --screenshot "$shot" >"$work/window.log" 2>&1
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/window.log"; fail "window run exited with $code"; }
[[ -s "$shot" ]] || { cat "$work/window.log"; fail "no screenshot written"; }

colors="$(identify -format '%k' "$shot")"
deviation="$(identify -format '%[fx:standard_deviation]' "$shot")"
size="$(identify -format '%wx%h' "$shot")"
echo "smoke-window: screenshot $size, $colors colours, standard deviation $deviation"
[[ "$colors" -gt 64 ]] || fail "screenshot looks blank ($colors colours)"
awk -v d="$deviation" 'BEGIN { exit !(d > 0.05) }' || fail "screenshot looks blank (standard deviation $deviation)"

set +e
timeout 60 "${app[@]}" --headless --frames 600 --data-dir "$work/data" --seed 1 --script "$work/smoke.script" \
    >"$work/headless.log" 2>&1
code=$?
set -e
[[ $code -eq 0 ]] || { cat "$work/headless.log"; fail "headless run exited with $code"; }

echo "smoke-window: PASS (window with script and screenshot, headless 600 frames)"
