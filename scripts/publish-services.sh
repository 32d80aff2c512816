#!/usr/bin/env bash
# Publishes the services server as a self-contained build: a folder that runs on a Linux machine
# without .NET installed, holding the program "WordSearch.Services", appsettings.json (every
# setting with its default) and the sample data a new content folder starts from.
#
#   bash scripts/publish-services.sh [--rid linux-x64|linux-arm64] [--out DIR]
#
# The default folder is artifacts/services in the checkout (the runtime identifier of this machine
# by default). The checkout's own bin/ and obj/ folders are not touched. deploy/ has a systemd unit
# and a container file that run such a folder.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="$repo/artifacts/services"
case "$(uname -m)" in
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rid="${2:?--rid needs a runtime identifier}"; shift 2 ;;
    --out) out="${2:?--out needs a folder}"; shift 2 ;;
    -h | --help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "publish-services: unknown argument $1 (see --help)" >&2; exit 2 ;;
  esac
done
if ! command -v dotnet >/dev/null 2>&1; then
  echo "publish-services: the .NET 10 SDK (dotnet) is required on PATH" >&2; exit 1
fi
export DOTNET_CLI_UI_LANGUAGE=en
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet publish "$repo/src/WordSearch.Services/WordSearch.Services.csproj" -c Release -r "$rid" --self-contained \
  -p:DebugType=none --artifacts-path "$work/artifacts" -o "$work/services" --nologo -v quiet
rm -rf "$out.new"
mkdir -p "$(dirname "$out")"
mv "$work/services" "$out.new"
rm -rf "$out"
mv "$out.new" "$out"
echo "publish-services: $out ($rid); start it with $out/WordSearch.Services --urls http://127.0.0.1:5080 --data DIR"
