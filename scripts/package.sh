#!/usr/bin/env bash
# Builds the archives players download into artifacts/ (or $ARTIFACTS), from this Linux machine for every system:
#   scripts/package.sh [TARGET ...]    targets: linux-x64 win-x64 osx-arm64 osx-x64 server (default: all of them)
# Each is self-contained (no .NET needed where it runs); each archive is checked for its parts once written.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${ARTIFACTS:-$root/artifacts}
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64 server)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild "$root/src/Smashyard.Desktop/Smashyard.Desktop.csproj" -getProperty:Version)
stage=$(mktemp -d "${TMPDIR:-/tmp}/smashyard-package.XXXXXX")
trap 'rm -rf "$stage"' EXIT

tool=(dotnet run -c Release --project "$root/tools/Smashyard.Packaging" --)
# the Windows icon is built into Smashyard.exe by the publish, so it is drawn first
"${tool[@]}" ico "$stage/smashyard.ico"
tool=(dotnet run -c Release --no-build --project "$root/tools/Smashyard.Packaging" --)

pairs=()
for target in "${targets[@]}"; do
  extra=()
  case $target in
    win-x64) project=src/Smashyard.Desktop; profile=$target; extra=(-p:ApplicationIcon="$stage/smashyard.ico") ;;
    linux-x64|osx-arm64|osx-x64) project=src/Smashyard.Desktop; profile=$target ;;
    server) project=src/Smashyard.Server; profile=linux-x64 ;;
    *) echo "package.sh: unknown target '$target' (linux-x64 win-x64 osx-arm64 osx-x64 server)" >&2; exit 2 ;;
  esac
  echo "== $target: publishing $project"
  # one at a time: the targets share the libraries' build output
  dotnet publish "$root/$project" -c Release -p:PublishProfile="$profile" -o "$stage/published/$target" -v quiet -nologo --disable-build-servers "${extra[@]}"
  pairs+=("$target=$stage/published/$target")
done

echo "== writing the archives of Smashyard $version into $out"
"${tool[@]}" pack "$version" "$out" "$stage/layout" "${pairs[@]}"
