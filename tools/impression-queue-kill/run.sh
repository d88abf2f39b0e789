#!/usr/bin/env bash
# Kills a game process that queues paid impressions at random moments, with the publisher stand-in
# running throughout, then lets a last start send what is queued and checks that the stand-in took
# every impression the killed processes queued exactly once, in order.
#   tools/impression-queue-kill/run.sh [--kills N] [--seed S] [--max-delay-ms M]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dotnet build "$here/ImpressionQueueKill.csproj" -c Release -v quiet -nologo >/dev/null
exec dotnet "$here/bin/Release/net10.0/ImpressionQueueKill.dll" run "$@"
