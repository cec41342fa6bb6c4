#!/usr/bin/env bash
# Builds the Linux archive of Brisolo that a player installs into their own folders:
#   install/build.sh [OUT]   (OUT defaults to out/install)
# gives OUT/brisolo-linux-x64.tar.gz with the self-contained program (no .NET needed on the player's machine), the
# app's icon in the sizes desktops look for (drawn by the program itself), and install.sh / uninstall.sh.
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-out/install}"
stage="$out/brisolo"
archive="$out/brisolo-linux-x64.tar.gz"
rm -rf "$stage" "$archive"
mkdir -p "$stage"

started=$SECONDS
dotnet publish src/Brisolo.Desktop -c Release -r linux-x64 --self-contained -o "$stage/app" -v quiet -nologo
echo "published linux-x64 in $((SECONDS - started)) s"

# The icon is drawn like every picture of the game, which takes a GL context: a hidden window, under a virtual display
# where there is no desktop.
icons=("$stage/app/Brisolo.Desktop" --icons "$stage/icons/hicolor")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 640x480x24" "${icons[@]}" >/dev/null
else
  "${icons[@]}" >/dev/null
fi

install -m 755 install/install.sh install/uninstall.sh "$stage/"
tar -czf "$archive" -C "$out" brisolo
echo "archive: $archive ($(du -k "$archive" | cut -f1) KiB packed, $(du -sk "$stage" | cut -f1) KiB installed)"
