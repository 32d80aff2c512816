#!/usr/bin/env bash
# Starts the game's services server (accounts, house ads, game center, updates) on this machine.
# It listens on http://127.0.0.1:5080 unless "--urls URL" says otherwise, and keeps its data in
# ${XDG_DATA_HOME:-~/.local/share}/wordsearch-services unless "--data DIR" says otherwise (a new
# data folder starts from the sample data). Every setting of appsettings.json can be given as
# "--Services:Name value" or as the environment variable "Services__Name"; the PostgreSQL
# connection string belongs in the environment (Services__PostgresConnectionString), where ps
# does not show it. Other arguments go to the server.
#
# The server runs from a self-contained copy (scripts/publish-services.sh) kept in a cache folder
# and published again only when its sources changed; WORDSEARCH_SERVICES_CACHE sets the folder
# (default: $XDG_CACHE_HOME/wordsearch/services, that is ~/.cache/wordsearch/services).
# On first start it makes the server's patch signing key (in the content folder) and prints its
# public key with how to make the game trust it.
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v dotnet >/dev/null 2>&1; then
  echo "run-services: the .NET 10 SDK (dotnet) is required on PATH" >&2; exit 1
fi
args=("$@")
has_data=0
for a in "$@"; do
  case "$a" in --data|--data=*|--Services:DataDir|--Services:DataDir=*) has_data=1 ;; esac
done
if [ "$has_data" -eq 0 ]; then
  data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
  case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
  args+=(--data "$data_home/wordsearch-services")
fi

cache="${WORDSEARCH_SERVICES_CACHE:-${XDG_CACHE_HOME:-$HOME/.cache}/wordsearch/services}"
sources=(src/WordSearch.Services Directory.Build.props Directory.Packages.props)
digest="$(find "${sources[@]}" \( -name bin -o -name obj \) -prune -o -type f -print0 | sort -z | xargs -0 sha1sum | sha1sum | cut -d' ' -f1)"
if [ ! -x "$cache/app/WordSearch.Services" ] || [ "$(cat "$cache/digest" 2>/dev/null)" != "$digest" ]; then
  echo "run-services: publishing the server into $cache (once per change of its sources)" >&2
  mkdir -p "$cache"
  bash scripts/publish-services.sh --out "$cache/app" >&2
  echo "$digest" > "$cache/digest"
fi
"$cache/app/WordSearch.Services" "${args[@]}" --update-key
exec "$cache/app/WordSearch.Services" "${args[@]}"
