#!/usr/bin/env bash
# Start-up side by side: a bare Raylib-cs window drawing one frame against LotPilot's cold start to its first
# menu frame (fresh data folder, 1280x720), and a menu -> park -> menu round trip, each from the programs' own
# lines. Usage: tools/startup-times.sh [runs]   (needs xvfb-run; builds Release first)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build -c Release -v q -nologo tools/BareWindow/BareWindow.csproj >/dev/null
dotnet build -c Release -v q -nologo src/Desktop/Desktop.csproj >/dev/null
game=src/Desktop/bin/Release/net10.0/LotPilot.Desktop.dll
bare=tools/BareWindow/bin/Release/net10.0/LotPilot.BareWindow.dll
for i in $(seq 1 "$runs"); do
  data=$(mktemp -d)
  xvfb-run -a dotnet "$bare" | grep -o 'first picture [0-9]* ms' | sed 's/^/bare: /'
  xvfb-run -a dotnet "$game" --data-dir "$data" --frames 10 --ads never | grep -Eo 'Scene [A-Za-z]+ started.*' | sed 's/^/game: /'
  rm -rf "$data"
done
