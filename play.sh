#!/usr/bin/env bash
# Plays the game: builds it and opens the window with an embedded server.
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Brindlecrest.Desktop -c Release -- "$@"
