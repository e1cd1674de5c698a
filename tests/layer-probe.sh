#!/usr/bin/env bash
# The layer rule as a check: a file in game/ or kit/ that names a drawing- or physics-library
# type must not build, nor may either game reference the other. Drops a probe file into each,
# builds, and expects the compiler to miss the type; then adds a reference between them.
set -uo pipefail
cd "$(dirname "$0")/.."
status=0
cp kit/Kit.csproj /tmp/layer-probe-kit.csproj
trap 'rm -f game/LayerProbe.cs kit/LayerProbe.cs; cp /tmp/layer-probe-kit.csproj kit/Kit.csproj' EXIT
probe() { # folder project namespace type
  local file="$1/LayerProbe.cs"
  printf 'namespace %s;\n\ninternal static class LayerProbe\n{\n    internal static object Make() => new %s();\n}\n' "$3" "$4" > "$file"
  local out
  out=$(dotnet build "$2" -c Release -nologo -v q 2>&1)
  if grep -q "LayerProbe.cs.*error CS0246" <<<"$out"; then
    echo "ok: $1 cannot name $4"
  else
    echo "FAIL: $1 can name $4"
    status=1
  fi
  rm -f "$file"
}
probe game game/Game.csproj FeralArena.Game Raylib_cs.Camera3D
probe game game/Game.csproj FeralArena.Game Jitter2.World
probe kit kit/Kit.csproj FeralArena.Kit Raylib_cs.Camera3D
probe kit kit/Kit.csproj FeralArena.Kit Jitter2.World

sed -i 's#<ProjectReference Include="../platform/Platform.csproj" />#&<ProjectReference Include="../game/Game.csproj" />#' kit/Kit.csproj
out=$(dotnet build kit/Kit.csproj -c Release -nologo -v q 2>&1)
if grep -q "must not reference Game" <<<"$out"; then
  echo "ok: kit cannot reference game"
else
  echo "FAIL: kit can reference game"
  status=1
fi
exit $status
