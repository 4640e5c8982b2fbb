#!/usr/bin/env bash
# Builds the game for installing on linux-x64: a self-contained ReadyToRun program with its
# resources beside it and no symbol files, then from it
#   artifacts/quillmoor-VERSION-linux-x64.tar.gz  (install.sh inside installs into ~/.local)
#   artifacts/quillmoor_VERSION_amd64.deb
# QM_PACKAGE_OUT sets the output folder.
set -euo pipefail
cd "$(dirname "$0")/.."

out="$(realpath -m "${QM_PACKAGE_OUT:-artifacts}")"
version="$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' src/QuillMoor.App/QuillMoor.App.csproj)"
app_id=org.quillmoor.QuillMoor
work="$out/work"
rm -rf "$work"
mkdir -p "$work"

echo "Publishing QuillMoor $version for linux-x64"
dotnet publish src/QuillMoor.App -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false \
  -o "$work/program" -v quiet -nologo
# Needs lttng-ust, which a player's machine does not have; the runtime goes on without it.
rm -f "$work/program/libcoreclrtraceptprovider.so"
test -f "$work/program/resources/Fonts/KleeOne-Regular.ttf" || { echo "resources missing from the publish" >&2; exit 1; }

# The desktop files, laid out as under /usr/share (and ~/.local/share).
share="$work/share"
mkdir -p "$share/applications" "$share/metainfo" "$share/man/man1" "$share/icons"
sed "s|@EXEC@|quillmoor|" packaging/$app_id.desktop > "$share/applications/$app_id.desktop"
sed "s|@VERSION@|$version|; s|@DATE@|$(date -u +%Y-%m-%d)|" packaging/$app_id.metainfo.xml > "$share/metainfo/$app_id.metainfo.xml"
sed "s|@VERSION@|$version|" packaging/quillmoor.1 | gzip -9n > "$share/man/man1/quillmoor.1.gz"
cp -R packaging/icons/hicolor "$share/icons/"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$share/applications/$app_id.desktop"; fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net --explain "$share/metainfo/$app_id.metainfo.xml" > "$work/appstream.txt" || { cat "$work/appstream.txt" >&2; exit 1; }
fi

echo "Making the tarball"
name="quillmoor-$version-linux-x64"
tarroot="$work/tar/$name"
mkdir -p "$tarroot/lib"
cp -R "$work/program" "$tarroot/lib/quillmoor"
cp -R "$share" "$tarroot/share"
install -m 755 packaging/install.sh "$tarroot/install.sh"
tar -C "$work/tar" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"

echo "Making the Debian package"
root="$work/deb"
mkdir -p "$root/usr/lib" "$root/usr/bin" "$root/usr/share/doc/quillmoor" "$root/DEBIAN"
cp -R "$work/program" "$root/usr/lib/quillmoor"
cp -R "$share/." "$root/usr/share/"
ln -s ../lib/quillmoor/QuillMoor.App "$root/usr/bin/quillmoor"
install -m 644 packaging/copyright "$root/usr/share/doc/quillmoor/copyright"
find "$root/usr" -type d -exec chmod 755 {} +
find "$root/usr" -type f -exec chmod 644 {} +
chmod 755 "$root/usr/lib/quillmoor/QuillMoor.App" "$root/usr/lib/quillmoor/createdump"
cat > "$root/DEBIAN/control" <<CONTROL
Package: quillmoor
Version: $version
Architecture: amd64
Maintainer: QuillMoor developers <quillmoor@localhost>
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libicu72 | libicu76 | libicu74 | libicu71 | libicu70 | libicu67, libssl3 | libssl3t64 | libssl1.1, libx11-6
Recommends: libgl1, libegl1, xdg-utils
Section: games
Priority: optional
Description: kanji handwriting trainer for the six elementary-school grades
 A game that teaches children to write the 1,026 kanji of Japan's six
 elementary-school grades: each stroke is judged while it is written, against
 reference stroke shapes. Pens to earn, pictures to collect and daily study
 reminders on the desktop; no advertising.
CONTROL
(cd "$root" && find usr -type f -exec md5sum {} + | sort -k2) > "$root/DEBIAN/md5sums"
dpkg-deb --root-owner-group -Zxz --build "$root" "$out/quillmoor_${version}_amd64.deb" >/dev/null

rm -rf "$work"
ls -l "$out/$name.tar.gz" "$out/quillmoor_${version}_amd64.deb" | awk '{printf "%s  %.1f MB\n", $9, $5 / 1048576}'
