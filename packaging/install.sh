#!/usr/bin/env bash
# Installs Brindlecrest for the current user from the unpacked folder this script is in:
#   the game          ~/.local/opt/brindlecrest/
#   the command       ~/.local/bin/brindlecrest
#   the menu entry    $XDG_DATA_HOME/applications/brindlecrest.desktop   (XDG_DATA_HOME: ~/.local/share)
#   the icon          $XDG_DATA_HOME/icons/hicolor/256x256/apps/brindlecrest.png
# Installing again replaces the game and keeps the player's data ($XDG_DATA_HOME/brindlecrest).
set -euo pipefail
from=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
opt=$HOME/.local/opt/brindlecrest
bin=$HOME/.local/bin

for file in Brindlecrest assets brindlecrest.png brindlecrest.desktop uninstall.sh; do
    [[ -e $from/$file ]] || { echo "install.sh: $from/$file is missing; unpack the whole archive first." >&2; exit 1; }
done

if [[ $from != "$opt" ]]; then
    mkdir -p "$(dirname "$opt")"
    rm -rf "$opt.new"
    cp -r "$from" "$opt.new"
    rm -rf "$opt"
    mv "$opt.new" "$opt"
fi
mkdir -p "$bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
ln -sfn "$opt/Brindlecrest" "$bin/brindlecrest"
cp "$opt/brindlecrest.png" "$data/icons/hicolor/256x256/apps/brindlecrest.png"
# The menu runs the game by its full path: ~/.local/bin is not on every desktop session's PATH.
sed "s|^Exec=.*|Exec=\"$opt/Brindlecrest\"|" "$opt/brindlecrest.desktop" > "$data/applications/brindlecrest.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" || true
echo "Brindlecrest is installed: find it in your applications menu, or run $bin/brindlecrest."
echo "To remove it: $opt/uninstall.sh"
