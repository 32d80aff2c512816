#!/usr/bin/env bash
# Runs the whole test suite: installs what is missing, restores, builds and tests.
# The unit suites then run a second time under the Turkish locale (comma decimals, dotted and
# dotless i), so text that depends on the machine's culture shows up as a failure here.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh test
export ALSOFT_DRIVERS=null
# The runner's own messages in English, whatever the locale: the closing line reads them.
export DOTNET_CLI_UI_LANGUAGE=en
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
set +e
dotnet test WordSearch.slnx -c Release --nologo "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
if [ "$rc" -eq 0 ] && [ "${WORDSEARCH_SKIP_LOCALE_PASS:-}" != "1" ]; then
  for project in tests/WordSearch.Engine.Tests tests/WordSearch.Tests tests/WordSearch.Services.Tests; do
    echo "== $project under tr_TR.UTF-8"
    LANG=tr_TR.UTF-8 LC_ALL=tr_TR.UTF-8 dotnet test "$project" -c Release --nologo --no-build "$@" 2>&1 | tee -a "$log"
    r=${PIPESTATUS[0]}
    [ "$r" -ne 0 ] && rc=$r
  done
fi
set -e
# One closing line over all test assemblies and passes.
awk '/(Passed|Failed)! +- +Failed: / {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i+1) + 0
         if ($i == "Passed:") p += $(i+1) + 0
         if ($i == "Skipped:") s += $(i+1) + 0
       }
     }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$rc"
