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
# A second player on the same machine (e.g. ./run.sh --data /tmp/second) finds the first one's dev server on
# the game port and uses it, so that both players meet in the same town.
listening() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
if [ "${KESTRINE_NO_DEVSERVER:-0}" != "1" ]; then
  if listening "${KESTRINE_GAME_PORT:-8090}"; then
    echo "run.sh: a dev server is already running on 127.0.0.1:${KESTRINE_GAME_PORT:-8090}; this player uses it"
  else
    dotnet tools/DevServer/bin/Release/net10.0/DevServer.dll --root tools/DevServer/wwwroot ${KESTRINE_DEVSERVER_ARGS:-} &
    server_pid=$!
    # The update screen asks the server at once: give it a few seconds to listen.
    for _ in $(seq 50); do listening "${KESTRINE_GAME_PORT:-8090}" && break; sleep 0.2; done
  fi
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
