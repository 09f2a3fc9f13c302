#!/bin/sh
# Installs Tidal Catch for the user running it, from the unpacked tar.gz:
#   ./install.sh [DIR]       the program into DIR (default ~/.local/opt/tidalcatch), the menu entry
#                            into ~/.local/share/applications and the icon into the hicolor theme
#   ./install.sh --uninstall takes all three away again (the player's progress stays)
# Nothing outside the user's home folder is touched; XDG_DATA_HOME moves the entry and the icon.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
apps=$share/applications
icons=$share/icons/hicolor
entry=$apps/tidalcatch.desktop

# A folder this script may replace or remove: one holding an installed copy of the game, never home.
ours() {
  [ -n "$1" ] && [ "$1" != / ] && [ "$1" != "$HOME" ] && [ -x "$1/TidalCatch" ] && [ -f "$1/TidalCatch.deps.json" ]
}

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

if [ "${1:-}" = --uninstall ]; then
  dest=
  [ -f "$entry" ] && dest=$(sed -n 's/^Path=//p' "$entry" | head -n 1)
  rm -f "$entry"
  for f in "$icons"/*/apps/tidalcatch.png; do [ -e "$f" ] && rm -f "$f"; done
  refresh
  echo "Tidal Catch is uninstalled (your progress stays in ${XDG_DATA_HOME:-$HOME/.local/share}/tidalcatch)."
  # Last, as this script may sit in that folder itself.
  if ours "$dest"; then rm -rf "$dest"; fi
  exit 0
fi

dest=${1:-$HOME/.local/opt/tidalcatch}
case "$dest" in /*) ;; *) dest=$(pwd)/$dest ;; esac
[ -x "$here/TidalCatch" ] || { echo "install.sh: TidalCatch is not beside this script; run it from the unpacked folder" >&2; exit 1; }

if [ "$(cd "$dest" 2>/dev/null && pwd || true)" != "$here" ]; then
  if [ -e "$dest" ]; then
    if ours "$dest"; then rm -rf "$dest"
    elif [ -n "$(ls -A "$dest" 2>/dev/null)" ]; then echo "install.sh: $dest holds other files; give an empty or new folder" >&2; exit 1
    fi
  fi
  mkdir -p "$dest"
  cp -R "$here"/. "$dest"/
fi

for size in 16 32 48 64 128 256 512; do
  [ -f "$here/icons/tidalcatch-$size.png" ] || continue
  mkdir -p "$icons/${size}x$size/apps"
  cp "$here/icons/tidalcatch-$size.png" "$icons/${size}x$size/apps/tidalcatch.png"
done

# A desktop entry quotes a program path holding spaces; \, ", ` and $ are escaped inside the quotes.
quoted=$(printf '%s' "$dest/TidalCatch" | sed 's/[\\"`$]/\\\\&/g')
mkdir -p "$apps"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Name=Tidal Catch
Comment=A casual fishing game
Exec="$quoted"
Path=$dest
Icon=tidalcatch
Terminal=false
Categories=Game;
StartupWMClass=Tidal Catch
ENTRY
chmod 644 "$entry"
refresh
echo "Tidal Catch is installed in $dest; it is in the menu under Games."
