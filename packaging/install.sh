#!/bin/sh
# Installs the unpacked package for one user (default ~/.local) or system-wide (e.g. sudo ./install.sh /usr/local):
# the game under PREFIX/lib/velmora, the command PREFIX/bin/velmora, the menu entry, the icons and the metainfo.
#   ./install.sh [PREFIX]                install (again: the old files are replaced)
#   ./install.sh --uninstall [PREFIX]    remove everything the install put there, and refresh the menu and icon caches
# Progress and settings are the player's, in their own folders: neither installing nor removing touches them.
set -eu

uninstall=0
if [ "${1:-}" = "--uninstall" ]; then uninstall=1; shift; fi
case "${1:-}" in -*) echo "usage: install.sh [--uninstall] [PREFIX]" >&2; exit 2 ;; esac
prefix=${1:-$HOME/.local}
case "$prefix" in
  *'
'*) echo "install.sh: a prefix with a line break cannot be written into a menu entry" >&2; exit 2 ;;
esac
if [ $uninstall = 1 ]; then
  [ -d "$prefix" ] || { echo "install.sh: '$prefix' does not exist: nothing to remove" >&2; exit 1; }
else
  mkdir -p "$prefix"
fi
prefix=$(cd "$prefix" && pwd)
here=$(dirname "$(readlink -f "$0")")

id=org.velmora.Velmora
entry="$prefix/share/applications/$id.desktop"
metainfo="$prefix/share/metainfo/$id.metainfo.xml"
icons="$prefix/share/icons/hicolor"
sizes="64x64 128x128 256x256"
manifest="$prefix/lib/velmora/.installed-folders"

# The menu and icon caches of the prefix: refreshed where the tools are, and removed where nothing is left that
# they could describe (they were made for this game only).
refresh_caches() {
  if [ -d "$prefix/share/applications" ]; then
    if ls "$prefix/share/applications"/*.desktop >/dev/null 2>&1; then
      command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
    else
      rm -f "$prefix/share/applications/mimeinfo.cache"
    fi
  fi
  if [ -d "$icons" ]; then
    if [ -n "$(find "$icons" -type f ! -name icon-theme.cache ! -name index.theme | head -n 1)" ]; then
      command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t -f "$icons" || true
    else
      rm -f "$icons/icon-theme.cache"
    fi
  fi
}

if [ $uninstall = 1 ]; then
  folders=""
  [ -f "$manifest" ] && folders=$(cat "$manifest")
  rm -rf "$prefix/lib/velmora"
  # The command only when it is this game's link.
  if [ -L "$prefix/bin/velmora" ] && [ "$(readlink "$prefix/bin/velmora")" = "$prefix/lib/velmora/velmora" ]; then
    rm -f "$prefix/bin/velmora"
  fi
  rm -f "$entry" "$metainfo"
  for size in $sizes; do rm -f "$icons/$size/apps/$id.png"; done
  refresh_caches
  # The folders the install made, deepest first, where they are empty now.
  printf '%s\n' "$folders" | sort -r | while IFS= read -r dir; do
    [ -n "$dir" ] && [ -d "$dir" ] && rmdir "$dir" 2>/dev/null || true
  done
  echo "Velmora is removed from $prefix. Progress and settings stay where they are (see the README to remove them too)."
  exit 0
fi

# Folders this install makes (and only those) are noted, so that removing it takes them away again.
folders() {
  printf '%s\n' "$prefix/lib" "$prefix/bin" "$prefix/share" "$prefix/share/applications" "$prefix/share/metainfo" \
    "$prefix/share/icons" "$icons"
  for size in $sizes; do printf '%s\n' "$icons/$size" "$icons/$size/apps"; done
}
made=$(folders | while IFS= read -r dir; do [ -d "$dir" ] || printf '%s\n' "$dir"; done)
old=""
[ -f "$manifest" ] && old=$(cat "$manifest")

rm -rf "$prefix/lib/velmora"
mkdir -p "$prefix/lib/velmora" "$prefix/bin"
cp -R "$here/lib/." "$prefix/lib/velmora/"
printf '%s\n%s' "$old" "$made" | sed '/^$/d' | sort -u > "$manifest"
ln -sf "$prefix/lib/velmora/velmora" "$prefix/bin/velmora"
cp -R "$here/share/." "$prefix/share/"

# The menu entry starts the installed command. A desktop entry's Exec= takes the path quoted in whole: '"', '`',
# '$' and '\' escaped by a backslash inside the quotes, then every '\' doubled as in any text value, '%' as '%%'.
exec_path=$(printf '%s' "$prefix/bin/velmora" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
EXEC_LINE="Exec=\"$exec_path\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' "$entry" > "$entry.new"
mv "$entry.new" "$entry"
chmod 644 "$entry"

refresh_caches
echo "Velmora is installed: run 'velmora' or pick it from the games in your menu."
