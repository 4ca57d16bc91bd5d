#!/usr/bin/env bash
# Plays the game: builds it when a source changed since the last build, then opens the window with an
# embedded server. It is built as it is shipped, compiled ahead for this machine (quicker to start, less memory), and
# run with the installed .NET. The up-to-date check is a timestamp comparison here in the shell: `dotnet run` spends
# seconds on its own build check even when nothing changed. Assets are read at run time and need no build.
set -euo pipefail
cd "$(dirname "$0")"
case "$(uname -sm)" in
    "Linux x86_64") rid=linux-x64 ;;
    "Linux aarch64") rid=linux-arm64 ;;
    *) rid="" ;;
esac
program=src/Brindlecrest.Desktop/bin/Release/net10.0/${rid:+$rid/publish/}Brindlecrest

# Every input of the desktop program's build: the solution-wide props and the sources of the projects it uses.
newer_source() {
    find Directory.Build.props src/Brindlecrest.Desktop src/Brindlecrest.Client src/Brindlecrest.Engine \
        src/Brindlecrest.Protocol src/Brindlecrest.Server \
        \( -name bin -o -name obj \) -prune -o -type f -newer "$program" -print -quit
}

if [[ ! -x $program || -n $(newer_source) ]]; then
    if [[ -n $rid ]]; then
        dotnet publish src/Brindlecrest.Desktop -c Release -r "$rid" --no-self-contained -v quiet -nologo
    else
        dotnet build src/Brindlecrest.Desktop -c Release -v quiet -nologo
    fi
    # A build that changed nothing leaves the program's time alone; touch it so the next check is cheap.
    touch "$program"
fi
exec "$program" "$@"
