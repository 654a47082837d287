#!/usr/bin/env bash
# Installs the game for this user like a desktop program, or takes it away again.
#   packaging/install.sh [--from FOLDER]    install the published build in FOLDER (default: publish it now)
#   packaging/install.sh --uninstall        remove exactly what the install put here
# The program goes to ~/.local/lib/quirdelax with a launcher link in ~/.local/bin, a menu entry in
# $XDG_DATA_HOME/applications, the icons in $XDG_DATA_HOME/icons/hicolor, and quirdelax:// links open the game
# (x-scheme-handler/quirdelax, made the default with xdg-mime when it is installed). The player's profiles
# ($XDG_DATA_HOME/Quirdelax) belong to the player: neither install nor uninstall touches them.
set -euo pipefail

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
config_home=${XDG_CONFIG_HOME:-$HOME/.config}
lib_dir=$HOME/.local/lib/quirdelax
bin_dir=$HOME/.local/bin
launcher=$bin_dir/quirdelax
apps_dir=$data_home/applications
entry=$apps_dir/quirdelax.desktop
icons_dir=$data_home/icons/hicolor
mimeapps=$config_home/mimeapps.list
scheme=x-scheme-handler/quirdelax
# What the install made outside the program's folder, one "kind path" a line, for the uninstall.
manifest=$lib_dir/installed.txt

has() { command -v "$1" >/dev/null 2>&1; }

# Makes a folder and its missing parents, noting each one made so that the uninstall can take it away.
make_dir() {
  local missing=() d=$1
  while [ ! -d "$d" ]; do missing=("$d" "${missing[@]}"); d=$(dirname "$d"); done
  for d in "${missing[@]}"; do mkdir "$d"; made+=("dir $d"); done
}

uninstall() {
  if [ ! -f "$manifest" ]; then
    echo "Quirdelax is not installed here (no $manifest)." >&2
    exit 1
  fi
  local dirs=() created=() kind path
  while read -r kind path; do
    case $kind in
      file) rm -f -- "$path" ;;
      dir) dirs=("$path" "${dirs[@]}") ;; # made parent first: taken deepest first
      scheme) if [ -f "$path" ]; then sed -i "\|^$scheme=quirdelax.desktop;\?$|d" "$path"; fi ;;
      created) created+=("$path") ;;
    esac
  done < "$manifest"
  if has update-desktop-database && [ -d "$apps_dir" ]; then update-desktop-database "$apps_dir" 2>/dev/null || true; fi
  # A file of the desktop's that the install brought into being goes once it says nothing more than its header.
  for path in "${created[@]}"; do
    if [ -f "$path" ] && ! grep -qv '^[[:space:]]*\(\[.*\]\)\?[[:space:]]*$' "$path"; then rm -f -- "$path"; fi
  done
  rm -rf -- "$lib_dir"
  for path in "${dirs[@]}"; do rmdir -- "$path" 2>/dev/null || true; done
  echo "Quirdelax is uninstalled. Your profiles and games in $data_home/Quirdelax are kept; delete that folder to forget them."
}

install() {
  local from=$1
  if [ ! -x "$from/quirdelax" ]; then
    echo "No published game in $from (run packaging/publish.sh)." >&2
    exit 1
  fi
  if [ -e "$launcher" ] && [ "$(readlink -- "$launcher" || true)" != "$lib_dir/quirdelax" ]; then
    echo "$launcher is not Quirdelax's launcher; move it away first." >&2
    exit 1
  fi
  # The entry's command: quoted only when the path needs it, as plain xdg-open reads the first word as it stands.
  local command=$launcher
  case $launcher in
    *[\"\`\$\\]*) echo "The menu entry cannot name $launcher: its path has a quote, \$ or \\ in it." >&2; exit 1 ;;
    *[[:space:]\'\>\<~\|\&\;\*\?\#\(\)]*) command="\"$launcher\"" ;;
  esac
  [ -f "$manifest" ] && uninstall >/dev/null # a new install replaces the old one whole

  made=()
  make_dir "$(dirname "$lib_dir")"
  mkdir "$lib_dir"
  cp -R "$from/." "$lib_dir/"

  make_dir "$bin_dir"
  ln -sfn "$lib_dir/quirdelax" "$launcher"
  made+=("file $launcher")

  local icon size
  for icon in "$lib_dir"/icons/hicolor/*/apps/quirdelax.png; do
    [ -f "$icon" ] || continue
    size=$(basename "$(dirname "$(dirname "$icon")")")
    make_dir "$icons_dir/$size/apps"
    cp "$icon" "$icons_dir/$size/apps/quirdelax.png"
    made+=("file $icons_dir/$size/apps/quirdelax.png")
  done

  make_dir "$apps_dir"
  # %u: the link the desktop opens the game with (a quirdelax:// link, or an invite given to the game).
  cat > "$entry" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.4
Name=Quirdelax
GenericName=Word game
GenericName[es]=Juego de palabras
GenericName[pt]=Jogo de palavras
Comment=Find the words of a letter board against a friend, then their meanings against the clock
Comment[es]=Encuentra las palabras de un tablero de letras contra un amigo y luego sus significados contra reloj
Comment[pt]=Encontre as palavras de um tabuleiro de letras contra um amigo e depois seus significados contra o relógio
Keywords=words;letters;definitions;friends;
Keywords[es]=palabras;letras;definiciones;amigos;
Keywords[pt]=palavras;letras;definições;amigos;
Exec=$command %u
TryExec=$launcher
Icon=quirdelax
Terminal=false
Categories=Game;BoardGame;
MimeType=$scheme;
StartupNotify=true
StartupWMClass=Quirdelax
DESKTOP
  made+=("file $entry")

  if has update-desktop-database; then
    [ -f "$apps_dir/mimeinfo.cache" ] || made+=("created $apps_dir/mimeinfo.cache")
    update-desktop-database "$apps_dir" 2>/dev/null || true
  fi
  if has xdg-mime; then
    if [ ! -f "$mimeapps" ]; then
      make_dir "$config_home"
      made+=("created $mimeapps")
    fi
    xdg-mime default quirdelax.desktop "$scheme"
    made+=("scheme $mimeapps")
  fi

  printf '%s\n' "${made[@]}" > "$manifest"
  echo "Quirdelax is installed: $launcher, and in the menu. quirdelax:// links open it."
  case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "($bin_dir is not on your PATH: start it from the menu or by its full path.)" ;; esac
}

case ${1:-} in
  --uninstall) uninstall ;;
  --from) [ $# -eq 2 ] || { echo "usage: $0 [--from FOLDER] | --uninstall" >&2; exit 2; }; install "$(cd "$2" && pwd)" ;;
  "") published=$(bash "$(dirname "$0")/publish.sh") || { echo "The game could not be published." >&2; exit 1; }
      install "$(tail -1 <<< "$published")" ;;
  *) echo "usage: $0 [--from FOLDER] | --uninstall" >&2; exit 2 ;;
esac
