#!/usr/bin/env bash
# Builds and starts the game in a desktop window. Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet run --project src/WordSearch/WordSearch.csproj -c Release -- "$@"
