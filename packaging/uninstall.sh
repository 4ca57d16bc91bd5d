#!/usr/bin/env bash
# Removes what install.sh put in place for the current user. The player's data (progress, preferences, the
# local database in $XDG_DATA_HOME/brindlecrest) stays unless --purge is given.
set -euo pipefail
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -f "$HOME/.local/bin/brindlecrest" "$data/applications/brindlecrest.desktop" \
    "$data/icons/hicolor/256x256/apps/brindlecrest.png"
rm -rf "$HOME/.local/opt/brindlecrest"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" || true
if [[ ${1:-} == --purge ]]; then
    rm -rf "$data/brindlecrest"
    echo "Brindlecrest and its data are removed."
else
    echo "Brindlecrest is removed; your progress stays in $data/brindlecrest (uninstall.sh --purge removes it too)."
fi
