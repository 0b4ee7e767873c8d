#!/usr/bin/env bash
# Debian packages the build, the window tests, the audio capture and the server's PostgreSQL runs need; skipped when
# already present.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio pulseaudio-utils)
command -v sox >/dev/null 2>&1 || need+=(sox)
# The dashboard's browser test drives Debian's Chromium; browsers cannot be downloaded by the test tools here.
command -v chromium >/dev/null 2>&1 || need+=(chromium)
# The cross-promotion web view: a WebKitGTK window in a child process of the game.
dpkg -s libwebkit2gtk-4.1-0 >/dev/null 2>&1 || need+=(libwebkit2gtk-4.1-0 libgtk-3-0)
# The jabbo: link registration of scripts/install-desktop-entry.sh.
command -v xdg-mime >/dev/null 2>&1 || need+=(xdg-utils)
# The window placement test reads where the window stands from the X server.
command -v xwininfo >/dev/null 2>&1 || need+=(x11-utils)
# The desktop notification test starts a session bus of its own.
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
