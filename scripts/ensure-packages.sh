#!/usr/bin/env bash
# Installs the system packages the host needs at run and test time, when any is missing.
set -euo pipefail
PACKAGES=(xvfb xauth libluajit-5.1-2 lua-cjson lua-lpeg lua-socket fonts-dejavu-core fonts-droid-fallback sox libsox-fmt-mp3 zip)
missing=()
for p in "${PACKAGES[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing missing system packages: ${missing[*]}"
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null
fi
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is required and was not found on PATH." >&2
  exit 2
fi
# The LuaJIT build whose compiled code checks the watchdog's hook (cached; built once per LuaJIT version).
"$(dirname "$0")/build-luajit.sh"
