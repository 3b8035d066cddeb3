#!/usr/bin/env bash
# Checks that a NativeAOT build plays the same run as the usual one: the bench's "determinism" case (the built-in
# player's 6,000 frames, the whole scene's hash every 500) built both ways must print the same lines. The usual
# build runs on the NativeAOT build's default instruction set, as the processor's vector instructions can round a
# run's sums differently.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$repo/artifacts/work/bench-nativeaot"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

dotnet build "$repo/bench/Flickfall.Bench" -c Release -v quiet -nologo
dotnet publish "$repo/bench/Flickfall.Bench" -c Release -r linux-x64 -p:PublishAot=true -p:DebugType=none -o "$out" -v quiet -nologo
DOTNET_EnableAVX=0 DOTNET_EnableSSE3=0 DOTNET_EnableSSSE3=0 DOTNET_EnableSSE41=0 DOTNET_EnableSSE42=0 \
  dotnet "$repo/bench/Flickfall.Bench/bin/Release/net10.0/Flickfall.Bench.dll" determinism | grep '^determinism_frame' > "$scratch/usual"
"$out/Flickfall.Bench" determinism | grep '^determinism_frame' > "$scratch/nativeaot"
if ! diff "$scratch/usual" "$scratch/nativeaot"; then
  echo "check: FAIL: the NativeAOT build plays another run (usual <, NativeAOT >)" >&2
  exit 1
fi
echo "check: ok: the NativeAOT build plays the same run ($(wc -l < "$scratch/usual") hashes alike)"
