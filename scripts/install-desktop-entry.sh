#!/usr/bin/env bash
# Registers the game for this user as the handler of jabbo: links, so a link clicked in a browser or a mail reader
# starts the game with it (or hands it to the game already running). Usage: install-desktop-entry.sh [GAME]
# GAME is the game's program (default: the Release build of this checkout). Only this user's folders are touched.
set -euo pipefail
cd "$(dirname "$0")/.."
game=$(readlink -f "${1:-src/Jabbo.Desktop/bin/Release/net10.0/Jabbo.Desktop}")
if [ ! -x "$game" ]; then
  echo "no game program at $game: build it first (dotnet build -c Release) or give its path" >&2
  exit 1
fi
case "$game" in
  *[[:space:]\"\'\\\$\`%]*) echo "the game's path $game holds characters a desktop entry cannot quote; move it" >&2; exit 1 ;;
esac
applications="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$applications"
entry="$applications/jabbo.desktop"
cat > "$entry.tmp" <<ENTRY
[Desktop Entry]
Type=Application
Name=Jabbo
Comment=Idle fighting game
Exec=$game --deep-link %u
Terminal=false
Categories=Game;
MimeType=x-scheme-handler/jabbo;
NoDisplay=false
ENTRY
mv "$entry.tmp" "$entry"
xdg-mime default jabbo.desktop x-scheme-handler/jabbo
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$applications" >/dev/null 2>&1 || true; fi
echo "jabbo: links now open $game ($(xdg-mime query default x-scheme-handler/jabbo))"
