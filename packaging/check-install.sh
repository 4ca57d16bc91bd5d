#!/usr/bin/env bash
# Checks install.sh and uninstall.sh in a throwaway HOME: the files land where the desktop looks for them, the
# command and the menu entry start the game, installing twice is harmless, and removing leaves only the
# player's data (and --purge removes that too). Needs no display.
# Usage: packaging/check-install.sh [artifacts/brindlecrest-VERSION-linux-x64.tar.gz]
# Without an archive it checks the scripts on a stand-in game folder, so it runs in seconds.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
passes=0 failures=0
check() { # description, command...
    local what=$1; shift
    if "$@" >/dev/null 2>&1; then echo "ok    $what"; passes=$((passes + 1)); else echo "FAIL  $what"; failures=$((failures + 1)); fi
}

mkdir -p "$work/unpacked"
if [[ $# -gt 0 ]]; then
    tar -xzf "$1" -C "$work/unpacked"
else
    game=$work/unpacked/brindlecrest
    mkdir -p "$game/assets/fonts"
    printf '#!/bin/sh\n[ "$1" = --help ] && echo "Usage: Brindlecrest [options]"\n' > "$game/Brindlecrest"
    chmod +x "$game/Brindlecrest"
    printf 'PNG' > "$game/brindlecrest.png"
    cp "$here/brindlecrest.desktop" "$here/install.sh" "$here/uninstall.sh" "$game/"
fi

export HOME=$work/home
unset XDG_DATA_HOME
mkdir -p "$HOME"
share=$HOME/.local/share
entry=$share/applications/brindlecrest.desktop

check "install.sh runs" "$work/unpacked/brindlecrest/install.sh"
check "the game is in ~/.local/opt/brindlecrest" test -x "$HOME/.local/opt/brindlecrest/Brindlecrest"
check "its assets came along" test -d "$HOME/.local/opt/brindlecrest/assets/fonts"
check "the brindlecrest command starts it" sh -c '"$HOME/.local/bin/brindlecrest" --help | grep -q Usage'
check "the menu entry is in place" test -f "$entry"
check "the menu entry runs the game by its full path" grep -qx "Exec=\"$HOME/.local/opt/brindlecrest/Brindlecrest\"" "$entry"
check "the menu entry names the icon" grep -qx 'Icon=brindlecrest' "$entry"
check "the icon is in the hicolor theme" test -s "$share/icons/hicolor/256x256/apps/brindlecrest.png"
if [[ $# -gt 0 ]]; then
    # The collector's settings travel in the program's runtimeconfig, not in the launcher's environment.
    check "the installed game caps the collector's youngest generation" \
        grep -q '"System.GC.Gen0MaxBudget": 4194304' "$HOME/.local/opt/brindlecrest/Brindlecrest.runtimeconfig.json"
fi
if command -v desktop-file-validate >/dev/null; then
    check "the menu entry is valid" desktop-file-validate "$entry"
fi
rm -rf "$work/unpacked"
check "the installed game needs nothing of the unpacked archive" sh -c '"$HOME/.local/bin/brindlecrest" --help | grep -q Usage'
check "installing again from the installed folder works" "$HOME/.local/opt/brindlecrest/install.sh"
check "... and keeps the game" test -x "$HOME/.local/opt/brindlecrest/Brindlecrest"

mkdir -p "$share/brindlecrest" && echo progress > "$share/brindlecrest/prefs.json"
check "uninstall.sh runs" "$HOME/.local/opt/brindlecrest/uninstall.sh"
check "the game, command, menu entry and icon are gone" sh -c '! ls "$HOME/.local/opt/brindlecrest" "$HOME/.local/bin/brindlecrest" "$0" "$1"' \
    "$entry" "$share/icons/hicolor/256x256/apps/brindlecrest.png"
check "the player's data stays" test -f "$share/brindlecrest/prefs.json"

check "install.sh refuses a folder without the game" sh -c '! "$0/install.sh"' "$here"
check "uninstall.sh --purge also removes the data" sh -c '"$0/uninstall.sh" --purge && ! test -e "$1"' "$here" "$share/brindlecrest"

echo "$passes passed, $failures failed"
[[ $failures -eq 0 ]]
