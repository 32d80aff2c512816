#!/bin/bash
# merge main, build, test, fast-forward main; retry while main moved
cd /work/wt/daily
for i in 1 2 3 4; do
  git merge main -m "Merge main into daily" >/dev/null 2>&1 || { echo "merge conflict"; git diff --name-only --diff-filter=U; exit 1; }
  dotnet build WordSearch.slnx -c Release 2>&1 | grep -qE "Build succeeded" || { echo "build failed"; exit 1; }
  dotnet build WordSearch.slnx -c Release 2>&1 | grep -E "warning CS|warning CA| error " | head -3
  for p in WordSearch.Engine.Tests WordSearch.Services.Tests WordSearch.Tests; do
    out=$(timeout 1500 dotnet test tests/$p -c Release --no-build 2>&1 | grep -E "Failed |Passed!|Failed!|Error Message" -A3 | cut -c1-700)
    echo "$out" | tail -1
    echo "$out" | grep -q "Passed!" || { echo "$out"; exit 1; }
  done
  if (cd /work/main && git merge --ff-only daily >/dev/null 2>&1); then echo "landed $(git rev-parse --short HEAD)"; exit 0; fi
  echo "main moved, retry"
done
exit 1
