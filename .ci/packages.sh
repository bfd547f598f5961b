#!/usr/bin/env bash
# Installs the Debian packages named on the command line that are not installed yet; apt-get
# update runs only when something is missing. The first argument names the caller in messages.
set -euo pipefail

who=$1
shift

missing=()
for p in "$@"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q '^install ok installed$'; then
    missing+=("$p")
  fi
done

if ((${#missing[@]} == 0)); then
  echo "$who: packages already installed"
  exit 0
fi

if [[ $(id -u) -ne 0 ]]; then
  echo "$who: need root to install: ${missing[*]}" >&2
  exit 1
fi

echo "$who: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -q
apt-get install -y -q --no-install-recommends "${missing[@]}"
