#!/usr/bin/env bash
# Performance window check (figures are printed, not judged: the machine's load decides them):
#   1. --compare-bare on the play scene (the start-up, then the game screen) copies a settled frame: the bare
#      loop draws the whole still board (at least 200 calls, where a copy taken during the drop-in had about half)
#      and both reports print.
#   2. --bot 5 --frame-report on the play scene plays five merges through the pointer and reports bytes per merge
#      and collections by generation, with no gen2 collection.
#   3. The start-up benchmark runs five pairs and prints both medians and their ratio.
# Needs a Release build first, or the built Zarvo.App.dll as the first argument. Prints PASS or FAIL; exits
# non-zero on failure.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
source "$root/.ci/window-lib.sh"
resolve_app "${1:-}"
work="$(mktemp -d /tmp/zarvo-perf-check.XXXXXX)"
trap 'keep_events "$work"; rm -rf "$work"' EXIT
fail() { echo "FAIL: $*"; exit 1; }
display=(timeout 240 xvfb-run -a -s "-screen 0 720x1280x24")

"${display[@]}" "${app[@]}" --scene play --data-dir "$work/compare" --seed 7 --compare-bare --frames 120 >"$work/compare.log" 2>&1 \
    || { cat "$work/compare.log"; fail "--compare-bare did not finish"; }
calls="$(sed -n 's/.*bare loop, the same \([0-9]*\) calls.*/\1/p' "$work/compare.log" | head -1)"
grep -q '^p99 ratio (engine / bare)' "$work/compare.log" || { cat "$work/compare.log"; fail "no p99 ratio"; }
[[ -n "$calls" && "$calls" -ge 200 ]] || { cat "$work/compare.log"; fail "copied frame has ${calls:-no} calls, not a settled board"; }
grep '^p99 ratio' "$work/compare.log"

"${display[@]}" "${app[@]}" --scene play --data-dir "$work/bot" --seed 7 --bot 5 --frame-report >"$work/bot.log" 2>&1 \
    || { cat "$work/bot.log"; fail "--bot 5 did not finish"; }
grep -q 'allocated/merge .* over [0-9]* merges' "$work/bot.log" || { cat "$work/bot.log"; fail "no bytes per merge"; }
grep -qE 'collections +gen0 [0-9]+ +gen1 [0-9]+ +gen2 0$' "$work/bot.log" || { cat "$work/bot.log"; fail "no collections line, or a gen2 collection"; }
grep -E 'allocated/merge|collections ' "$work/bot.log"

timeout 240 bash "$root/bench/startup.sh" 5 >"$work/startup.log" 2>&1 || { cat "$work/startup.log"; fail "start-up benchmark failed"; }
grep -qE '^start-up over 5 pairs: bare window median [0-9.]+ ms, game median [0-9.]+ ms, ratio [0-9.]+$' "$work/startup.log" \
    || { cat "$work/startup.log"; fail "no start-up medians"; }
tail -1 "$work/startup.log"
echo "PASS"
