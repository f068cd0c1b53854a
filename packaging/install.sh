#!/usr/bin/env bash
# Installs Mekan Companion for the current user: the program and its native libraries in
# ~/.local/lib/mekan-companion, linked from ~/.local/bin, its menu entry and its icons under
# ~/.local/share (PREFIX moves them all). `install.sh --uninstall` removes them
# again; the app's own files (your known mekans, settings) stay where they are.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
prefix="${PREFIX:-$HOME/.local}"
bin="$prefix/bin/mekan-companion"
lib="$prefix/lib/mekan-companion"
entry="$prefix/share/applications/mekan-companion.desktop"
icons="$prefix/share/icons/hicolor"
sizes=(16 24 32 48 64 128 256)

refresh_menus() {
  # Desktops pick the change up by themselves too; these only make it immediate where present.
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
  # Only refresh an icon cache that is already there: a new one would hide icons others add later.
  if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null; then
    gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
  fi
}

case "${1:-}" in
  --uninstall)
    rm -f "$bin" "$entry"
    rm -rf "$lib"
    for s in "${sizes[@]}"; do rm -f "$icons/${s}x${s}/apps/mekan-companion.png"; done
    refresh_menus
    echo "Mekan Companion removed from $prefix (your mekans and settings are kept)."
    exit 0
    ;;
  "") ;;
  *)
    echo "usage: install.sh [--uninstall]" >&2
    exit 2
    ;;
esac

for f in mekan-companion mekan-companion.desktop; do
  if [ ! -f "$here/$f" ]; then
    echo "install.sh: $here/$f is missing; build it first with packaging/publish.sh" >&2
    exit 1
  fi
done

# The program finds its libraries beside itself, through the link too.
rm -rf "$lib"
install -D -m 755 "$here/mekan-companion" "$lib/mekan-companion"
for so in "$here"/*.so; do
  [ -f "$so" ] && install -m 644 "$so" "$lib/"
done
mkdir -p "$(dirname "$bin")"
ln -sfn "$lib/mekan-companion" "$bin"
# The entry names the program by its full path, so it starts even where ~/.local/bin is not on PATH.
mkdir -p "$(dirname "$entry")"
sed "s|^Exec=.*|Exec=$bin|" "$here/mekan-companion.desktop" >"$entry"
chmod 644 "$entry"
for s in "${sizes[@]}"; do
  icon="$here/icons/hicolor/${s}x${s}/apps/mekan-companion.png"
  [ -f "$icon" ] && install -D -m 644 "$icon" "$icons/${s}x${s}/apps/mekan-companion.png"
done
refresh_menus
echo "Mekan Companion installed: $bin"
case ":$PATH:" in
  *":$prefix/bin:"*) ;;
  *) echo "Note: $prefix/bin is not on your PATH; start it from your desktop's menu or as $bin." ;;
esac
