#!/usr/bin/env bash
# Installs the npm picture sources pinned by package-lock.json, then rebuilds everything under assets/ and docs/art.png.
set -euo pipefail
cd "$(dirname "$0")"
npm ci --no-audit --no-fund
dotnet run --project . -c Release -- "$@"
