#!/usr/bin/env bash
# Installs what is missing, builds, starts the dev server on loopback and the player with the demo game.
# Flags pass through to the player: --headless, --frames N, --screenshot FILE, --platform NAME, --data DIR, ...
set -euo pipefail
cd "$(dirname "$0")"
./scripts/ensure-packages.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Player/Player.csproj -c Release -v quiet -nologo
dotnet build tools/DevServer/DevServer.csproj -c Release -v quiet -nologo
dotnet build tools/Packer/Packer.csproj -c Release -v quiet -nologo
# Lua annotations of everything scripts see, for editors: the generator writes one per export list under obj/generated
generated=Pelbrook.Generator/Pelbrook.Generator.ExportGenerator
annotations=game/Kestrine/annotations/kestrine.lua
mkdir -p "$(dirname "$annotations")"
{
  echo '---@meta'
  for f in "src/Pelbrook/obj/generated/$generated/LuaBaseLibrary.LuaAnnotations.g.cs" \
           "src/Kestrine/obj/generated/$generated/HostExports.LuaAnnotations.g.cs"; do
    sed '1d;$d' "$f" | grep -v '^---@meta$'
  done
  ./scripts/value-type-annotations.sh game/Kestrine/Pelbrook/Lua/pelbrook
} > "$annotations.tmp"
mv "$annotations.tmp" "$annotations"
# files.txt, lua.zip and the base scripts a device unpacks, and the resource pack the demo downloads
dotnet tools/Packer/bin/Release/net10.0/kestrine-packer.dll --game game \
  --zip tools/DevServer/wwwroot/update/respack tools/DevServer/wwwroot/update/respack.zip

server_pid=""
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true; }
trap cleanup EXIT
if [ "${KESTRINE_NO_DEVSERVER:-0}" != "1" ]; then
  dotnet tools/DevServer/bin/Release/net10.0/DevServer.dll --root tools/DevServer/wwwroot ${KESTRINE_DEVSERVER_ARGS:-} &
  server_pid=$!
fi

player=(dotnet src/Player/bin/Release/net10.0/kestrine-player.dll "$@")
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
set +e
if [ "$headless" = "1" ]; then
  "${player[@]}"
else
  ./scripts/with-display.sh "${player[@]}"
fi
status=$?
exit $status
