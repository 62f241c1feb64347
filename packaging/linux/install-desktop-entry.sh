#!/bin/sh
# Puts Penguin Cove in this user's application menu, pointing at the game in this folder, with its icons;
# --remove takes them out again. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/penguin-cove.desktop"

refresh() {
  # Menus that keep caches see the change at once; the others read the folders themselves.
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ]; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
  fi
}

case "${1:-}" in
  --remove)
    rm -f "$entry"
    for icon in "$data"/icons/hicolor/*/apps/penguin-cove.png; do
      [ -e "$icon" ] && rm -f "$icon"
    done
    refresh
    echo "Penguin Cove is no longer in the application menu."
    ;;
  "")
    [ -x "$here/PenguinCove" ] || { echo "$0: PenguinCove is not in $here; run this script from the unpacked game." >&2; exit 1; }
    # Inside a quoted Exec value \ " ` $ are escaped (and each backslash again for the file), % is doubled.
    exec_path=$(printf '%s' "$here/PenguinCove" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')
    mkdir -p "$data/applications"
    while IFS= read -r line; do
      case $line in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
        *) printf '%s\n' "$line" ;;
      esac
    done < "$here/penguin-cove.desktop" > "$entry.tmp"
    mv "$entry.tmp" "$entry"
    for size_dir in "$here"/icons/hicolor/*; do
      size=$(basename "$size_dir")
      mkdir -p "$data/icons/hicolor/$size/apps"
      cp "$size_dir/apps/penguin-cove.png" "$data/icons/hicolor/$size/apps/penguin-cove.png"
    done
    refresh
    echo "Penguin Cove is in the application menu ($entry); '$0 --remove' takes it out."
    ;;
  *)
    echo "usage: $0 [--remove]" >&2
    exit 2
    ;;
esac
