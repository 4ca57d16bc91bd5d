#!/usr/bin/env bash
# Runs every test, window tests included. Brings up a virtual display when there is none.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is missing: install it (https://dotnet.microsoft.com/download) and try again." >&2
  exit 1
fi

if [ -z "${DISPLAY:-}" ] && [ "${BRINDLECREST_TEST_DISPLAY:-}" != "1" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "No display and no xvfb-run: install it with 'sudo apt-get install -y xvfb xauth' and try again." >&2
    exit 1
  fi
  export BRINDLECREST_TEST_DISPLAY=1
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi

dotnet build Brindlecrest.slnx -c Release -v quiet -nologo
dotnet test Brindlecrest.slnx -c Release --no-build -nologo "$@"
