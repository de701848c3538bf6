#!/usr/bin/env bash
# Makes a runnable build of the player with a game package, for machines with neither .NET nor apt:
#   ./export.sh [--package DIR] [--out DIR] [--name NAME] [--archive]   (--help: this text)
# It writes OUT/NAME/ (default build/export/kestrine-<version>-linux-x64/) and OUT/NAME.tar.gz holding a
# self-contained player, the LuaJIT library it loads, the Lua modules (cjson, lpeg, socket.core), the fonts, raylib,
# the game package (as folders, or with --archive also packed as the android archive) and a launcher, ./kestrine.
# A missing piece stops the export with one line naming it.
set -euo pipefail
cd "$(dirname "$0")"
package=game
out=build/export
name=""
archive=0
while [ $# -gt 0 ]; do
  case "$1" in
    --package) package=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --name) name=$2; shift 2 ;;
    --archive) archive=1; shift ;;
    -h|--help) sed -n '2,7p' "$0"; exit 0 ;;
    *) echo "export: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
missing() { echo "export: missing $1" >&2; exit 3; }
[ -d "$package" ] || missing "the package folder $package"
[ -f "$package/Scenes/InitScene.json" ] || missing "the package's init scene $package/Scenes/InitScene.json"
command -v dotnet >/dev/null 2>&1 || missing "the .NET SDK (dotnet) to build the player"
multiarch=x86_64-linux-gnu
modules=/usr/lib/$multiarch/lua/5.1
for m in cjson.so lpeg.so socket/core.so; do
  [ -f "$modules/$m" ] || missing "the Lua module $modules/$m (install lua-cjson, lua-lpeg, lua-socket)"
done
fonts=(/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf)
for f in "${fonts[@]}"; do [ -f "$f" ] || missing "the font $f (install fonts-dejavu-core, fonts-droid-fallback)"; done
# The LuaJIT that stops compiled runaway loops when scripts exceed their time limit, else the system's.
luajit=""
for candidate in ${KESTRINE_LUAJIT:-} $(ls -d /var/cache/kestrine/luajit-*/libluajit-5.1.so.2 2>/dev/null || true) \
    "${XDG_CACHE_HOME:-$HOME/.cache}"/kestrine/luajit-*/libluajit-5.1.so.2 /usr/lib/$multiarch/libluajit-5.1.so.2; do
  if [ -f "$candidate" ]; then luajit=$(readlink -f "$candidate"); break; fi
done
[ -n "$luajit" ] || missing "the LuaJIT library libluajit-5.1.so.2 (install libluajit-5.1-2)"
luajit_kind=stock
case "$luajit" in /usr/lib/*) ;; *) luajit_kind="hook-checking build";; esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
host_version=$(git describe --always --dirty 2>/dev/null || echo unknown)
package_version=$(head -n 1 "$package/version.txt" 2>/dev/null || echo unversioned)
[ -n "$name" ] || name="kestrine-$host_version-linux-x64"
mkdir -p "$out"
target="$(cd "$out" && pwd)/$name"
echo "export: building the player (self-contained, linux-x64)"
rm -rf "$target" "$target.tar.gz"
mkdir -p "$target/bin/lua/5.1/socket" "$target/bin/fonts"
# Untrimmed: the engine finds components and scene fields by reflection, which trimming would break.
dotnet publish src/Player/Player.csproj -c Release -r linux-x64 --self-contained true -p:PublishTrimmed=false \
  -p:GenerateDocumentationFile=false -o "$target/bin" -v quiet -nologo
[ -f "$target/bin/kestrine-player" ] || missing "the published player (dotnet publish did not produce bin/kestrine-player)"
[ -f "$target/bin/libraylib.so" ] || cp "$(find "$target/bin" -name 'libraylib.so*' | head -n 1)" "$target/bin/libraylib.so" 2>/dev/null \
  || missing "raylib's native library in the published player"
cp "$luajit" "$target/bin/libluajit-5.1.so.2"
cp "$modules/cjson.so" "$modules/lpeg.so" "$target/bin/lua/5.1/"
cp "$modules/socket/core.so" "$target/bin/lua/5.1/socket/"
cp "${fonts[@]}" "$target/bin/fonts/"
echo "export: packing the package's own files (files.txt, lua.zip, bundles)"
dotnet build tools/Packer/Packer.csproj -c Release -v quiet -nologo >/dev/null
dotnet tools/Packer/bin/Release/net10.0/kestrine-packer.dll --game "$package" >/dev/null
echo "export: copying the package $package"
mkdir -p "$target/game"
# Symbolic links would point back into this machine: they are left out, as the android archive step does.
(cd "$package" && find . -type l -printf 'export: skipping the symbolic link %p\n' >&2; \
  find . -type f -print0 | tar --null -cf - -T -) | (cd "$target/game" && tar -xf -)
if [ "$archive" = 1 ]; then
  # The android form: StreamingAssets/ becomes assets/, everything else keeps its path; run it with
  # ./kestrine --platform android --package "$PWD/game.apk".
  command -v zip >/dev/null 2>&1 || missing "zip, to pack the android archive (install zip)"
  echo "export: packing the android archive"
  stage=$(mktemp -d)
  cp -r "$target/game/." "$stage/"
  [ -d "$stage/StreamingAssets" ] && mv "$stage/StreamingAssets" "$stage/assets"
  (cd "$stage" && zip -qr -X "$target/game.apk" .)
  rm -rf "$stage"
fi
content_hash=$(cd "$target/game" && find . -type f -print0 | sort -z | xargs -0 sha256sum | sha256sum | cut -c1-64)
{
  echo "host=$host_version"
  echo "package=$(basename "$(readlink -f "$package")") $package_version"
  echo "package-content-sha256=$content_hash"
  build_note="$(dirname "$luajit")/BUILD"
  if [ -f "$build_note" ]; then echo "luajit=$luajit_kind: $(head -n 1 "$build_note")"; else echo "luajit=$luajit_kind: $(dpkg-query -W -f='${Package} ${Version}' libluajit-5.1-2 2>/dev/null || echo unknown)"; fi
  echo "built=$(date -u +%Y-%m-%dT%H:%M:%SZ)"
} > "$target/VERSION"
cat > "$target/kestrine" <<'LAUNCHER'
#!/bin/sh
# Starts the exported player with its own libraries and the game package next to it; flags pass through
# (--frames N, --screenshot FILE, --platform android, --data DIR, --package game.apk, ...).
here=$(cd "$(dirname "$0")" && pwd)
for a in "$@"; do [ "$a" = "--package" ] && exec env LD_LIBRARY_PATH="$here/bin${LD_LIBRARY_PATH:+:$LD_LIBRARY_PATH}" "$here/bin/kestrine-player" "$@"; done
LD_LIBRARY_PATH="$here/bin${LD_LIBRARY_PATH:+:$LD_LIBRARY_PATH}" exec "$here/bin/kestrine-player" --package "$here/game" "$@"
LAUNCHER
chmod +x "$target/kestrine"
tar -C "$(dirname "$target")" -czf "$target.tar.gz" "$name"
echo "export: $target ($(du -sh "$target" | cut -f1)), $target.tar.gz ($(du -sh "$target.tar.gz" | cut -f1))"
