#!/usr/bin/env bash
# Takes the README's pictures again: each script in tools/screenshots runs the game in a window under a virtual
# screen, and its screenshot is scaled down to 960 px wide into docs/. Needs xvfb-run and python3.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/SopirNusantara >/dev/null
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
mkdir -p docs
# With names (garage town night map mods-garage mods-panel), only those pictures.
if [ $# -gt 0 ]; then scripts=(); for n in "$@"; do scripts+=("tools/screenshots/$n.txt"); done
else scripts=(tools/screenshots/*.txt); fi
for script in "${scripts[@]}"; do
  name=$(basename "$script" .txt)
  # The mods pictures play with the example mods and one refused mod in the mods folder; the others with none.
  data="$scratch/data-$name"
  if [[ $name == mods-* ]]; then
    mkdir -p "$data/sopir-nusantara/mods"
    cp -r docs/example-mods/. tools/screenshots/mods/. "$data/sopir-nusantara/mods/"
  fi
  # A script may name the world file it plays in: a line "# world: worlds/nusantara-1x.json".
  world=()
  w=$(sed -n 's/^# world: *//p' "$script" | head -1)
  if [ -n "$w" ]; then world=(--world "$w"); fi
  XDG_CONFIG_HOME="$scratch/config" XDG_STATE_HOME="$scratch/state" XDG_DATA_HOME="$data" \
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/SopirNusantara/bin/Release/net10.0/SopirNusantara.dll \
    "${world[@]}" --script "$script" --screenshot-dir "$scratch" --settings "$scratch/settings-$name.json" >"$scratch/$name.log" 2>&1 \
    || { tail -20 "$scratch/$name.log"; echo "screenshots: $name: the game failed"; exit 1; }
  # A script may take more pictures than its own: each named after it ("career-trip" also takes "career-hud").
  for png in "$scratch"/*.png; do
    python3 tools/shrink.py "$png" "docs/$(basename "$png")" 960
    echo "screenshots: docs/$(basename "$png")"
    rm "$png"
  done
done
