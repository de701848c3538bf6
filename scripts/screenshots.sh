#!/usr/bin/env bash
# Regenerates docs/screenshots/ from the replays in the repository: the demo's first screen, each input replay,
# and the three error screens (a failing entry script on the desktop and on the android emulation, a runaway loop).
# Usage: ./scripts/screenshots.sh [OUT_DIR]   (default docs/screenshots)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/screenshots}
mkdir -p "$out"
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
shot() { # NAME FRAMES [player flags...]
  local name=$1 frames=$2
  shift 2
  echo "== $name"
  ./run.sh --frames "$frames" --screenshot "$out/$name.png" --data "$scratch/data-$name" "$@" >"$scratch/$name.log" 2>&1 || true
  [ -s "$out/$name.png" ] || { echo "no screenshot for $name; log: $scratch/$name.log" >&2; tail -n 20 "$scratch/$name.log" >&2; exit 1; }
}
shot demo-first-screen 200
for r in tests/Kestrine.Tests/ui/Replays/*.txt; do
  shot "replay-$(basename "$r" .txt)" 150 --input "$r"
done
for r in tests/Kestrine.Tests/effects/Replays/*.txt; do
  name=$(basename "$r" .txt)
  [ "$name" = click-map-button ] && continue # the same screen as open-map
  shot "map-$name" 300 --input "$r"
done
# Packages with a broken entry script, copied from the demo.
cp -r game "$scratch/broken"
printf '\nlocal broken = nil\nbroken.field = 1\n' >> "$scratch/broken/StreamingAssets/gamelua/Game.lua"
shot error-screen-desktop 120 --package "$scratch/broken"
shot error-screen-device-bound 400 --package "$scratch/broken" --platform android
cp -r game "$scratch/runaway"
sed -i 's/^function Start(driverObject)$/function Start(driverObject)\n    local n = 0\n    while true do n = n + 1 end/' "$scratch/runaway/StreamingAssets/gamelua/Game.lua"
shot error-screen-time-limit 200 --package "$scratch/runaway" --lua-time-limit 1
echo "screenshots written to $out"
