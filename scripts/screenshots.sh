#!/usr/bin/env bash
# Renders the game's main screens from the real game under a private Xvfb display into a folder
# of the caller's choice; --docs writes them into docs/screenshots/ (the pictures the README
# shows). Run it again after a change of look.
#
#   bash scripts/screenshots.sh OUT_DIR      # pictures into OUT_DIR, docs/ left alone
#   bash scripts/screenshots.sh --docs       # the README's pictures
set -euo pipefail
cd "$(dirname "$0")/.."
case "${1:-}" in
  --docs) out=docs/screenshots ;;
  ""|-h|--help) echo "usage: bash scripts/screenshots.sh OUT_DIR | --docs" >&2; exit 2 ;;
  *) out="$1" ;;
esac
bash scripts/setup.sh test # Xvfb and Mesa for the pictures
export DOTNET_CLI_UI_LANGUAGE=en ALSOFT_DRIVERS=null
# The developer build: the game with the dev-* and test scenes the pictures below open.
dotnet build src/WordSearch.Dev/WordSearch.Dev.csproj -c Release --nologo -v quiet >/dev/null
game="$(pwd)/src/WordSearch.Dev/bin/Release/net10.0/WordSearch.Dev"
mkdir -p "$out"
work="$(mktemp -d)"

# A display of our own, on a number no test or desktop session is likely to use.
xvfb=""
trap 'if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; fi; rm -rf "$work"' EXIT
for number in $(shuf -i 500-899 -n 40); do
  [ -e "/tmp/.X$number-lock" ] && continue
  Xvfb ":$number" -screen 0 1920x1200x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$number" ] && break; sleep 0.1; done
  if kill -0 "$xvfb" 2>/dev/null && [ -e "/tmp/.X11-unix/X$number" ]; then break; fi
  xvfb=""
done
[ -n "$xvfb" ] || { echo "screenshots: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$number"

# shot NAME FRAMES GAME_ARGS...: a fresh data folder each time unless DATA names one; the
# window is 600 x 900 unless SIZE says otherwise.
shot() {
  local name="$1" frames="$2"; shift 2
  local data="${DATA:-$work/$name}"
  mkdir -p "$data"
  if ! "$game" --data-dir "$data" --size "${SIZE:-600x900}" --mute --screenshot "$out/$name.png" --frames "$frames" "$@" >"$work/$name.log" 2>&1; then
    echo "screenshots: $name failed, see its log:" >&2; cat "$work/$name.log" >&2; exit 1
  fi
  echo "screenshots: $out/$name.png"
}

DATA="$work/player" shot first-board 150                 # a new player starts on the first board
WORDSEARCH_HUD=play shot found-words 240 --scene hud-test  # three words found
WORDSEARCH_HUD=level shot level-complete 420 --scene hud-test
DATA="$work/player" shot main-menu 150                   # the same player's second start
shot daily-bonus 120 --scene dev-hall
shot themes 120 --scene dev-themes
WORDSEARCH_DEV_DIALOG=settings shot settings 150 --scene dev-settings
# the play screen of a late level (11 x 11, 13 words, some found) in a tall, a wide and a small window
for size in 600x900 1600x900 400x640; do
  SIZE=$size WORDSEARCH_PLAY_LEVEL=300 WORDSEARCH_HUD=play shot "play-$size" 260 --scene hud-test
done
