#!/usr/bin/env bash
# Kills a process that stores configuration patches and writes files at random moments, and
# checks after every kill that the next start reads a consistent state.
#   tools/config-patch-kill/run.sh [--kills N] [--seed S] [--max-delay-ms M]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dotnet build "$here/ConfigPatchKill.csproj" -c Release -v quiet -nologo >/dev/null
exec dotnet "$here/bin/Release/net10.0/ConfigPatchKill.dll" run "$@"
