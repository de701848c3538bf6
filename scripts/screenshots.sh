#!/usr/bin/env bash
# Regenerates docs/screenshots/ from the replays in the repository: the game's start (the update screen, the
# login screen, and the town reached by tour-login), the developer test page, each input replay, and the three
# error screens (a failing entry script on the desktop and on the android emulation, a runaway loop).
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
# The game's own start; tour-login presses Return on the login screen.
shot start-update-screen 12
shot start-login-screen 120
shot tour-login 300 --input tests/Kestrine.Tests/ui/Replays/tour-login.txt
# Everything else was recorded on the developer test page.
export KESTRINE_DEMO_START=testpage
shot demo-first-screen 200
for r in tests/Kestrine.Tests/ui/Replays/*.txt; do
  [ "$(basename "$r")" = tour-login.txt ] && continue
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
