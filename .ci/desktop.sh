#!/usr/bin/env bash
# Installs what the desktop window tests need on a Debian machine: a virtual X server, a way to
# send it clicks and keys, and Mesa's software GL for MonoGame's window. Safe to run again: it only
# installs what is missing, and runs apt-get update at most once.
set -euo pipefail

packages=(
  xvfb            # the X server the window tests draw into
  xautomation     # xte: clicks, drags and keys sent to the window
  x11-utils       # xdpyinfo: tells when the server is up
  xclip           # reads the clipboard back in the share test
  libgl1          # GL dispatch for SDL2
  libegl1
  libgl1-mesa-dri # llvmpipe, the software renderer
)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q '^install ok installed$'; then
    missing+=("$p")
  fi
done

if ((${#missing[@]} == 0)); then
  echo "desktop.sh: window test packages already installed"
  exit 0
fi

if [[ $(id -u) -ne 0 ]]; then
  echo "desktop.sh: need root to install: ${missing[*]}" >&2
  exit 1
fi

echo "desktop.sh: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -q
apt-get install -y -q --no-install-recommends "${missing[@]}"
