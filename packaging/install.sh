#!/bin/sh
# Puts Emberline in your applications menu: the game under ~/.local/share/emberline/game (or
# $XDG_DATA_HOME), its icons in the hicolor theme and a .desktop entry that starts it.
#   ./install.sh            install (again: a newer game replaces the older one)
#   ./install.sh --remove   take it out again (your progress stays where it is)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
game=$data/emberline/game
apps=$data/applications
icons=$data/icons/hicolor

if [ "${1:-}" = --remove ]; then
  rm -rf "$game"
  rm -f "$apps/emberline.desktop"
  for dir in "$icons"/*/apps; do rm -f "$dir/emberline.png"; done
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  echo "Emberline removed. Your progress is still in $data/emberline/store.json."
  exit 0
fi

rm -rf "$game"
mkdir -p "$game" "$apps"
for item in "$here"/*; do
  case ${item##*/} in install.sh|icons|emberline.desktop) ;; *) cp -R "$item" "$game/" ;; esac
done
chmod 755 "$game/Emberline"
for dir in "$here"/icons/*x*; do
  size=${dir##*/}
  mkdir -p "$icons/$size/apps"
  cp "$dir/emberline.png" "$icons/$size/apps/emberline.png"
done
sed "s|@EXEC@|\"$game/Emberline\"|" "$here/emberline.desktop" >"$apps/emberline.desktop"
chmod 644 "$apps/emberline.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Emberline installed: look for it in your applications menu, or run \"$game/Emberline\"."
