#!/usr/bin/env bash
# Prints Lua annotations of the base scripts' value types (Vector2/3/4, Color, Quaternion) for the
# annotation file: their fields, the call form that makes one, and every function the base script defines.
set -euo pipefail
base=${1:-game/Kestrine/Pelbrook/Lua/pelbrook}
declare -A fields=([Vector2]="x y" [Vector3]="x y z" [Vector4]="x y z w" [Color]="r g b a" [Quaternion]="x y z w")
for type in Vector2 Vector3 Vector4 Color Quaternion; do
  echo
  echo "---A value type of the base scripts ($type.lua), made by calling $type(${fields[$type]// /, }) or $type.New(...)."
  echo "---@class $type"
  for f in ${fields[$type]}; do echo "---@field $f number"; done
  echo "---@overload fun(${fields[$type]// /: number, }: number): $type"
  echo "$type = {}"
  grep -oE "^function $type[.:][A-Za-z_]+\([^)]*\)" "$base/$type.lua" | sed 's/^function //' | while IFS= read -r sig; do
    echo
    args=$(echo "$sig" | sed -E 's/^[^(]*\(([^)]*)\)$/\1/')
    name=$(echo "$sig" | sed -E 's/^[^.:]*[.:]([A-Za-z_]+)\(.*/\1/')
    for a in ${args//,/ }; do
      kind=number
      case "$name:$a" in
        New:*|Set:*|Euler:*|*:t|*:angle) kind=number ;;
        *:axis) kind=Vector3 ;;
        *) kind=$type ;;
      esac
      echo "---@param $a $kind"
    done
    echo "function $sig end"
  done
done
