#!/usr/bin/env bash
# Installs what is missing, builds everything and runs every test project.
# The last line is "N passed, N failed" (with ", N skipped" when tests were skipped).
set -uo pipefail
cd "$(dirname "$0")"
./scripts/ensure-packages.sh || exit 2
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if ! dotnet build Kestrine.slnx -c Debug -v quiet -nologo; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi
# The package files a device unpacks (files.txt, lua.zip, base scripts) are made from the package itself.
if ! dotnet tools/Packer/bin/Debug/net10.0/kestrine-packer.dll --game game \
    --zip tools/DevServer/wwwroot/update/respack tools/DevServer/wwwroot/update/respack.zip; then
  echo "packing the demo package failed"
  echo "0 passed, 1 failed"
  exit 1
fi
results=$(mktemp -d)
xvfb_pids=()
trap 'rm -rf "$results"; for p in "${xvfb_pids[@]}"; do kill "$p" 2>/dev/null; done' EXIT
# start_display NAME: an X server of its own for the window tests (xvfb-run -a can hand two runs side by side the
# same display: Xvfb picks a free display itself and writes its number). Sets started_display.
start_display() {
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$results/$1.display" 2>"$results/$1.xvfb.log" &
  xvfb_pids+=($!)
  for _ in $(seq 100); do [ -s "$results/$1.display" ] && break; sleep 0.1; done
  if [ ! -s "$results/$1.display" ]; then
    echo "the X server for the window tests did not start:" >&2; cat "$results/$1.xvfb.log" >&2
    return 1
  fi
  started_display=":$(cat "$results/$1.display")"
}
# The players get a display of their own: a window of another test taking the focus would pause them.
if [ -z "${DISPLAY:-}" ]; then
  start_display tests || { echo "0 passed, 1 failed"; exit 1; }
  tests_display=$started_display
  start_display players || { echo "0 passed, 1 failed"; exit 1; }
  player_display=$started_display
else
  tests_display=$DISPLAY; player_display=$DISPLAY
fi
export DISPLAY=$tests_display
passed=0; failed=0; skipped=0; broken=0
# run_tests NAME PROJECT [dotnet test arguments...]: runs one test project, its results in $results/NAME.trx.
run_tests() {
  local name=$1 proj=$2
  shift 2
  echo "== $name"
  # Rendering tests open a real window, so every test project runs with a display (Xvfb when headless).
  ./scripts/with-display.sh dotnet test "$proj" --no-build -c Debug --logger "trx;LogFileName=$name.trx" \
    --results-directory "$results" "$@" 2>&1 | tee "$results/$name.log" | grep -vE '^\s*$' | tail -n 40
}
# count_trx NAME: adds the counts of a finished run.
count_trx() {
  local trx="$results/$1.trx"
  if [ ! -f "$trx" ]; then
    echo "$1: no results (the test run did not finish)"
    broken=$((broken + 1))
    return
  fi
  local counters
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  local p f t e
  p=$(get passed); f=$(get failed); t=$(get total); e=$(get executed)
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
  skipped=$((skipped + ${t:-0} - ${e:-0}))
}
run_project() {
  run_tests "$@"
  count_trx "$1"
}
# The tests that run the player as processes share no state with the rest: they run beside them.
DISPLAY=$player_display run_tests Player.Tests tests/Player.Tests/Player.Tests.csproj > "$results/player-tests.out" 2>&1 &
player_tests=$!
for proj in tests/*/*.csproj; do
  [ "$(basename "$proj")" = Player.Tests.csproj ] && continue
  run_project "$(basename "$proj" .csproj)" "$proj"
done
# The binding tests again with host functions raising through their Lua wrappers instead of the native
# trampolines, the fallback used where no executable memory can be mapped.
PELBROOK_LUA_RAISE=script run_project Pelbrook.Tests-script-raise tests/Pelbrook.Tests/Pelbrook.Tests.csproj
PELBROOK_LUA_RAISE=script run_project Kestrine.Tests-script-raise tests/Kestrine.Tests/Kestrine.Tests.csproj \
  --filter "FullyQualifiedName~Kestrine.Tests.Binding"
wait "$player_tests"
cat "$results/player-tests.out"
count_trx Player.Tests
failed=$((failed + broken))
line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"
[ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
