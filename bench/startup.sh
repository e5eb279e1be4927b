#!/usr/bin/env bash
# Launch to first presented frame, as whole processes, on one virtual display, in rounds whose order rotates: the game
# as players get it (the native executable, quitting after its first frame) against a plain bare Raylib window
# (bench/Zarvo.BareWindow: no hints, one frame, then exit) built the same way, and against the same bare window built
# ReadyToRun (compiled ahead of time, on the shared runtime); the ReadyToRun game and the bare window with 4x
# multisampling are second rows. Prints every round, the medians and the ratios.
#   bench/startup.sh [rounds=11] [extra game options...]
# STARTUP_FROM=build times the plain Release builds (game and plain bare window, compiled at start by the JIT).
# The game starts as a returning player: a data folder prepared once is copied afresh for every run.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1280x24" "$0" "$@"
fi

rounds="${1:-11}"
shift || true
out="$root/out/startup"
publish() { # project, folder, extra publish options...
    local project="$1" folder="$2"
    shift 2
    # Publishing again is quick when nothing changed, and never times a stale program.
    dotnet publish "$root/$project" -c Release -o "$out/$folder" -v q -nologo "$@" >/dev/null
}

declare -a labels commands
add() { labels+=("$1"); commands+=("$2"); }
if [[ "${STARTUP_FROM:-publish}" == build ]]; then
    dotnet build "$root/src/Zarvo.App" -c Release -v q -nologo >/dev/null
    dotnet build "$root/bench/Zarvo.BareWindow" -c Release -v q -nologo >/dev/null
    add "game (JIT)" "dotnet $root/src/Zarvo.App/bin/Release/net10.0/Zarvo.App.dll"
    add "bare (JIT)" "dotnet $root/bench/Zarvo.BareWindow/bin/Release/net10.0/Zarvo.BareWindow.dll"
else
    publish src/Zarvo.App native-game
    publish bench/Zarvo.BareWindow native-bare
    publish src/Zarvo.App r2r-game -p:PublishAot=false
    publish bench/Zarvo.BareWindow r2r-bare -p:PublishAot=false
    add "game (native)" "$out/native-game/zarvo-puzzle"
    add "bare (native)" "$out/native-bare/Zarvo.BareWindow"
    add "bare (ReadyToRun)" "$out/r2r-bare/Zarvo.BareWindow"
    add "game (ReadyToRun)" "$out/r2r-game/Zarvo.App"
    add "bare, 4x MSAA (native)" "$out/native-bare/Zarvo.BareWindow --msaa"
fi

work="$(mktemp -d /tmp/zarvo-startup.XXXXXX)"
trap 'rm -rf "$work"' EXIT
# A returning player: the records and a saved board, written by one short run.
${commands[0]} --data-dir "$work/seeded" --seed 7 --frames 30 >/dev/null 2>&1

now_ns() { date +%s%N; }

# Milliseconds of one whole process; its output goes to a log that is shown when it fails.
run_ms() { # index
    local i="$1" start end status=0 command="${commands[$1]}"
    if [[ "${labels[$i]}" == game* ]]; then
        rm -rf "$work/data"
        cp -r "$work/seeded" "$work/data"
        command="$command --data-dir $work/data --frames 1 ${extra[*]:-}"
    fi
    start=$(now_ns)
    $command >"$work/run.log" 2>&1 || status=$?
    end=$(now_ns)
    if [[ $status -ne 0 ]]; then
        echo "${labels[$i]} failed (exit $status):" >&2
        cat "$work/run.log" >&2
        exit 1
    fi
    echo $(( (end - start) / 1000000 ))
}
extra=("$@")

count=${#labels[@]}
declare -A times
# Warm the disk cache and the runtime's own files for every program before timing.
for ((i = 0; i < count; i++)); do run_ms "$i" >/dev/null; done
for ((r = 0; r < rounds; r++)); do
    line=$(printf 'round %2d' "$((r + 1))")
    for ((k = 0; k < count; k++)); do
        i=$(( (k + r) % count ))
        times[$i]+="$(run_ms "$i") "
    done
    for ((i = 0; i < count; i++)); do
        last=${times[$i]% }
        line+="  ${labels[$i]} ${last##* } ms"
    done
    echo "$line"
done

median() { printf '%s\n' $@ | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
declare -a medians
echo "start-up over $rounds rounds (median, launch to exit after the first presented frame):"
for ((i = 0; i < count; i++)); do
    medians[$i]=$(median ${times[$i]})
    printf '  %-24s %7.1f ms\n' "${labels[$i]}" "${medians[$i]}"
done
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
echo "game / plain bare window built the same way: $(ratio "${medians[0]}" "${medians[1]}")"
if ((count > 2)); then
    echo "game (native) / plain bare window (ReadyToRun): $(ratio "${medians[0]}" "${medians[2]}")"
    echo "game (ReadyToRun) / plain bare window (ReadyToRun): $(ratio "${medians[3]}" "${medians[2]}")"
    echo "bare window with 4x MSAA / plain (native): $(ratio "${medians[4]}" "${medians[1]}")"
fi
