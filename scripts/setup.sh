#!/usr/bin/env bash
# What a fresh Debian 12 machine needs beyond the .NET 10 SDK (a window under a virtual screen, key presses
# and screen pictures for playing it there). Safe to run again.
set -euo pipefail
need=()
for pkg in xvfb xauth xdotool imagemagick libgl1 libgl1-mesa-dri libx11-6; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""
  [ "$(id -u)" -eq 0 ] || SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi
command -v dotnet >/dev/null || { echo "setup: the .NET 10 SDK (dotnet) is not on the PATH" >&2; exit 1; }
echo "setup: ok"
