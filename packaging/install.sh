#!/bin/sh
# Installs QuillMoor for this user into ~/.local (or $PREFIX), with its menu entry, icons and the
# quillmoor: link handler; "install.sh --uninstall" removes exactly what it installed. The player's
# progress (~/.local/share/QuillMoor) is kept either way.
set -eu

prefix="${PREFIX:-$HOME/.local}"
here="$(cd "$(dirname "$0")" && pwd)"
app_id=org.quillmoor.QuillMoor
program_dir="$prefix/lib/quillmoor"
manifest="$program_dir/installed-files"

refresh_desktop() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
}

uninstall() {
  if [ ! -f "$manifest" ]; then
    echo "QuillMoor is not installed in $prefix" >&2
    exit 1
  fi
  # A reminder timer left behind would start a program that is gone.
  command -v systemctl >/dev/null 2>&1 && systemctl --user stop quillmoor-reminder.timer >/dev/null 2>&1 || true
  while IFS= read -r file; do
    rm -f "$prefix/$file"
  done < "$manifest"
  rm -rf "$program_dir"
  refresh_desktop
  find "$prefix/share/icons/hicolor" -mindepth 1 -depth -type d -empty -delete 2>/dev/null || true
  # The caches the refresh wrote go too where nothing else is left beside them.
  for cache in share/applications/mimeinfo.cache share/icons/hicolor/icon-theme.cache; do
    [ -f "$prefix/$cache" ] && [ "$(ls -A "$(dirname "$prefix/$cache")")" = "$(basename "$cache")" ] && rm -f "$prefix/$cache"
  done
  rmdir "$prefix/share/icons/hicolor" 2>/dev/null || true
  for dir in bin lib share/applications share/metainfo share/man/man1 share/man share/icons share; do
    rmdir "$prefix/$dir" 2>/dev/null || true
  done
  mimeapps="${XDG_CONFIG_HOME:-$HOME/.config}/mimeapps.list"
  if [ -f "$mimeapps" ]; then
    sed -i "/^x-scheme-handler\/quillmoor=$app_id.desktop;\{0,1\}\$/d" "$mimeapps"
    # Written by the install alone: nothing but its heading is left.
    grep -qv -e '^\[Default Applications\]$' -e '^$' "$mimeapps" || rm -f "$mimeapps"
    rmdir "$(dirname "$mimeapps")" 2>/dev/null || true
  fi
  echo "QuillMoor removed from $prefix; the progress in ${XDG_DATA_HOME:-$HOME/.local/share}/QuillMoor is kept"
}

# A word of a desktop entry's Exec line is quoted only when it must be: older xdg-open takes a
# quoted program name literally.
exec_word() {
  case "$1" in
    *[!A-Za-z0-9_./+,:@=-]*) printf '"%s"' "$(printf '%s' "$1" | sed 's/[\\"`$]/\\\\&/g; s/%/%%/g')" ;;
    *) printf '%s' "$1" ;;
  esac
}

install() {
  [ -f "$manifest" ] && "$0" --uninstall >/dev/null
  mkdir -p "$program_dir" "$prefix/bin"
  cp -R "$here/lib/quillmoor/." "$program_dir/"
  cp "$here/install.sh" "$program_dir/install.sh"
  : > "$manifest"
  (cd "$here/share" && find . -type f | sed 's|^\./||') | while IFS= read -r file; do
    mkdir -p "$(dirname "$prefix/share/$file")"
    cp "$here/share/$file" "$prefix/share/$file"
    echo "share/$file" >> "$manifest"
  done
  entry="$prefix/share/applications/$app_id.desktop"
  exec_line="$(exec_word "$program_dir/QuillMoor.App")"
  while IFS= read -r line; do
    case "$line" in
      Exec=*) printf 'Exec=%s %%u\n' "$exec_line" ;;
      *) printf '%s\n' "$line" ;;
    esac
  done < "$here/share/applications/$app_id.desktop" > "$entry"
  ln -sf "$program_dir/QuillMoor.App" "$prefix/bin/quillmoor"
  echo "bin/quillmoor" >> "$manifest"
  refresh_desktop
  command -v xdg-mime >/dev/null 2>&1 && xdg-mime default "$app_id.desktop" x-scheme-handler/quillmoor 2>/dev/null || true
  echo "QuillMoor installed in $prefix; it is in the menu, or run $prefix/bin/quillmoor"
  echo "To remove it: $program_dir/install.sh --uninstall"
}

case "${1:-}" in
  --uninstall) uninstall ;;
  "") install ;;
  *) echo "usage: install.sh [--uninstall]   (PREFIX=$prefix)" >&2; exit 2 ;;
esac
