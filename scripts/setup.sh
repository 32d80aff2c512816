#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for building, running and testing the game.
# Safe to run again: every step checks first. Package installs need root (or sudo).
set -euo pipefail

# python3, wordnet-base and wamerican-large: the content checker, run by the tests, reads WordNet and the
# US dictionary.
need_pkgs=()
have() { dpkg -s "$1" >/dev/null 2>&1; }
for p in xvfb xauth xdotool libgl1-mesa-dri libgl1 libegl1 mesa-utils fontconfig fonts-dejavu-core fonts-inter fonts-droid-fallback x11-utils libopenal1 desktop-file-utils xclip faketime \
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

# PostgreSQL's programs, for the services server's storage tests on PostgreSQL (they start a
# cluster of their own in a temporary folder). Optional: without them those tests are skipped.
if ! ls /usr/lib/postgresql/*/bin/pg_ctl >/dev/null 2>&1; then
  SUDO=""
  if [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1; then SUDO="sudo"; fi
  if [ "$(id -u)" -eq 0 ] || [ -n "$SUDO" ]; then
    echo "setup: installing postgresql (for the services' storage tests)"
    export DEBIAN_FRONTEND=noninteractive
    if ! { $SUDO apt-get update -qq && $SUDO apt-get install -y -qq --no-install-recommends postgresql >/dev/null; }; then
      echo "setup: postgresql could not be installed; the services' PostgreSQL storage tests will be skipped" >&2
    fi
  else
    echo "setup: postgresql is not installed and cannot be (not root); the services' PostgreSQL storage tests will be skipped" >&2
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK (dotnet) is required on PATH" >&2; exit 1
fi
