#!/usr/bin/env bash
# Starts the game in a desktop window. Extra arguments go to the game.
#
# The game runs from a ReadyToRun copy (compiled ahead of time, so it starts without waiting for
# the JIT) kept in a cache folder: it is published once and again only when the sources changed.
# WORDSEARCH_RUN_CACHE sets the folder (default: $XDG_CACHE_HOME/wordsearch/run-game, that is
# ~/.cache/wordsearch/run-game).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh

cache="${WORDSEARCH_RUN_CACHE:-${XDG_CACHE_HOME:-$HOME/.cache}/wordsearch/run-game}"
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac

# What the copy is built from: every source, project and content file of the game and engine,
# by name and content.
stamp="$({
  find src Directory.Build.props Directory.Packages.props -type f \
    -not -path '*/bin/*' -not -path '*/obj/*' -print0 | sort -z | xargs -0 sha1sum
  echo "rid=$rid"
} | sha1sum | cut -d' ' -f1)"

if [ ! -x "$cache/app/WordSearch" ] || [ "$(cat "$cache/stamp" 2>/dev/null)" != "$stamp" ]; then
  echo "run-game: building the ReadyToRun copy in $cache (once per change of the sources)" >&2
  rm -rf "$cache/app.new"
  mkdir -p "$cache"
  r2r=(-p:PublishReadyToRun=true)
  [ -n "$rid" ] && r2r+=(-r "$rid" --self-contained false) || r2r=()
  dotnet publish src/WordSearch/WordSearch.csproj -c Release "${r2r[@]}" -o "$cache/app.new" --nologo -v q >&2
  rm -rf "$cache/app"
  mv "$cache/app.new" "$cache/app"
  echo "$stamp" > "$cache/stamp"
fi
exec "$cache/app/WordSearch" "$@"
