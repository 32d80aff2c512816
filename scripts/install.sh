#!/usr/bin/env bash
set -euo pipefail

usage() {
  cat <<'USAGE'
Installs the game for the current user like a desktop application: a self-contained linux-x64
build (ReadyToRun), a `wordsearch` launcher, an XDG desktop entry and the icon in the hicolor
theme. `--uninstall` removes exactly what an install put there, never the player's data.

  bash scripts/install.sh [--prefix DIR] [--uninstall]

DIR defaults to ~/.local: the build goes to DIR/lib/wordsearch, the launcher to
DIR/bin/wordsearch, the entry to DIR/share/applications/wordsearch.desktop and the icons to
DIR/share/icons/hicolor/NxN/apps/wordsearch.png. The player's data stays in its own folder
(~/.local/share/wordsearch), apart from the program.
USAGE
}

cd "$(dirname "$0")/.."
repo="$(pwd)"

prefix="${HOME}/.local"
uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
[ -n "$prefix" ] || { echo "install: --prefix needs a folder" >&2; exit 2; }
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
prefix="${prefix%/}"

app="$prefix/lib/wordsearch"
manifest="$app/.installed-files"
# Earlier installs put the build inside the player's data folder; they are still found and removed.
legacy_app="$prefix/share/wordsearch/app"

remove_installed() { # $1: the build's folder, holding the manifest of the other files
  local dir="$1" list="$1/.installed-files" f d
  [ -f "$list" ] || return 0
  # Only the files this script listed; folders it made are removed when they are left empty.
  while IFS= read -r f; do
    [ -n "$f" ] && rm -f -- "$f"
  done < "$list"
  while IFS= read -r f; do
    d="$(dirname -- "$f")"
    while [ "$d" != "$prefix" ] && [ "$d" != "/" ] && rmdir -- "$d" 2>/dev/null; do d="$(dirname -- "$d")"; done
  done < "$list"
  rm -rf -- "$dir"
  rmdir -- "$(dirname -- "$dir")" 2>/dev/null || true # kept when it holds anything else
}

refresh_caches() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
}

if [ "$uninstall" -eq 1 ]; then
  if [ ! -f "$manifest" ] && [ ! -f "$legacy_app/.installed-files" ]; then echo "install: nothing installed under $prefix"; exit 0; fi
  remove_installed "$app"
  remove_installed "$legacy_app"
  refresh_caches
  # Caches that describe nothing any more (the folders held only this game) go too.
  apps="$prefix/share/applications" icons="$prefix/share/icons/hicolor"
  if [ -d "$apps" ] && [ -z "$(find "$apps" -type f ! -name mimeinfo.cache -print -quit)" ]; then rm -f "$apps/mimeinfo.cache"; fi
  if [ -d "$icons" ] && [ -z "$(find "$icons" -type f ! -name icon-theme.cache -print -quit)" ]; then rm -f "$icons/icon-theme.cache"; fi
  for d in "$apps" "$icons" "$prefix/share/icons" "$prefix/bin" "$prefix/lib" "$prefix/share" "$prefix"; do rmdir -- "$d" 2>/dev/null || true; done
  echo "install: removed the game from $prefix (the player's data is kept)"
  exit 0
fi

bash scripts/setup.sh run
export DOTNET_CLI_UI_LANGUAGE=en
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
echo "install: publishing a self-contained build"
# Own artifacts folder: a publish never touches the checkout's bin/ and obj/.
dotnet publish "$repo/src/WordSearch/WordSearch.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none --artifacts-path "$work/artifacts" -o "$work/app" --nologo -v quiet

remove_installed "$app" # an earlier install of the same prefix
remove_installed "$legacy_app"
if [ -e "$app" ]; then echo "install: $app exists and was not made by this script; move it away first" >&2; exit 1; fi
mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications"
mv "$work/app" "$app"

# The launcher names the build in single quotes, so no character of the path is special to sh.
launcher="$prefix/bin/wordsearch"
sh_quoted="'$(printf '%s' "$app/WordSearch" | sed "s/'/'\\\\''/g")'"
printf '#!/bin/sh\nexec %s "$@"\n' "$sh_quoted" > "$launcher"
chmod 0755 "$launcher"

# Exec= quoting of the desktop entry format: \ " ` $ escaped inside the quotes, then every \
# doubled as the format's strings require, and % written %%.
entry="$prefix/share/applications/wordsearch.desktop"
exec_path="$(printf '%s' "$launcher" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Word Search
GenericName=Word puzzle
Comment=Find the words hidden in a grid of letters
Exec="$exec_path"
Icon=wordsearch
Terminal=false
Categories=Game;LogicGame;
Keywords=word;puzzle;search;letters;
StartupWMClass=WordSearch
ENTRY
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry"; fi

files=("$launcher" "$entry")
for png in "$app"/content/Icon/wordsearch-*.png; do
  size="$(basename "$png" .png)"; size="${size#wordsearch-}"
  dir="$prefix/share/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$dir"
  cp "$png" "$dir/wordsearch.png"
  files+=("$dir/wordsearch.png")
done
printf '%s\n' "${files[@]}" > "$manifest"
refresh_caches
echo "install: installed into $app; start it with $launcher or from the desktop's menu"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "install: note: $prefix/bin is not on PATH" ;; esac
