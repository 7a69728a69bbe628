#!/usr/bin/env bash
# Installs the native build where desktops find it: the program and its content under
# PREFIX/lib/tinyoven, a command in BINDIR, the menu entry, the icons and the AppStream metadata.
#   bash packaging/install.sh --from DIR [--prefix ~/.local] [--bindir DIR] [--destdir ROOT]
#   bash packaging/install.sh --uninstall [--prefix ~/.local] [--bindir DIR]
# DIR is what `dotnet publish src/TinyOven -c Release -r linux-x64 -o DIR` made. The default prefix is
# ~/.local, a per-user install that needs no root; the Debian package uses --prefix /usr --bindir /usr/games.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
from="" prefix="$HOME/.local" bindir="" destdir="" uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --from) from=$2; shift 2 ;;
    --prefix) prefix=$2; shift 2 ;;
    --bindir) bindir=$2; shift 2 ;;
    --destdir) destdir=$2; shift 2 ;;
    --uninstall) uninstall=1; shift ;;
    *) echo "install.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
bindir=${bindir:-$prefix/bin}
id=org.tinyoven.TinyOven
lib="$prefix/lib/tinyoven"
share="$prefix/share"
sizes="16 24 32 48 64 128 256 512"

if [ "$uninstall" -eq 1 ]; then
  rm -rf -- "$destdir$lib"
  rm -f -- "$destdir$bindir/tinyoven" "$destdir$share/applications/$id.desktop" "$destdir$share/metainfo/$id.metainfo.xml" \
    "$destdir$share/icons/hicolor/scalable/apps/$id.svg" "$destdir$share/man/man6/tinyoven.6.gz"
  for s in $sizes; do rm -f -- "$destdir$share/icons/hicolor/${s}x${s}/apps/$id.png"; done
  echo "removed Tiny Oven from $prefix"
  exit 0
fi

if [ -z "$from" ] || [ ! -x "$from/TinyOven" ] || [ ! -f "$from/content/project.yaml" ]; then
  echo "install.sh: --from must name a native build (TinyOven and content/ beside it)" >&2
  exit 2
fi
command -v rsvg-convert >/dev/null 2>&1 || { echo "install.sh: rsvg-convert is needed for the icons (Debian package librsvg2-bin)" >&2; exit 2; }

install -d "$destdir$lib" "$destdir$bindir" "$destdir$share/applications" "$destdir$share/metainfo" "$destdir$share/icons/hicolor/scalable/apps"
install -m 755 "$from/TinyOven" "$destdir$lib/TinyOven"
for so in "$from"/*.so; do install -m 644 "$so" "$destdir$lib/"; done
# A reinstall replaces the content whole: a file the new build no longer has must not linger.
rm -rf -- "$destdir$lib/content"
cp -R "$from/content" "$destdir$lib/content"
chmod -R u=rwX,go=rX "$destdir$lib/content"
ln -sfr "$destdir$lib/TinyOven" "$destdir$bindir/tinyoven"
sed "s#@BINDIR@#$bindir#" "$here/linux/$id.desktop" > "$destdir$share/applications/$id.desktop"
install -m 644 "$here/linux/$id.metainfo.xml" "$destdir$share/metainfo/$id.metainfo.xml"
install -m 644 "$here/linux/$id.svg" "$destdir$share/icons/hicolor/scalable/apps/$id.svg"
for s in $sizes; do
  install -d "$destdir$share/icons/hicolor/${s}x${s}/apps"
  rsvg-convert -w "$s" -h "$s" "$here/linux/$id.svg" -o "$destdir$share/icons/hicolor/${s}x${s}/apps/$id.png"
done
chmod 644 "$destdir$share/applications/$id.desktop"
install -d "$destdir$share/man/man6"
gzip -9n < "$here/linux/tinyoven.6" > "$destdir$share/man/man6/tinyoven.6.gz"
chmod 644 "$destdir$share/man/man6/tinyoven.6.gz"
echo "installed Tiny Oven under $destdir$prefix (run: $bindir/tinyoven)"
