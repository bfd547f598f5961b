#!/usr/bin/env bash
# Installs Debian's chromium for the operator's console's browser tests (driven by PuppeteerSharp,
# which never downloads a browser of its own). Safe to run again: it only installs what is missing.
set -euo pipefail

packages=(
  chromium          # the browser the console's tests drive
  fonts-dejavu-core # the text of its pages and screenshots
)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q '^install ok installed$'; then
    missing+=("$p")
  fi
done

if ((${#missing[@]} == 0)); then
  echo "browser.sh: browser test packages already installed"
  exit 0
fi

if [[ $(id -u) -ne 0 ]]; then
  echo "browser.sh: need root to install: ${missing[*]}" >&2
  exit 1
fi

echo "browser.sh: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -q
apt-get install -y -q --no-install-recommends "${missing[@]}"
