#!/usr/bin/env bash
# Checks for the .NET 10 SDK, then installs the Debian packages a need calls for when they are
# missing. Safe to run again: every step checks first. Package installs need root (or sudo).
#
#   bash scripts/setup.sh run    what the game needs to run: OpenAL, the GL loader, fontconfig and
#                                its fonts (run-game.sh and install.sh)
#   bash scripts/setup.sh test   the above and what the tests need: Xvfb, Mesa, xdotool, xclip,
#                                the X utilities, desktop-file-utils, Python 3, WordNet, the US
#                                dictionary, faketime and PostgreSQL (test.sh)
set -euo pipefail

need="${1:-}"
case "$need" in
  run | test) ;;
  *) echo "usage: bash scripts/setup.sh run|test" >&2; exit 2 ;;
esac

# The SDK first: without it nothing below is of use.
if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  echo "setup: the .NET 10 SDK is required (dotnet on PATH with a 10.x SDK); see https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
  exit 1
fi

run_pkgs=(libopenal1 libgl1 libegl1 fontconfig fonts-dejavu-core fonts-inter fonts-droid-fallback)
# python3, wordnet-base and wamerican-large: the content checker, run by the tests, reads WordNet
# and the US dictionary. faketime: the daily puzzle's tests run the game on chosen dates.
test_pkgs=(xvfb xauth xdotool xclip x11-utils libgl1-mesa-dri mesa-utils desktop-file-utils python3 wordnet-base wamerican-large faketime)

wanted=("${run_pkgs[@]}")
[ "$need" = test ] && wanted+=("${test_pkgs[@]}")
missing=()
for p in "${wanted[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done

SUDO=""
can_install() {
  if [ "$(id -u)" -eq 0 ]; then SUDO=""; return 0; fi
  command -v sudo >/dev/null 2>&1 && SUDO="sudo" && return 0
  return 1
}

if [ ${#missing[@]} -gt 0 ]; then
  if ! can_install; then
    echo "setup: missing packages (${missing[*]}) and not root; install them and retry" >&2; exit 1
  fi
  echo "setup: installing ${missing[*]}" >&2
  export DEBIAN_FRONTEND=noninteractive
  $SUDO apt-get update -qq
  $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

# PostgreSQL's programs, for the services server's storage tests on PostgreSQL (they start a
# cluster of their own in a temporary folder). Optional: without them those tests are skipped.
if [ "$need" = test ] && ! ls /usr/lib/postgresql/*/bin/pg_ctl >/dev/null 2>&1; then
  if can_install; then
    echo "setup: installing postgresql (for the services' storage tests)" >&2
    export DEBIAN_FRONTEND=noninteractive
    if ! { $SUDO apt-get update -qq && $SUDO apt-get install -y -qq --no-install-recommends postgresql >/dev/null; }; then
      echo "setup: postgresql could not be installed; the services' PostgreSQL storage tests will be skipped" >&2
    fi
  else
    echo "setup: postgresql is not installed and cannot be (not root); the services' PostgreSQL storage tests will be skipped" >&2
  fi
fi
