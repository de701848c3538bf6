#!/usr/bin/env bash
# Builds the LuaJIT library whose compiled code checks for debug hooks (LUAJIT_ENABLE_CHECKHOOK), so that
# the call watchdog can stop a runaway script with the compiler on. It is built from the distribution's
# source package of the same version as the installed libluajit-5.1-2, fetched with apt without touching
# the system's package sources (a deb-src list of our own and a lists folder of our own), and cached outside
# the clone: later runs, and CI on a fresh clone, reuse it.
#
# The cache: $KESTRINE_CACHE, else /var/cache/kestrine when it can be written, else $XDG_CACHE_HOME/kestrine
# (~/.cache/kestrine). The library lands in <cache>/luajit-<version>/libluajit-5.1.so.2, and
# <cache>/luajit-current links to the folder of the installed version; the player looks there.
#
# Never fatal: when the library cannot be had (no source package, no compiler) it says so and exits 0,
# and the player runs on the stock library with the watchdog's grace-period fallback.
set -uo pipefail

PACKAGE=libluajit-5.1-2
SONAME=libluajit-5.1.so.2

note() { echo "build-luajit: $*" >&2; }

version=$(dpkg-query -W -f='${Version}' "$PACKAGE" 2>/dev/null) || version=""
if [ -z "$version" ]; then
  note "$PACKAGE is not installed; nothing to build"
  exit 0
fi

if [ -n "${KESTRINE_CACHE:-}" ]; then
  cache=$KESTRINE_CACHE
elif mkdir -p /var/cache/kestrine 2>/dev/null && [ -w /var/cache/kestrine ]; then
  cache=/var/cache/kestrine
else
  cache=${XDG_CACHE_HOME:-$HOME/.cache}/kestrine
fi
target="$cache/luajit-$version"
# The distribution's own build settings (its module paths under /usr, the multiarch library folder) plus the
# one flag, and one fix that the flag needs (luajit-checkhook-itern.patch: the hook check's instructions at the
# start of a trace made a trace that starts at a pairs() iteration stop at once as a loop of nothing, which
# never ends); a cached build of another recipe is built again.
multiarch=$(dpkg-architecture -qDEB_HOST_MULTIARCH 2>/dev/null || gcc -print-multiarch 2>/dev/null || echo x86_64-linux-gnu)
MAKEVARS=(XCFLAGS=-DLUAJIT_ENABLE_CHECKHOOK PREFIX=/usr MULTILIB="lib/$multiarch")
PATCH="$(cd "$(dirname "$0")" && pwd)/luajit-checkhook-itern.patch"
recipe="luajit $version built with ${MAKEVARS[*]} and $(basename "$PATCH") $(md5sum < "$PATCH" | cut -c1-12)"
if [ -f "$target/$SONAME" ] && [ "$(cat "$target/BUILD" 2>/dev/null)" = "$recipe" ]; then
  ln -sfn "luajit-$version" "$cache/luajit-current"
  exit 0
fi
mkdir -p "$cache" || { note "cannot create $cache"; exit 0; }

SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
missing=()
for p in dpkg-dev build-essential; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  note "installing ${missing[*]}"
  $SUDO apt-get update -qq >/dev/null 2>&1
  if ! DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null 2>&1; then
    note "cannot install ${missing[*]}; the stock LuaJIT is used"
    exit 0
  fi
fi

work=$(mktemp -d "$cache/.build-XXXXXX") || exit 0
trap 'rm -rf "$work"' EXIT

# deb-src lines for every deb line the system has (one-line lists and deb822 .sources files alike).
sources_list() {
  local f
  for f in /etc/apt/sources.list /etc/apt/sources.list.d/*.list; do
    [ -f "$f" ] && sed -n 's/^[[:space:]]*deb[[:space:]]/deb-src /p' "$f"
  done
  for f in /etc/apt/sources.list.d/*.sources; do
    [ -f "$f" ] || continue
    awk '
      function flush() {
        if (types ~ /(^|[ \t])deb([ \t]|$)/ && uris != "" && suites != "") {
          n = split(uris, u, /[ \t]+/); m = split(suites, s, /[ \t]+/)
          opt = signed != "" ? "[signed-by=" signed "] " : ""
          for (i = 1; i <= n; i++) for (j = 1; j <= m; j++) if (u[i] != "" && s[j] != "")
            print "deb-src " opt u[i] " " s[j] " " comps
        }
        types = uris = suites = comps = signed = ""
      }
      /^[ \t]*$/ { flush(); next }
      /^[ \t]*#/ { next }
      { key = $1; sub(/:$/, "", key); $1 = ""; sub(/^[ \t]+/, ""); val = $0 }
      key == "Types" { types = val } key == "URIs" { uris = val } key == "Suites" { suites = val }
      key == "Components" { comps = val } key == "Signed-By" { signed = val }
      END { flush() }
    ' "$f"
  done
}
sources_list > "$work/sources.list"
if [ ! -s "$work/sources.list" ]; then
  note "no package sources found; the stock LuaJIT is used"
  exit 0
fi
# Lists and package caches of our own as well, so that nothing of the system's apt state changes.
mkdir -p "$work/lists/partial" "$work/cache/archives/partial"
APT=(apt-get -o Dir::Etc::sourcelist="$work/sources.list" -o Dir::Etc::sourceparts=- -o Dir::State::Lists="$work/lists"
  -o Dir::Cache="$work/cache" -o APT::Get::List-Cleanup=0 -o Debug::NoLocking=1)
if ! "${APT[@]}" update -qq >"$work/update.log" 2>&1; then
  note "cannot read the source package lists (see below); the stock LuaJIT is used"
  tail -n 3 "$work/update.log" >&2
  exit 0
fi
if ! (cd "$work" && "${APT[@]}" source -qq "luajit=$version" >"$work/source.log" 2>&1); then
  note "the source package luajit $version cannot be had; the stock LuaJIT is used"
  tail -n 3 "$work/source.log" >&2
  exit 0
fi
src=$(find "$work" -mindepth 1 -maxdepth 1 -type d -name 'luajit-*' | head -n 1)
if [ -z "$src" ] || ! patch -s -d "$src" -p1 < "$PATCH"; then
  note "the LuaJIT source does not take $(basename "$PATCH"); the stock LuaJIT is used"
  exit 0
fi
if ! make -C "$src/src" -j"$(nproc)" "${MAKEVARS[@]}" libluajit.so >"$work/make.log" 2>&1; then
  note "building LuaJIT failed; the stock LuaJIT is used"
  tail -n 5 "$work/make.log" >&2
  exit 0
fi
mkdir -p "$target.tmp"
cp "$src/src/libluajit.so" "$target.tmp/$SONAME"
echo "$recipe" > "$target.tmp/BUILD"
rm -rf "$target"
mv "$target.tmp" "$target"
ln -sfn "luajit-$version" "$cache/luajit-current"
note "built $target/$SONAME"
