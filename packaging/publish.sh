#!/usr/bin/env bash
# Builds the desktop program into dist/mekan-companion/: the program compiled to native code for
# Linux x64 (it needs no .NET where it runs) with its native libraries, its icons rendered from
# the app's art, its menu entry and install.sh. Compiling needs clang and lld.
set -euo pipefail
cd "$(dirname "$0")/.."
out=dist/mekan-companion
rm -rf "$out"
# No debug symbols beside the program.
dotnet publish src/MekanCompanion.Desktop -p:PublishProfile=linux-x64 -p:DebugType=none
dotnet run --project tools/MekanCompanion.ArtSheet -c Release -- "$out/icons" icons
cp packaging/mekan-companion.desktop packaging/install.sh "$out/"
chmod +x "$out/install.sh"
echo "Built $out; install it with $out/install.sh"
