#!/bin/sh
# Writes one of the game's buses out as example mods (bus, livery, horn): the mod kit's starting point.
# Usage: tools/export-bus-mod.sh [BUS-ID] [FOLDER]    (defaults: kota, docs/example-mods)
set -e
cd "$(dirname "$0")/.."
bus="${1:-kota}"
out="${2:-docs/example-mods}"
dll=src/SopirNusantara/bin/Release/net10.0/SopirNusantara.dll
[ -f "$dll" ] || dotnet build -c Release SopirNusantara.slnx
dotnet "$dll" --export-bus-mod "$bus" "$out"
for d in "$out"/*/; do dotnet "$dll" --check-mod "$d"; done
