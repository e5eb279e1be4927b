#!/usr/bin/env bash
# The game as players get it: checks the native publish in out/native (made by .ci/run), validates the desktop
# files, installs and removes it for a user, checks the window's icon and class, builds the .deb and installs,
# starts and removes it, and publishes the framework-dependent Windows and macOS builds. Runs as root (dpkg).
#   .ci/package.sh [native publish folder]
# Prints PASS or FAIL per check; exits 1 if any failed.
set -uo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
native="${1:-$root/out/native}"
app=zarvo-puzzle
work="$(mktemp -d /tmp/zarvo-package.XXXXXX)"
trap 'rm -rf "$work"' EXIT
failed=0

pass() { echo "PASS $*"; }
fail() { echo "FAIL $*" >&2; failed=1; }
check() { # name, command...
    local name="$1"
    shift
    if "$@" >"$work/check.log" 2>&1; then pass "$name"; else fail "$name"; sed 's/^/    /' "$work/check.log" >&2; fi
}

# The publish folder holds the program, the native library, the assets and what installs them; nothing of the
# runtime (no managed assemblies, no symbols).
publish_is_native() {
    [ -x "$native/$app" ] && [ -f "$native/libraylib.so" ] && [ -d "$native/assets/fonts" ] && [ -x "$native/install.sh" ] || return 1
    file "$native/$app" | grep -q 'ELF 64-bit' || return 1
    ! find "$native" -maxdepth 1 \( -name '*.dll' -o -name '*.pdb' -o -name '*.dbg' -o -name '*.json' \) | grep -q .
}
check "native publish: one executable, libraylib.so and the assets" publish_is_native
check "--version prints the version" bash -c "'$native/$app' --version | grep -Eq '^Zarvo Puzzle [0-9]+\.[0-9]+\.[0-9]+$'"
check "--help names the scenes" bash -c "'$native/$app' --help | grep -q 'selfpromo-gift'"

check "desktop-file-validate" desktop-file-validate "$root/packaging/$app.desktop"
check "appstreamcli validate (pedantic)" appstreamcli validate --no-net --pedantic "$root/packaging/com.zarvo.puzzle.metainfo.xml"

# A user install and uninstall in a home of its own, with saved games already there: afterwards the home is as
# it was.
user_install_round_trip() {
    local home="$work/home"
    mkdir -p "$home/.local/share/$app"
    echo '{"kept": true}' >"$home/.local/share/$app/preferences.json"
    (cd "$home" && find . | sort) >"$work/before.txt"
    HOME="$home" XDG_DATA_HOME= "$native/install.sh" --user || return 1
    [ -x "$home/.local/bin/$app" ] && [ -f "$home/.local/share/applications/$app.desktop" ] || return 1
    [ -f "$home/.local/share/icons/hicolor/256x256/apps/$app.png" ] && [ -f "$home/.local/share/icons/hicolor/scalable/apps/$app.svg" ] || return 1
    HOME="$home" "$home/.local/bin/$app" --version || return 1
    HOME="$home" XDG_DATA_HOME= "$native/install.sh" --uninstall || return 1
    (cd "$home" && find . | sort) >"$work/after.txt"
    diff "$work/before.txt" "$work/after.txt" && grep -q kept "$home/.local/share/$app/preferences.json"
}
check "install.sh --user, then --uninstall leaves the home as it was" user_install_round_trip

# The running window carries the icon at several sizes and the class the menu entry names.
window_identity() {
    local data="$work/identity" pid window="" i
    xvfb-run -a -s "-screen 0 1280x1280x24" bash -c '
        "$1" --data-dir "$2" --frames 600 >/dev/null 2>&1 &
        pid=$!
        for i in $(seq 100); do
            window=$(xdotool search --onlyvisible --classname "^zarvo-puzzle$" 2>/dev/null | head -1)
            [ -n "$window" ] && break
            sleep 0.1
        done
        [ -n "$window" ] || { kill $pid; echo "no window of class zarvo-puzzle"; exit 1; }
        xprop -id "$window" WM_CLASS | tee /dev/stderr | grep -q "\"zarvo-puzzle\"" || { kill $pid; exit 1; }
        xprop -id "$window" _NET_WM_ICON | head -1 | tee /dev/stderr | grep -q "Icon (16 x 16)" || { kill $pid; exit 1; }
        wait $pid' _ "$native/$app" "$data"
}
check "window icon (_NET_WM_ICON) and class (WM_CLASS zarvo-puzzle)" window_identity

# The Debian package: built, installed, started once, removed, and nothing of it left.
deb_round_trip() {
    local deb listed
    deb=$("$root/packaging/build-deb.sh" "$native" "$root/out/deb") || return 1
    echo "built $deb"
    dpkg -i "$deb" || return 1
    listed="$work/files.txt"
    dpkg -L "$app" >"$listed" || return 1
    [ -L /usr/bin/$app ] && [ -f /usr/share/applications/$app.desktop ] || return 1
    XDG_DATA_HOME="$work/deb-data" xvfb-run -a -s "-screen 0 1280x1280x24" $app --frames 1 || { dpkg -r "$app"; return 1; }
    [ -f "$work/deb-data/$app/preferences.json" ] || { dpkg -r "$app"; echo "the installed game saved nothing"; return 1; }
    dpkg -r "$app" || return 1
    local left=0 path
    while IFS= read -r path; do
        # Shared folders (/usr, /usr/share/icons/...) stay; everything of the package's own must be gone.
        if [ -e "$path" ] && { [ ! -d "$path" ] || [[ "$path" == */$app || "$path" == */$app/* ]]; }; then
            echo "left behind: $path"
            left=1
        fi
    done <"$listed"
    [ $left -eq 0 ] && ! dpkg -s "$app" >/dev/null 2>&1
}
check ".deb: dpkg -i, zarvo-puzzle --frames 1, dpkg -r leaves nothing" deb_round_trip

# Framework-dependent builds for the other desktops (they can't run here): each with its own native raylib.
cross_publish() { # runtime id, native library, program
    local out="$root/out/$1"
    dotnet publish "$root/src/Zarvo.App" -c Release -r "$1" -o "$out" -v q -nologo || return 1
    [ -f "$out/$2" ] && [ -f "$out/$3" ] && [ -f "$out/Zarvo.App.dll" ] && [ -d "$out/assets/fonts" ] || { ls "$out"; return 1; }
    file "$out/$2"
}
check "win-x64 publish with raylib.dll" cross_publish win-x64 raylib.dll Zarvo.App.exe
check "osx-arm64 publish with libraylib.dylib" cross_publish osx-arm64 libraylib.dylib Zarvo.App

exit $failed
