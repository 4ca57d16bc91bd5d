#!/usr/bin/env bash
# Rewrites docs/screens/*.png from tools/screens/gallery.txt in a real window (under Xvfb when there is no display).
set -euo pipefail
cd "$(dirname "$0")/../.."
run=(dotnet test tests/Brindlecrest.EndToEnd.Tests/Brindlecrest.EndToEnd.Tests.csproj -c Release --nologo -v quiet
  --filter "FullyQualifiedName~ScreenGalleryTests")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a "${run[@]}"); fi
BRINDLECREST_UPDATE_SCREENS=1 "${run[@]}"
ls docs/screens
