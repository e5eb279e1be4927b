#!/usr/bin/env bash
# What a still screen costs: CPU time of the native game left on home (nothing moving, no input) against the bare
# Raylib window's example loop (clear and present at 60 frames a second), both running at once on one virtual
# display for the same seconds, after both have settled. Then the game on the gallery, whose eases never stop, to
# show that moving screens still run every frame. Prints each as a share of one core.
#   bench/idle.sh [seconds=20]
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1280x24" "$0" "$@"
fi
seconds="${1:-20}"
settle=8
out="$root/out/startup"
dotnet publish "$root/src/Zarvo.App" -c Release -o "$out/native-game" -v q -nologo >/dev/null
dotnet publish "$root/bench/Zarvo.BareWindow" -c Release -o "$out/native-bare" -v q -nologo >/dev/null
work="$(mktemp -d /tmp/zarvo-idle.XXXXXX)"
trap 'kill $(jobs -p) 2>/dev/null; rm -rf "$work"' EXIT

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
share() { awk -v t="$1" -v s="$2" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%5.1f %% of one core", 100 * t / hz / s }'; }

"$out/native-game/zarvo-puzzle" --data-dir "$work/home" >/dev/null 2>&1 &
game=$!
"$out/native-bare/Zarvo.BareWindow" --idle $((settle + seconds + 5)) >/dev/null 2>&1 &
bare=$!
sleep "$settle"
g0=$(ticks $game) b0=$(ticks $bare)
sleep "$seconds"
g1=$(ticks $game) b1=$(ticks $bare)
kill $game $bare
wait $game $bare 2>/dev/null || true

"$out/native-game/zarvo-puzzle" --data-dir "$work/gallery" --scene gallery >/dev/null 2>&1 &
moving=$!
sleep 3
m0=$(ticks $moving)
sleep 5
m1=$(ticks $moving)
kill $moving
wait $moving 2>/dev/null || true

echo "over $seconds s, after $settle s to settle:"
echo "  game, home, still:          $(share $((g1 - g0)) "$seconds")"
echo "  bare window, 60 frames/s:   $(share $((b1 - b0)) "$seconds")"
echo "  game, gallery (moving), 5 s: $(share $((m1 - m0)) 5)"
