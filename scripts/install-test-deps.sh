#!/usr/bin/env bash
# Installs, on a Debian or Ubuntu machine, the system packages the tests need and that are missing; does
# nothing when every one is there. Used by the README's test command and by .ci/run.
set -euo pipefail

need=()
# Each window test runs on an Xvfb screen of its own, which picks a free display number itself.
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
# Videos (the promotion window's, and replays') are made and checked with ffmpeg and ffprobe.
command -v ffmpeg >/dev/null 2>&1 && command -v ffprobe >/dev/null 2>&1 || need+=(ffmpeg)
# The desktop-notification test starts a private session bus.
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)
# Software GL, the X client libraries the window library opens at run time, and a TrueType font.
for pkg in libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxi6 \
           libxcursor1 libxinerama1 libxxf86vm1 fonts-dejavu-core; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done

if [ ${#need[@]} -eq 0 ]; then
  echo "test tools: all installed"
  exit 0
fi
echo "test tools: installing ${need[*]}"
SUDO=""
if [ "$(id -u)" -ne 0 ]; then
  command -v sudo >/dev/null 2>&1 || { echo "test tools: run as root or install sudo to install ${need[*]}" >&2; exit 1; }
  SUDO="sudo"
fi
$SUDO apt-get update -qq
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
