#!/bin/sh
# Installs Brisolo for the user who runs it, without root, into the user's own folders (XDG):
#   the program      ~/.local/share/brisolo/app      (XDG_DATA_HOME)
#   the command      ~/.local/bin/brisolo
#   the menu entry   ~/.local/share/applications/brisolo.desktop, which also opens brisolo:// invitation links
#   the icon         ~/.local/share/icons/hicolor/<size>/apps/brisolo.png
# Run it from the unpacked archive: ./brisolo/install.sh. Running it again replaces the program (an update); the
# player's data (~/.config/Brisolo) is never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
bin_home=${XDG_BIN_HOME:-$HOME/.local/bin}
target=$data_home/brisolo

if [ ! -x "$here/app/Brisolo.Desktop" ]; then
  echo "Hier fehlt das Programm (app/Brisolo.Desktop). Bitte install.sh aus dem entpackten Archiv starten." >&2
  exit 1
fi

# The new copy is put beside the old one and swapped in, so a Brisolo that is running keeps its files until it ends.
mkdir -p "$data_home"
rm -rf "$target.new" "$target.old"
mkdir "$target.new"
cp -R "$here/app" "$target.new/app"
cp "$here/uninstall.sh" "$target.new/uninstall.sh"
if [ -d "$target" ]; then mv "$target" "$target.old"; fi
mv "$target.new" "$target"
rm -rf "$target.old"

mkdir -p "$bin_home"
ln -sfn "$target/app/Brisolo.Desktop" "$bin_home/brisolo"

for icon in "$here"/icons/hicolor/*/apps/brisolo.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data_home/icons/hicolor/$size/apps"
  cp "$icon" "$data_home/icons/hicolor/$size/apps/brisolo.png"
done

# The program writes its own menu entry and makes itself the opener of brisolo:// links.
"$target/app/Brisolo.Desktop" --desktop-entry

# Desktops that keep caches of entries and icons see the new ones at once.
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data_home/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t -f "$data_home/icons/hicolor" || true; fi

echo "Brisolo ist installiert. Starten: im Menü unter Spiele, oder mit \"brisolo\"."
case ":$PATH:" in
  *":$bin_home:"*) ;;
  *) echo "Hinweis: $bin_home steht nicht im Suchpfad (PATH); dort liegt der Befehl brisolo." ;;
esac
echo "Entfernen: $target/uninstall.sh"
