#!/usr/bin/env bash
# Shared pieces of the window checks, sourced by them: the app command, dealing and reading the saved records
# of a data folder, pointer moves, and where a cell or a button of the game screen is in window pixels.

# Sets the array "app" to the built app (the Release dll when present, else dotnet run without a build).
resolve_app() { # [dll]
    local root dll
    root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
    dll="${1:-$root/src/Zarvo.App/bin/Release/net10.0/Zarvo.App.dll}"
    if [[ -f "$dll" ]]; then
        app=(dotnet "$dll")
    else
        echo "window-lib: $dll not found; using dotnet run -c Release --no-build"
        app=(dotnet run -c Release --no-build --project "$root/src/Zarvo.App" --)
    fi
}

# Copies the analytics folders of a check's data folders to $ZARVO_CI_EVENTS (when set) before the work folder
# goes, so CI can make one report of every check's events. Never fails the check.
keep_events() { # work folder
    [[ -n "${ZARVO_CI_EVENTS:-}" && -d "${1:-}" ]] || return 0
    local check n=0 dir
    check="$(basename "$0" .sh)"
    while IFS= read -r dir; do
        n=$((n + 1))
        mkdir -p "$ZARVO_CI_EVENTS/$check-$n" && cp -r "$dir" "$ZARVO_CI_EVENTS/$check-$n/" 2>/dev/null || true
    done < <(find "$1" -type d -name analytics 2>/dev/null)
    return 0
}

# Ends the check through the caller's fail when a tool it uses is missing.
need_tools() { # tool...
    local tool
    for tool in "$@"; do
        command -v "$tool" >/dev/null || fail "$tool is not installed"
    done
}

# The record helper beside this file; exported so that `bash -c "$(declare -f read_field); ..."` finds it.
export ZARVO_CI_RECORDS="${ZARVO_CI_RECORDS:-$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)/records.py}"

# The stored game record of a data folder: "score" then the board, one row a line.
read_game() { # data folder
    python3 "$ZARVO_CI_RECORDS" game "$1"
}

# One field of a stored record: record name (DataPlayer, DataGame, ...) and a dotted path.
read_field() { # data folder, record, path
    python3 "$ZARVO_CI_RECORDS" field "$1" "$2" "$3"
}

# Sets one top-level field of a stored record to an integer.
write_int_field() { # data folder, record, field, value
    python3 "$ZARVO_CI_RECORDS" set-int "$1" "$2" "$3" "$4"
}

# Rewrites a dealt folder's records into a board one merge away from the first 512 (see records.py board512).
prepare_512() { # data folder, [--balance N] [--clear-tallies] [--rating asked|unasked]
    local data="$1"
    shift
    timeout 30 python3 "$ZARVO_CI_RECORDS" board512 "$data" "$@"
}

# Deals a seeded data folder with a headless run; prints the run's log when it fails.
deal_folder() { # data folder, log, seed, frames, [more app arguments]
    local data="$1" log="$2" seed="$3" frames="$4" code=0
    shift 4
    timeout 60 "${app[@]}" "$@" --headless --frames "$frames" --data-dir "$data" --seed "$seed" >"$log" 2>&1 || code=$?
    [[ $code -eq 0 ]] || { cat "$log"; echo "headless deal exited with $code"; }
    return $code
}

# Pointer moves in the window "$wid" (set by the caller): a click, and a drag in four steps.
window_click() { # x y
    xdotool mousemove --window "$wid" "$1" "$2"
    sleep 0.1
    xdotool mousedown 1
    sleep 0.1
    xdotool mouseup 1
}

window_drag() { # from x y, to x y
    xdotool mousemove --window "$wid" "$1" "$2"
    sleep 0.1
    xdotool mousedown 1
    sleep 0.1
    for step in 1 2 3 4; do
        xdotool mousemove --window "$wid" $(( $1 + ($3 - $1) * step / 4 )) $(( $2 + ($4 - $2) * step / 4 ))
        sleep 0.06
    done
    sleep 0.1
    xdotool mouseup 1
}

# Window pixels of a cell's centre on the game screen, for a 9:16 window of the given height. The board area
# spans 24..696 across and 290..1018 down (reference units): blocks of floor(728 / 8) = 91 units, the grid
# centred in the area, row 0 at the top.
cell_point() { # row, column, window height
    python3 -c "
x, y, h = $1, $2, $3
s = h / 1280.0
print(round((360 + 91 * (y - 2)) * s), round((1018 - 91 * (7 - x) - 45.5) * s))"
}

# Window pixels of a prop button (hammer or swap) on a 9:16 window: the buttons' faces stand 191 units above the
# bottom edge (their price pills clear of the banner's 100), 90 units either side of the middle.
prop_point() { # hammer|swap, window height
    local dx=-90
    [[ "$1" == "swap" ]] && dx=90
    python3 -c "
h = $2
s = h / 1280.0
print(round((360 + $dx) * s), round((1280 - 191) * s))"
}
