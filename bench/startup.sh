#!/usr/bin/env bash
# Launch to first presented frame, as whole processes: the game (quitting after its first frame) against the bare
# Raylib window of bench/Zarvo.BareWindow (one frame, then exit), both published the way the game ships (compiled
# ahead of time, on the shared runtime) and started as "dotnet <dll>", in paired runs whose order alternates, on one
# virtual display. Prints every pair, both medians and the ratio.
#   bench/startup.sh [pairs=11] [extra game options...]
# STARTUP_FROM=build times the Release build outputs instead (compiled at start by the JIT), for comparison.
# The game starts as a returning player: a data folder prepared once is copied afresh for every run.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1280x24" "$0" "$@"
fi

pairs="${1:-11}"
shift || true
if [[ "${STARTUP_FROM:-publish}" == build ]]; then
    game_dll="$root/src/Zarvo.App/bin/Release/net10.0/Zarvo.App.dll"
    bare_dll="$root/bench/Zarvo.BareWindow/bin/Release/net10.0/Zarvo.BareWindow.dll"
    dotnet build "$root/src/Zarvo.App" -c Release -v q -nologo >/dev/null
    dotnet build "$root/bench/Zarvo.BareWindow" -c Release -v q -nologo >/dev/null
else
    # Publishing again is quick when nothing changed, and never times a stale program.
    game_dll="$root/out/startup/game/Zarvo.App.dll"
    bare_dll="$root/out/startup/bare/Zarvo.BareWindow.dll"
    dotnet publish "$root/src/Zarvo.App" -c Release -o "$root/out/startup/game" -v q -nologo >/dev/null
    dotnet publish "$root/bench/Zarvo.BareWindow" -c Release -o "$root/out/startup/bare" -v q -nologo >/dev/null
fi

work="$(mktemp -d /tmp/zarvo-startup.XXXXXX)"
trap 'rm -rf "$work"' EXIT
# A returning player: the records and a saved board, written by one short run.
dotnet "$game_dll" --data-dir "$work/seeded" --seed 7 --frames 30 >/dev/null 2>&1

now_ns() { date +%s%N; }

# Milliseconds of one whole process; its output goes to a log that is shown when it fails.
run_ms() { # label, command...
    local label="$1" start end status=0
    shift
    start=$(now_ns)
    "$@" >"$work/$label.log" 2>&1 || status=$?
    end=$(now_ns)
    if [[ $status -ne 0 ]]; then
        echo "$label failed (exit $status):" >&2
        cat "$work/$label.log" >&2
        exit 1
    fi
    echo $(( (end - start) / 1000000 ))
}

game_run() {
    rm -rf "$work/data"
    cp -r "$work/seeded" "$work/data"
    run_ms game dotnet "$game_dll" --data-dir "$work/data" --frames 1 "$@"
}
bare_run() { run_ms bare dotnet "$bare_dll"; }

# Warm the disk cache and the runtime's own files for both before timing.
bare_run >/dev/null
game_run "$@" >/dev/null

bare_times=() game_times=()
for ((i = 0; i < pairs; i++)); do
    if ((i % 2 == 0)); then
        b=$(bare_run); g=$(game_run "$@")
    else
        g=$(game_run "$@"); b=$(bare_run)
    fi
    bare_times+=("$b"); game_times+=("$g")
    printf 'pair %2d  bare %5d ms  game %5d ms\n' "$((i + 1))" "$b" "$g"
done

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
bare_median=$(median "${bare_times[@]}")
game_median=$(median "${game_times[@]}")
awk -v b="$bare_median" -v g="$game_median" -v n="$pairs" \
    'BEGIN { printf "start-up over %d pairs: bare window median %.1f ms, game median %.1f ms, ratio %.2f\n", n, b, g, g / b }'
