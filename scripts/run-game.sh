#!/usr/bin/env bash
# Starts the game in a desktop window. Extra arguments go to the game.
#
# The game runs from a ReadyToRun copy (compiled ahead of time, so it starts without waiting for
# the JIT) kept in a cache folder: it is published once and again only when the sources changed.
# WORDSEARCH_RUN_CACHE sets the folder (default: $XDG_CACHE_HOME/wordsearch/run-game, that is
# ~/.cache/wordsearch/run-game).
#
# A start that finds the copy current costs a few milliseconds: the set-up check runs again only
# when the package database changed since it last passed, and the sources are hashed only when a
# file or folder under them is newer than the copy's stamp.
set -euo pipefail
cd "$(dirname "$0")/.."

cache="${WORDSEARCH_RUN_CACHE:-${XDG_CACHE_HOME:-$HOME/.cache}/wordsearch/run-game}"
checked="$cache/setup-checked"
if [ ! -e "$checked" ] || [ /var/lib/dpkg/status -nt "$checked" ] || ! command -v dotnet >/dev/null 2>&1; then
  bash scripts/setup.sh run
  mkdir -p "$cache"
  touch "$checked"
fi

sources=(src Directory.Build.props Directory.Packages.props)
changed_since() { # the first source file or folder newer than $1, if any
  find "${sources[@]}" \( -name bin -o -name obj \) -prune -o -newer "$1" -print -quit
}

if [ ! -x "$cache/app/WordSearch" ] || [ ! -f "$cache/stamp" ] || [ -n "$(changed_since "$cache/stamp")" ]; then
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64 | arm64) rid=linux-arm64 ;;
    *) rid="" ;;
  esac
  mkdir -p "$cache"
  # Taken before the hash, so a file saved while it runs is newer than the stamp next time.
  touch "$cache/stamp.new"
  # What the copy is built from: every source, project and content file of the game and engine,
  # by name and content.
  digest="$({
    find "${sources[@]}" \( -name bin -o -name obj \) -prune -o -type f -print0 | sort -z | xargs -0 sha1sum
    echo "rid=$rid"
  } | sha1sum | cut -d' ' -f1)"
  if [ ! -x "$cache/app/WordSearch" ] || [ "$(cat "$cache/digest" 2>/dev/null)" != "$digest" ]; then
    echo "run-game: building the ReadyToRun copy in $cache (once per change of the sources)" >&2
    rm -rf "$cache/app.new"
    r2r=(-p:PublishReadyToRun=true)
    [ -n "$rid" ] && r2r+=(-r "$rid" --self-contained false) || r2r=()
    dotnet publish src/WordSearch/WordSearch.csproj -c Release "${r2r[@]}" -o "$cache/app.new" --nologo -v q >&2
    rm -rf "$cache/app"
    mv "$cache/app.new" "$cache/app"
    echo "$digest" > "$cache/digest"
  fi
  mv "$cache/stamp.new" "$cache/stamp"
fi
exec "$cache/app/WordSearch" "$@"
