#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for building, running and testing the game.
# Safe to run again: every step checks first. Package installs need root (or sudo).
set -euo pipefail

# python3, wordnet-base and wamerican-large: the content checker, run by the tests, reads WordNet and the
# US dictionary.
need_pkgs=()
have() { dpkg -s "$1" >/dev/null 2>&1; }
for p in xvfb xauth xdotool libgl1-mesa-dri libgl1 libegl1 mesa-utils fontconfig fonts-dejavu-core fonts-inter fonts-droid-fallback x11-utils libopenal1 desktop-file-utils xclip \
         python3 wordnet-base wamerican-large; do
  have "$p" || need_pkgs+=("$p")
done

if [ ${#need_pkgs[@]} -gt 0 ]; then
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then SUDO="sudo"; else
      echo "setup: missing packages (${need_pkgs[*]}) and not root; install them and retry" >&2; exit 1
    fi
  fi
  echo "setup: installing ${need_pkgs[*]}"
  export DEBIAN_FRONTEND=noninteractive
  $SUDO apt-get update -qq
  $SUDO apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK (dotnet) is required on PATH" >&2; exit 1
fi
