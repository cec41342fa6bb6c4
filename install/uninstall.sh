#!/bin/sh
# Takes Brisolo out of the user's folders again: the menu entry and link handler, the icon, the command and the
# program. The player's data (settings, match records, the log: ~/.config/Brisolo) stays, unless --purge is given.
#   ~/.local/share/brisolo/uninstall.sh [--purge]
set -eu

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
bin_home=${XDG_BIN_HOME:-$HOME/.local/bin}
config_home=${XDG_CONFIG_HOME:-$HOME/.config}
target=$data_home/brisolo

purge=no
for arg in "$@"; do
  case "$arg" in
    --purge) purge=yes ;;
    *) echo "Unbekannte Option \"$arg\". Aufruf: uninstall.sh [--purge]" >&2; exit 2 ;;
  esac
done

# The program takes out what it put in: its menu entry and the default for brisolo:// links.
if [ -x "$target/app/Brisolo.Desktop" ]; then "$target/app/Brisolo.Desktop" --remove-desktop-entry || true; fi

# The command only where it is ours.
if [ -L "$bin_home/brisolo" ] && [ "$(readlink "$bin_home/brisolo")" = "$target/app/Brisolo.Desktop" ]; then rm -f "$bin_home/brisolo"; fi
for icon in "$data_home"/icons/hicolor/*/apps/brisolo.png; do
  [ -e "$icon" ] || continue
  rm -f "$icon"
  # The size's folders go too where nothing else is left in them.
  rmdir "$(dirname "$icon")" "$(dirname "$(dirname "$icon")")" 2>/dev/null || true
done
rm -rf "$target"

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data_home/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t -f "$data_home/icons/hicolor" || true; fi

if [ "$purge" = yes ]; then
  rm -rf "$config_home/Brisolo"
  echo "Brisolo ist entfernt, mit allen Daten."
else
  echo "Brisolo ist entfernt. Deine Daten (Einstellungen, Spiele, Protokoll) bleiben in $config_home/Brisolo; uninstall.sh --purge löscht auch sie."
fi
