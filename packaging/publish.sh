#!/usr/bin/env bash
# Publishes the game and the server into artifacts/ (not committed):
#   artifacts/brindlecrest-VERSION-linux-x64.tar.gz   the game, self-contained, with install.sh (docs/packaging.md)
#   artifacts/brindlecrest-VERSION-win-x64.zip        the game for Windows, self-contained (built, not tried here)
#   artifacts/brindlecrest-server-VERSION.tar.gz      the server alone for linux-x64, needing the ASP.NET Core runtime
# Usage: packaging/publish.sh [linux-x64|win-x64|server]...   (default: all three)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/artifacts
version=$(git describe --tags --always --dirty 2>/dev/null || echo dev)
targets=("$@")
[[ ${#targets[@]} -gt 0 ]] || targets=(linux-x64 win-x64 server)

# The game's folder: the program and its libraries, the assets beside them (where the game looks first),
# the icon and the menu entry.
game() {
    local rid=$1 dir=$out/publish/$1/brindlecrest
    rm -rf "$out/publish/$rid"
    dotnet publish src/Brindlecrest.Desktop -c Release -r "$rid" --self-contained -v quiet -nologo \
        -p:DebugType=none -o "$dir"
    cp -r assets "$dir/assets"
    # The same picture the window shows as its icon, made by the build machine's own copy of the game.
    dotnet build src/Brindlecrest.Desktop -c Release -v quiet -nologo >/dev/null
    dotnet src/Brindlecrest.Desktop/bin/Release/net10.0/Brindlecrest.dll --assets assets --write-icon "$dir/brindlecrest.png"
    cp packaging/brindlecrest.desktop "$dir/"
}

for target in "${targets[@]}"; do
    case $target in
        linux-x64)
            game linux-x64
            cp packaging/install.sh packaging/uninstall.sh "$out/publish/linux-x64/brindlecrest/"
            tar -C "$out/publish/linux-x64" -czf "$out/brindlecrest-$version-linux-x64.tar.gz" brindlecrest
            echo "$out/brindlecrest-$version-linux-x64.tar.gz"
            ;;
        win-x64)
            game win-x64
            rm -f "$out/brindlecrest-$version-win-x64.zip"
            (cd "$out/publish/win-x64" && python3 -m zipfile -c "$out/brindlecrest-$version-win-x64.zip" brindlecrest)
            echo "$out/brindlecrest-$version-win-x64.zip"
            ;;
        server)
            # Framework-dependent: a server machine takes the ASP.NET Core runtime from its package manager,
            # which keeps it patched. For linux-x64, so only that platform's SQLite library comes along.
            rm -rf "$out/publish/server"
            dotnet publish src/Brindlecrest.Server -c Release -r linux-x64 --no-self-contained -v quiet -nologo \
                -p:DebugType=none -p:UseAppHost=false \
                -o "$out/publish/server/brindlecrest-server"
            cp deploy/brindlecrest-server.service "$out/publish/server/brindlecrest-server/"
            tar -C "$out/publish/server" -czf "$out/brindlecrest-server-$version.tar.gz" brindlecrest-server
            echo "$out/brindlecrest-server-$version.tar.gz"
            ;;
        *)
            echo "unknown target '$target' (linux-x64, win-x64 or server)" >&2
            exit 2
            ;;
    esac
done
