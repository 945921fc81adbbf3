#!/bin/sh
# Installs the unpacked package for one user (default ~/.local) or system-wide (e.g. sudo ./install.sh /usr/local):
# the game under PREFIX/lib/velmora, the command PREFIX/bin/velmora, the menu entry, the icons and the metainfo.
set -eu
prefix=${1:-$HOME/.local}
here=$(dirname "$(readlink -f "$0")")
mkdir -p "$prefix/lib/velmora" "$prefix/bin"
cp -R "$here/lib/." "$prefix/lib/velmora/"
ln -sf "$prefix/lib/velmora/velmora" "$prefix/bin/velmora"
cp -R "$here/share/." "$prefix/share/"
sed -i "s|^Exec=.*|Exec=$prefix/bin/velmora|" "$prefix/share/applications/org.velmora.Velmora.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Velmora is installed: run 'velmora' or pick it from the games in your menu."
