#!/usr/bin/env bash
# Installs what the desktop window tests need on a Debian machine: a virtual X server, a way to
# send it clicks and keys, and Mesa's software GL for MonoGame's window. Safe to run again: it only
# installs what is missing (.ci/packages.sh).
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

bash "$(dirname "$0")/packages.sh" desktop.sh "${packages[@]}"
