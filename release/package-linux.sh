#!/usr/bin/env bash
# The Debian package and the portable tarball, from the Linux publish and the icons in BUILD.
# Usage: release/package-linux.sh VERSION BUILD DIST (release/build.sh calls it)
set -euo pipefail
version=$1 build=$2 dist=$3
here=$(cd "$(dirname "$0")" && pwd)
game=$build/linux-x64
icons=$build/icons
id=org.vexaldin.Vexaldin
: "${SOURCE_DATE_EPOCH:=$(date +%s)}"
sizes=(16 24 32 48 64 128 256 512)
fill() {
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)/g" \
    -e "s/@RFC2822@/$(date -u -R -d "@$SOURCE_DATE_EPOCH")/g" "$1"
}

# --- the .deb ------------------------------------------------------------------------------------------------
# The game lives in /usr/lib/vexaldin: a package that the distribution's tools install goes by the FHS's
# /usr/lib/PACKAGE for its private files; /opt is for add-on software installed outside the package manager.
deb=$build/deb
rm -rf "$deb"
install -d "$deb/DEBIAN" "$deb/usr/lib/vexaldin" "$deb/usr/bin" "$deb/usr/share/applications" \
  "$deb/usr/share/metainfo" "$deb/usr/share/doc/vexaldin" "$deb/usr/share/man/man6"
cp -a "$game/." "$deb/usr/lib/vexaldin/"
# a game's program is in /usr/games; /usr/bin/vexaldin too, so that the command is there on every PATH
install -d "$deb/usr/games" "$deb/usr/share/lintian/overrides"
ln -s ../lib/vexaldin/vexaldin "$deb/usr/games/vexaldin"
ln -s ../lib/vexaldin/vexaldin "$deb/usr/bin/vexaldin"
install -m 644 "$here/linux/lintian-overrides" "$deb/usr/share/lintian/overrides/vexaldin"
install -m 644 "$here/linux/$id.desktop" "$deb/usr/share/applications/$id.desktop"
fill "$here/linux/$id.metainfo.xml" >"$deb/usr/share/metainfo/$id.metainfo.xml"
for s in "${sizes[@]}"; do
  install -D -m 644 "$icons/vexaldin-$s.png" "$deb/usr/share/icons/hicolor/${s}x$s/apps/vexaldin.png"
done
install -m 644 "$here/linux/copyright" "$deb/usr/share/doc/vexaldin/copyright"
fill "$here/linux/changelog" | gzip -9n >"$deb/usr/share/doc/vexaldin/changelog.gz"
fill "$here/linux/vexaldin.6" | gzip -9n >"$deb/usr/share/man/man6/vexaldin.6.gz"
# modes as a package has them: files 644, programs and shared objects 755, folders 755
find "$deb" -type d -exec chmod 755 {} +
find "$deb/usr" -type f -exec chmod 644 {} +
find "$deb/usr/lib/vexaldin" -type f \( -name vexaldin -o -name createdump \) -exec chmod 755 {} +
# raylib's library comes with its symbol table; the runtime's and Skia's come stripped
strip --strip-unneeded "$deb/usr/lib/vexaldin/libraylib.so"
installed_kb=$(du -sk --apparent-size "$deb/usr" | cut -f1)
sed -e "s/@VERSION@/$version/g" -e "s/@INSTALLED_SIZE@/$installed_kb/g" "$here/linux/control" >"$deb/DEBIAN/control"
(cd "$deb" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum >DEBIAN/md5sums)
chmod 644 "$deb/DEBIAN/control" "$deb/DEBIAN/md5sums"
find "$deb" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/vexaldin_${version}_amd64.deb" >/dev/null

# --- the tarball ---------------------------------------------------------------------------------------------
# The same game in one folder that runs wherever it is unpacked (the program finds its files beside itself),
# with the menu entry and the icons beside it and a script that puts them into the user's menu.
name=vexaldin-$version-linux-x64
tar_root=$build/tar
rm -rf "$tar_root"
mkdir -p "$tar_root/$name/icons"
cp -a "$game/." "$tar_root/$name/"
cp "$here/linux/$id.desktop" "$tar_root/$name/vexaldin.desktop"
for s in "${sizes[@]}"; do cp "$icons/vexaldin-$s.png" "$tar_root/$name/icons/"; done
install -m 755 "$here/linux/add-to-menu.sh" "$tar_root/$name/add-to-menu.sh"
fill "$here/linux/README.txt" >"$tar_root/$name/README.txt"
tar -C "$tar_root" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
  -cf - "$name" | gzip -9n >"$dist/$name.tar.gz"
