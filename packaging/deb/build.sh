#!/usr/bin/env bash
# Builds the Debian package of the native build:
#   bash packaging/deb/build.sh PUBLISH_DIR OUT_DIR [VERSION]
# PUBLISH_DIR is what `dotnet publish src/TinyOven -c Release -r linux-x64 -o PUBLISH_DIR` made; the
# package (tinyoven_VERSION_amd64.deb) is written into OUT_DIR. Nothing is written into the repository.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
from=${1:?publish folder}
out=${2:?output folder}
version=${3:-1.0.0}
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

bash "$here/../install.sh" --from "$from" --prefix /usr --bindir /usr/games --destdir "$stage/root" >/dev/null
root="$stage/root"
# The native libraries come from their NuGet packages with symbols; a package ships them stripped.
strip --strip-unneeded "$root"/usr/lib/tinyoven/*.so
# The content's shell scripts drive the repository's screenshot tools; only the scripted walkthroughs ship.
find "$root/usr/lib/tinyoven/content" -name '*.sh' -delete
install -d "$root/usr/share/lintian/overrides"
install -m 644 "$here/lintian-overrides" "$root/usr/share/lintian/overrides/tinyoven"
install -d "$root/usr/share/doc/tinyoven"
install -m 644 "$here/copyright" "$root/usr/share/doc/tinyoven/copyright"
printf 'tinyoven (%s) stable; urgency=medium\n\n  * Native release.\n\n -- Tiny Oven studio <studio@tinyoven.invalid>  %s\n' \
  "$version" "$(date -R -d @"${SOURCE_DATE_EPOCH:-$(date +%s)}")" | gzip -9n > "$root/usr/share/doc/tinyoven/changelog.gz"
chmod 644 "$root/usr/share/doc/tinyoven/changelog.gz"

size=$(du -sk "$root" | cut -f1)
install -d "$root/DEBIAN"
cat > "$root/DEBIAN/control" <<CONTROL
Package: tinyoven
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: Tiny Oven studio <studio@tinyoven.invalid>
Installed-Size: $size
Depends: libc6 (>= 2.34), libstdc++6, libgcc-s1, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libfontconfig1
Recommends: fonts-quicksand | fonts-dejavu-core, libasound2
Description: cooking game for young children
 Bake cakes and pizzas by touch: mix, bake, decorate and eat. Everything is
 touched and dragged; nothing has to be read. The game shows in-game
 advertisements that are simulated inside it; nothing is sent over the
 network.
CONTROL
mkdir -p "$out"
dpkg-deb --root-owner-group -Zxz --build "$root" "$out/tinyoven_${version}_amd64.deb" >/dev/null
echo "$out/tinyoven_${version}_amd64.deb"
