#!/usr/bin/env bash
# The first water level with the autopilot: the helicopter carries the car across the sea and the level finishes.
set -euo pipefail
out="$1/water"
mkdir -p "$out"
( cd "$out" && xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
    --data-dir "$out/data" --fixed-step --autopilot --no-ads --play "$OLDPWD/tests/play/water.play" 2>"$out/stderr.txt" ) \
  || { echo "ci: water level play-through failed"; grep -v ALSA "$out/stderr.txt" | tail -20; exit 1; }
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/out/*.png
