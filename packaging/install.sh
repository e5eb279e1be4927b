#!/bin/sh
# Installs Zarvo Puzzle for the current user, from the folder this script is in (the published game):
#   ./install.sh --user       the program under ~/.local/lib/zarvo-puzzle, the command ~/.local/bin/zarvo-puzzle,
#                             the menu entry, the icons and the AppStream metainfo under ~/.local/share
#   ./install.sh --uninstall  removes exactly what --user put there (listed in the install manifest), and the
#                             folders it made if they are left empty; never the saved games and settings
# Folders follow XDG_DATA_HOME (default ~/.local/share); the program and the command go to ~/.local/lib and
# ~/.local/bin. Installing again replaces the earlier install. No desktop cache is rebuilt: desktops watch these
# folders themselves, and a cache made here would outlive the uninstall.
set -eu

app=zarvo-puzzle
metainfo=com.zarvo.puzzle.metainfo.xml
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
lib_dir=$HOME/.local/lib/$app
bin_dir=$HOME/.local/bin
manifest=$lib_dir/install-manifest.txt
# The game's own data folder: the one thing uninstall must never touch.
saves=$data_home/$app

usage() {
    echo "usage: $0 --user | --uninstall" >&2
    exit 2
}

# Every file and folder made is recorded, folders as "dir PATH", files as "file PATH", in the order made; the list
# is kept aside until the install is whole, then moved next to the program.
pending=""
record() { printf '%s %s\n' "$1" "$2" >>"$pending"; }

make_dir() {
    [ -d "$1" ] && return 0
    make_dir "$(dirname "$1")"
    mkdir "$1"
    record dir "$1"
}

put() { # source, target, mode
    make_dir "$(dirname "$2")"
    cp "$1" "$2"
    chmod "$3" "$2"
    record file "$2"
}

uninstall() {
    [ -f "$manifest" ] || { echo "zarvo-puzzle: not installed for this user (no $manifest)"; return 0; }
    # Files first, then folders deepest first, each only if nothing else is in it now.
    listed=$(mktemp)
    cp "$manifest" "$listed"
    grep '^file ' "$listed" | cut -c6- | while IFS= read -r path; do
        case "$path" in "$saves"|"$saves"/*) continue ;; esac
        rm -f "$path"
    done
    rm -f "$manifest"
    grep '^dir ' "$listed" | cut -c5- | sort -r | while IFS= read -r path; do
        case "$path" in "$saves"|"$saves"/*) continue ;; esac
        rmdir "$path" 2>/dev/null || true
    done
    rm -f "$listed"
    echo "zarvo-puzzle: removed (saved games kept in $saves)"
}

install_user() {
    [ -x "$here/$app" ] || { echo "zarvo-puzzle: $here/$app not found: run this script from the published game's folder" >&2; exit 1; }
    if [ -f "$manifest" ]; then uninstall >/dev/null; fi
    pending=$(mktemp)
    trap 'rm -f "$pending"' EXIT
    make_dir "$lib_dir"
    put "$here/$app" "$lib_dir/$app" 755
    put "$here/libraylib.so" "$lib_dir/libraylib.so" 644
    (cd "$here" && find assets -type f) | while IFS= read -r file; do
        put "$here/$file" "$lib_dir/$file" 644
    done
    make_dir "$bin_dir"
    ln -sf "$lib_dir/$app" "$bin_dir/$app"
    record file "$bin_dir/$app"
    # The menu entry starts the installed command by its full path: ~/.local/bin need not be on PATH.
    make_dir "$data_home/applications"
    sed "s|^Exec=$app|Exec=$bin_dir/$app|" "$here/share/$app.desktop" >"$data_home/applications/$app.desktop"
    record file "$data_home/applications/$app.desktop"
    put "$here/share/$metainfo" "$data_home/metainfo/$metainfo" 644
    for size in 16 22 24 32 48 64 128 256 512; do
        put "$here/assets/icons/$app-$size.png" "$data_home/icons/hicolor/${size}x${size}/apps/$app.png" 644
    done
    put "$here/assets/icons/$app.svg" "$data_home/icons/hicolor/scalable/apps/$app.svg" 644
    record file "$manifest"
    mv "$pending" "$manifest"
    echo "zarvo-puzzle: installed; start it from the menu or with $bin_dir/$app"
}

[ $# -eq 1 ] || usage
case "$1" in
    --user) install_user ;;
    --uninstall) uninstall ;;
    *) usage ;;
esac
