#!/bin/sh
# Installs Vexa Racer for the current user from this unpacked folder, or removes it with --uninstall.
# Program files go to ~/.local/lib/vexa-racer, a launcher link to ~/.local/bin, the menu entry and its icon
# to ~/.local/share. Saves, logs, replays and screenshots are left alone either way.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/vexa-racer
bin=$HOME/.local/bin
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin/vexa-racer" "$apps/vexa-racer.desktop" "$icons/vexa-racer.png"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" 2>/dev/null || true
  echo "Vexa Racer removed. Your saves stay in $data/vexa-racer (delete that folder to forget them)."
  exit 0
fi

if [ "$here" != "$lib" ]; then
  rm -rf "$lib"
  mkdir -p "$lib"
  cp -R "$here"/. "$lib"/
fi
mkdir -p "$bin" "$apps" "$icons"
ln -sf "$lib/vexa-racer" "$bin/vexa-racer"
cp "$lib/vexa-racer.png" "$icons/vexa-racer.png"
sed "s|^Exec=.*|Exec=$lib/vexa-racer|; s|^Icon=.*|Icon=$icons/vexa-racer.png|" "$lib/vexa-racer.desktop" > "$apps/vexa-racer.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" 2>/dev/null || true
echo "Vexa Racer installed: find it in your games menu, or run $bin/vexa-racer"
