#!/usr/bin/env bash
# Kills a process that writes the asset cache, at random moments, again and again, and checks after
# each kill that the next start finds no entry it cannot read or would serve wrongly.
#   tools/asset-cache-kill/run.sh [KILLS]        (default 200)
set -euo pipefail
kills=${1:-200}
here=$(cd "$(dirname "$0")" && pwd)
dotnet build "$here/AssetCacheKill.csproj" -c Release -o "$here/bin/run" -v quiet -nologo >/dev/null
tool="$here/bin/run/AssetCacheKill.dll"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')

total_served=0; total_wrong=0; total_unreadable=0; total_incomplete=0; failures=0
for ((i = 1; i <= kills; i++)); do
  dotnet "$tool" write "$port" "$data" >/dev/null 2>&1 &
  writer=$!
  # Start-up takes a few hundred milliseconds; after it the writer is nearly always mid-write.
  sleep "$(awk -v r="$RANDOM" 'BEGIN { printf "%.3f", 0.4 + r / 32767 * 1.6 }')"
  kill -9 "$writer" 2>/dev/null || true
  wait "$writer" 2>/dev/null || true
  line=$(dotnet "$tool" check "$port" "$data" 2>/dev/null | grep '^RESULT ' | tail -n 1 || true)
  if [[ -z "$line" ]]; then
    echo "kill $i: the check printed no result"; failures=$((failures + 1)); continue
  fi
  read -r served wrong strangers unreadable_before unreadable_after incomplete_before incomplete_after < <(
    python3 -c 'import json,sys; r=json.loads(sys.argv[1][7:]); print(r["served"], r["wrong"], r["strangers"], r["unreadableBefore"], r["unreadableAfter"], r["incompleteBefore"], r["incompleteAfter"])' "$line")
  total_served=$((total_served + served))
  total_wrong=$((total_wrong + wrong + strangers))
  total_unreadable=$((total_unreadable + unreadable_before + unreadable_after))
  total_incomplete=$((total_incomplete + incomplete_before))
  if ((wrong + strangers + unreadable_before + unreadable_after + incomplete_after > 0)); then
    echo "kill $i: $line"; failures=$((failures + 1))
  fi
  if ((i % 20 == 0)); then
    echo "after $i kills: $total_served entries served, $total_wrong served wrongly, $total_unreadable unreadable, $total_incomplete interrupted writes cleaned up"
  fi
done
echo "$kills kills: $total_served entries served, $total_wrong served wrongly, $total_unreadable unreadable, $total_incomplete interrupted writes cleaned up at the next start"
exit $((failures > 0))
