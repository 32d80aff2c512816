#!/usr/bin/env bash
# Fetches the board-generator peer, the npm package "wordsearch" (an unrelated program that also
# hides words in a letter grid), into benchmarks/peers/wordsearch/ with npm's own client. The
# folder is not committed; the peers benchmark (dotnet run -c Release --project
# benchmarks/WordSearch.Benchmarks -- peers) runs this script when it is missing.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
version="0.1.0"
target="$here/wordsearch"
if [[ -f "$target/package/wordsearch.js" ]] && grep -q "\"version\": \"$version\"" "$target/package/package.json"; then
  exit 0
fi
rm -rf "$target"
mkdir -p "$target"
(cd "$target" && npm pack --silent "wordsearch@$version" >/dev/null && tar xzf "wordsearch-$version.tgz")
echo "fetched wordsearch@$version into $target/package"
