#!/usr/bin/env bash
# Runs the whole test suite: installs what is missing, restores, builds and tests.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
export ALSOFT_DRIVERS=null
dotnet test WordSearch.slnx -c Release --nologo "$@"
