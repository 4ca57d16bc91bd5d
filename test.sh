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
# One closing line sums the projects' "Passed!/Failed!" lines; the exit code stays that of dotnet test.
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Brindlecrest.slnx -c Release --no-build -nologo "$@" 2>&1 | tee "$log" || status=$?
awk '/^(Passed|Failed)! +- Failed:/ { gsub(",", ""); failed += $4; passed += $6 }
     END { printf "%d passed, %d failed\n", passed, failed }' "$log"
if [ "$status" -ne 0 ] && ! grep -q '^Failed! ' "$log"; then
  echo "dotnet test failed (exit $status) with no failed test reported: a test run broke off; see above."
fi
# The installer's checks: where the files land, the menu entry, uninstalling (seconds, no display needed).
packaging/check-install.sh || status=$?
exit "$status"
