#!/usr/bin/env bash
# Builds the Debian package of the published native game:
#   packaging/build-deb.sh PUBLISH_DIR OUT_DIR      -> OUT_DIR/zarvo-puzzle_<version>_<arch>.deb
# The program goes to /usr/lib/zarvo-puzzle with the command /usr/bin/zarvo-puzzle linked to it; the menu entry,
# the icons and the metainfo to /usr/share. The version is the one the program itself reports.
set -euo pipefail

publish="$(cd "${1:?usage: build-deb.sh PUBLISH_DIR OUT_DIR}" && pwd)"
out="${2:?usage: build-deb.sh PUBLISH_DIR OUT_DIR}"
app=zarvo-puzzle
metainfo=com.zarvo.puzzle.metainfo.xml
version=$("$publish/$app" --version | awk '{ print $NF }')
arch=$(dpkg --print-architecture)

stage="$(mktemp -d /tmp/zarvo-deb.XXXXXX)"
trap 'rm -rf "$stage"' EXIT
root="$stage/$app"
install -d "$root/DEBIAN" "$root/usr/lib/$app" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo"
install -m 755 "$publish/$app" "$root/usr/lib/$app/$app"
install -m 644 "$publish/libraylib.so" "$root/usr/lib/$app/libraylib.so"
(cd "$publish" && find assets -type f) | while IFS= read -r file; do
    install -D -m 644 "$publish/$file" "$root/usr/lib/$app/$file"
done
ln -s "../lib/$app/$app" "$root/usr/bin/$app"
install -m 644 "$publish/share/$app.desktop" "$root/usr/share/applications/$app.desktop"
install -m 644 "$publish/share/$metainfo" "$root/usr/share/metainfo/$metainfo"
for size in 16 22 24 32 48 64 128 256 512; do
    install -D -m 644 "$publish/assets/icons/$app-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/$app.png"
done
install -D -m 644 "$publish/assets/icons/$app.svg" "$root/usr/share/icons/hicolor/scalable/apps/$app.svg"

size_kb=$(du -sk "$root/usr" | cut -f1)
# The window library and the sound library open these at run time; the program itself needs only the C library.
cat >"$root/DEBIAN/control" <<CONTROL
Package: $app
Version: $version
Architecture: $arch
Maintainer: Zarvo <games@zarvo.example.com>
Installed-Size: $size_kb
Depends: libc6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2 | libasound2t64
Section: games
Priority: optional
Homepage: https://zarvo.example.com/
Description: number-linking puzzle game
 Drag through neighbouring blocks of matching numbers to build a chain; let go
 and the chain merges into its last block, which becomes the next power of two.
CONTROL

mkdir -p "$out"
deb="$out/${app}_${version}_${arch}.deb"
dpkg-deb --root-owner-group --build "$root" "$deb" >/dev/null
echo "$deb"
