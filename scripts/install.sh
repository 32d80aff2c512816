#!/usr/bin/env bash
# Installs the game for the current user like a desktop application: a self-contained linux-x64
# build (ReadyToRun), a `wordsearch` launcher, an XDG desktop entry and the icon in the hicolor
# theme. `--uninstall` removes exactly what an install put there, never the player's data.
#
#   bash scripts/install.sh [--prefix DIR] [--uninstall]
#
# DIR defaults to ~/.local: the build goes to DIR/share/wordsearch/app, the launcher to
# DIR/bin/wordsearch, the entry to DIR/share/applications/wordsearch.desktop and the icons to
# DIR/share/icons/hicolor/NxN/apps/wordsearch.png.
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$(pwd)"

prefix="${HOME}/.local"
uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac

app="$prefix/share/wordsearch/app"
manifest="$app/.installed-files"

remove_installed() {
  [ -f "$manifest" ] || return 0
  # Only the files this script listed; folders it made are removed when they are left empty.
  while IFS= read -r f; do
    [ -n "$f" ] && rm -f -- "$f"
  done < "$manifest"
  while IFS= read -r f; do
    d="$(dirname -- "$f")"
    while [ "$d" != "$prefix" ] && [ "$d" != "/" ] && rmdir -- "$d" 2>/dev/null; do d="$(dirname -- "$d")"; done
  done < "$manifest"
  rm -rf -- "$app"
  rmdir -- "$prefix/share/wordsearch" 2>/dev/null || true # kept when it holds the player's data
}

refresh_caches() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
}

if [ "$uninstall" -eq 1 ]; then
  if [ ! -f "$manifest" ]; then echo "install: nothing installed under $prefix"; exit 0; fi
  remove_installed
  refresh_caches
  # Caches that describe nothing any more (the folders held only this game) go too.
  apps="$prefix/share/applications" icons="$prefix/share/icons/hicolor"
  if [ -d "$apps" ] && [ -z "$(find "$apps" -type f ! -name mimeinfo.cache -print -quit)" ]; then rm -f "$apps/mimeinfo.cache"; fi
  if [ -d "$icons" ] && [ -z "$(find "$icons" -type f ! -name icon-theme.cache -print -quit)" ]; then rm -f "$icons/icon-theme.cache"; fi
  for d in "$apps" "$icons" "$prefix/share/icons" "$prefix/bin" "$prefix/share" "$prefix"; do rmdir -- "$d" 2>/dev/null || true; done
  echo "install: removed the game from $prefix (the player's data is kept)"
  exit 0
fi

bash scripts/setup.sh
export DOTNET_CLI_UI_LANGUAGE=en
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
echo "install: publishing a self-contained build"
# Own artifacts folder: a publish never touches the checkout's bin/ and obj/.
dotnet publish "$repo/src/WordSearch/WordSearch.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none --artifacts-path "$work/artifacts" -o "$work/app" --nologo -v quiet

remove_installed # an earlier install of the same prefix
mkdir -p "$prefix/share/wordsearch" "$prefix/bin" "$prefix/share/applications"
mv "$work/app" "$app"

launcher="$prefix/bin/wordsearch"
cat > "$launcher" <<LAUNCHER
#!/bin/sh
exec "$app/WordSearch" "\$@"
LAUNCHER
chmod 0755 "$launcher"

entry="$prefix/share/applications/wordsearch.desktop"
exec_path="$(printf '%s' "$launcher" | sed 's/[\\"`$]/\\\\&/g')"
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
