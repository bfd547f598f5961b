#!/usr/bin/env bash
# Installs Debian's chromium for the operator's console's browser tests (driven by PuppeteerSharp,
# which never downloads a browser of its own). Safe to run again: it only installs what is missing.
set -euo pipefail

packages=(
  chromium          # the browser the console's tests drive
  fonts-dejavu-core # the text of its pages and screenshots
)

bash "$(dirname "$0")/packages.sh" browser.sh "${packages[@]}"
