#!/usr/bin/env bash
# The player report from the events the window checks and window tests left in $ZARVO_CI_EVENTS (one data
# folder each): zarvo-report writes the page, headless Chromium opens it, the page's own count of decoded
# pictures must equal its charts, and the screenshot goes to docs/screenshots/report.png.
# When no check left events (a run that skipped them), a short headless game makes some, so the step still
# proves the tool end to end.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
events="${ZARVO_CI_EVENTS:?set ZARVO_CI_EVENTS to the folder of collected events}"
out="${REPORT_OUT:-$root/TestResults/ci/report}"
shot="${REPORT_SCREENSHOT:-$root/docs/screenshots/report.png}"
fail() { echo "report-events: FAIL: $*"; exit 1; }

report=(dotnet "$root/src/Zarvo.Report/bin/Release/net10.0/zarvo-report.dll")
[[ -f "${report[1]}" ]] || fail "${report[1]} not built"
command -v chromium >/dev/null || fail "chromium is not installed"
mkdir -p "$events" "$out"

if ! find "$events" -name 'analytics-*.jsonl' -size +0 | grep -q .; then
    echo "report-events: no window check left events; a headless game makes some"
    dotnet "$root/src/Zarvo.App/bin/Release/net10.0/Zarvo.App.dll" --headless --frames 1200 --seed 7 \
        --data-dir "$events/headless" >"$out/headless.log" 2>&1 || { cat "$out/headless.log"; fail "the headless game failed"; }
fi
folders=$(find "$events" -mindepth 1 -maxdepth 1 -type d | wc -l)
lines=$(find "$events" -name 'analytics-*.jsonl' -exec cat {} + | wc -l)
echo "report-events: $lines event lines from $folders data folders"

"${report[@]}" --data-dir "$events" --out "$out/report.html" || fail "zarvo-report exited with $?"

# Chromium as root needs --no-sandbox; a user's run keeps the sandbox.
flags=(--headless --disable-gpu --disable-quic --no-first-run --disable-background-networking
       --disable-component-update --disable-sync --hide-scrollbars --user-data-dir="$out/chromium-profile")
[[ "$(id -u)" -eq 0 ]] && flags+=(--no-sandbox)
dom=$(timeout 120 chromium "${flags[@]}" --dump-dom "file://$out/report.html" 2>/dev/null) || fail "chromium could not open the page"
charts=$(grep -o 'data-charts="[0-9]*"' <<<"$dom" | grep -o '[0-9]*' | head -1)
drawn=$(grep -o 'data-drawn="[0-9]*"' <<<"$dom" | grep -o '[0-9]*' | head -1)
[[ -n "$charts" && "$charts" -gt 0 ]] || fail "the page has no charts"
[[ "${drawn:-0}" == "$charts" ]] || fail "chromium drew ${drawn:-0} of $charts charts"

# The page at a reader's width, tall enough for every chart.
timeout 120 chromium "${flags[@]}" --window-size=1000,$((460 * charts + 500)) --screenshot="$out/report.png" \
    "file://$out/report.html" >/dev/null 2>&1 || fail "chromium took no screenshot"
[[ -s "$out/report.png" ]] || fail "the screenshot is empty"
mkdir -p "$(dirname "$shot")"
cp "$out/report.png" "$shot"
echo "report-events: PASS ($drawn of $charts charts drawn in Chromium; $out/report.html, $shot)"
