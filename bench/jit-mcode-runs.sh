#!/usr/bin/env bash
# Windowed runs of the player with a scene of texts rewritten from Lua every frame and LuaJIT's trace log on.
# For each run: the trace log's "failed to allocate mcode memory" lines and flushes, the player's warning,
# and the Lua time per frame in buckets of 100 frames (mean, in microseconds). When a failure line shows up
# the player's /proc/<pid>/maps is kept beside the run's logs.
# The player's warning also counts: it sees failures from the VM's start, before the scene turns the trace
# log on. Exit code 0 when no run has a failure line or the warning, every run exits with 0 and every run's
# last bucket stays within 2x its second (the first holds the JIT's warm-up; so 300 frames at least).
#
#   bench/jit-mcode-runs.sh [--runs 30] [--parallel 5] [--frames 600] [--texts 300] [--out DIR] [--mcode default]
#
# --mcode default runs the VM with LuaJIT's own code placement and sizes (PELBROOK_MCODE=default), for a
# before/after comparison.
set -uo pipefail
cd "$(dirname "$0")/.."
repo=$PWD

runs=30 parallel=5 frames=600 texts=300 out="" mcode=""
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --parallel) parallel=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --texts) texts=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --mcode) mcode=$2; shift 2 ;;
    *) echo "unknown argument: $1" >&2; exit 2 ;;
  esac
done
[ -n "$out" ] || out=$(mktemp -d /tmp/kestrine-jit-runs.XXXXXX)
mkdir -p "$out"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Player/Player.csproj -c Release -v quiet -nologo >/dev/null || { echo "build failed"; exit 2; }
player="$repo/src/Player/bin/Release/net10.0/kestrine-player.dll"
failure="failed to allocate mcode memory"

one_run() {
  local dir=$1
  rm -rf "$dir"; mkdir -p "$dir"
  cp -r "$repo/game" "$dir/pkg" && cp -r "$repo/bench/fixtures/text-scene/." "$dir/pkg/"
  (
    [ "$mcode" = "default" ] && export PELBROOK_MCODE=default
    KESTRINE_JIT_LOG="$dir/jit.log" KESTRINE_LUA_TIMES="$dir/times.txt" KESTRINE_TEXTS="$texts" \
      exec ./scripts/with-display.sh dotnet "$player" --package "$dir/pkg" --data "$dir/data" --frames "$frames" \
      --console off --lua-time-limit 0
  ) >"$dir/player.log" 2>&1 &
  local launcher=$! pid=""
  for _ in $(seq 1 400); do
    pid=$(pgrep -f -- "^dotnet $player --package $dir/pkg" | head -1)
    [ -n "$pid" ] && break
    sleep 0.05
  done
  # Keep the memory map of the moment the failure first shows in the trace log.
  while [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; do
    if [ ! -f "$dir/maps-at-failure.txt" ] && grep -q "$failure" "$dir/jit.log" 2>/dev/null; then
      cp "/proc/$pid/maps" "$dir/maps-at-failure.txt" 2>/dev/null
    fi
    sleep 0.25
  done
  wait "$launcher"
  echo $? >"$dir/exit"
  rm -rf "$dir/pkg" "$dir/data"
}

for ((i = 1; i <= runs; i++)); do
  one_run "$out/run-$i" &
  if (( i % parallel == 0 )); then wait; fi
done
wait

# One line per run: failure lines, flushes, warnings, exit code, then the bucket means.
bad=0
printf "%-7s %5s %8s %7s %5s %6s  %s\n" run fails flushes warned exit frames "Lua us/frame per 100 frames"
for ((i = 1; i <= runs; i++)); do
  dir="$out/run-$i"
  fails=$(grep -c "$failure" "$dir/jit.log" 2>/dev/null); fails=${fails:-0}
  flushes=$(grep -c "^\[TRACE flush\]" "$dir/jit.log" 2>/dev/null); flushes=${flushes:-0}
  warned=$(grep -c "LuaJIT failed to allocate mcode memory" "$dir/player.log" 2>/dev/null); warned=${warned:-0}
  code=$(cat "$dir/exit" 2>/dev/null || echo "?")
  n=$(wc -l <"$dir/times.txt" 2>/dev/null || echo 0)
  buckets=$(awk '{ s[int((NR - 1) / 100)] += $1; c[int((NR - 1) / 100)]++ }
    END { for (b = 0; b in s; b++) printf "%s%.0f", (b ? " " : ""), s[b] / c[b] }' "$dir/times.txt" 2>/dev/null)
  flat=$(echo "$buckets" | awk '{ if (NF < 3) print "short"; else if ($NF > 2 * $2) print "rising"; else print "flat" }')
  printf "%-7s %5s %8s %7s %5s %6s  %s  (%s)\n" "$i" "$fails" "$flushes" "$warned" "$code" "$n" "$buckets" "$flat"
  if [ "$fails" != 0 ] || [ "$warned" != 0 ] || [ "$code" != 0 ] || [ "$flat" != flat ]; then bad=$((bad + 1)); fi
done
with_failure=$(grep -l "$failure" "$out"/run-*/jit.log 2>/dev/null | wc -l)
with_warning=$(grep -l "LuaJIT failed to allocate mcode memory" "$out"/run-*/player.log 2>/dev/null | wc -l)
echo "runs with \"$failure\": $with_failure of $runs; with the player's warning: $with_warning; runs not clean: $bad; logs in $out"
[ "$bad" = 0 ]
