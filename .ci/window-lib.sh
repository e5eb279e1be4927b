#!/usr/bin/env bash
# Shared pieces of the window checks, sourced by them: the app command, the saved records of a data folder,
# and where a cell or a button of the game screen is in window pixels.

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

# The stored game record of a data folder: "score" then the board, one row a line.
read_game() { # data folder
    python3 - "$1/preferences.json" <<'PY'
import json, sys
with open(sys.argv[1]) as f:
    game = json.loads(json.load(f)["strings"]["DataGame"])
print(game["score"])
for row in game["numMap"]:
    print(" ".join(str(v) for v in row))
PY
}

# One field of a stored record: record name (DataPlayer, DataGame, ...) and a dotted path.
read_field() { # data folder, record, path
    python3 - "$1/preferences.json" "$2" "$3" <<'PY'
import json, sys
with open(sys.argv[1]) as f:
    value = json.loads(json.load(f)["strings"][sys.argv[2]])
for key in sys.argv[3].split("."):
    value = value[key]
print(json.dumps(value) if isinstance(value, (dict, list)) else value)
PY
}

# Sets one top-level field of a stored record to an integer.
write_int_field() { # data folder, record, field, value
    python3 - "$1/preferences.json" "$2" "$3" "$4" <<'PY'
import json, sys
path, record, field, value = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
with open(path) as f:
    prefs = json.load(f)
data = json.loads(prefs["strings"][record])
data[field] = value
prefs["strings"][record] = json.dumps(data)
with open(path + ".tmp", "w") as f:
    json.dump(prefs, f)
import os
os.replace(path + ".tmp", path)
PY
}

# Window pixels of a cell's centre on the game screen, for a 9:16 window of the given height. The board area
# spans 24..696 across and 290..1034 down (reference units): blocks of floor(744 / 8) = 93 units, the grid
# centred in the area, row 0 at the top.
cell_point() { # row, column, window height
    python3 -c "
x, y, h = $1, $2, $3
s = h / 1280.0
print(round((360 + 93 * (y - 2)) * s), round((1034 - 93 * (7 - x) - 46) * s))"
}

# Window pixels of a prop button (hammer or swap) on a 9:16 window: the row sits 65 units below the
# bottom area's line at 214 units from the bottom, the buttons 110 units either side of the middle.
prop_point() { # hammer|swap, window height
    local dx=-110
    [[ "$1" == "swap" ]] && dx=110
    python3 -c "
h = $2
s = h / 1280.0
print(round((360 + $dx) * s), round((1280 - (214 - 65)) * s))"
}
