#!/usr/bin/env bash
# Builds and starts the game's services server (accounts, house ads, game center, updates).
# It listens on http://127.0.0.1:5080 unless "--urls URL" says otherwise, and keeps its data in
# ${XDG_DATA_HOME:-~/.local/share}/wordsearch-services unless "--data DIR" says otherwise (a new
# data folder starts from the sample data). "--postgres 'Host=...;Database=...;Username=...'"
# keeps the data in PostgreSQL instead of the SQLite file. Other arguments go to the server.
# On first start it makes the server's patch signing key in the data folder and prints its public
# key with how to make the game trust it.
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
dotnet build src/WordSearch.Services/WordSearch.Services.csproj -c Release --nologo -v quiet
dotnet run --no-build --project src/WordSearch.Services/WordSearch.Services.csproj -c Release -- "${args[@]}" --update-key
exec dotnet run --no-build --project src/WordSearch.Services/WordSearch.Services.csproj -c Release -- "${args[@]}"
