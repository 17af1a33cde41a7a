#!/usr/bin/env bash
# Stunt level 1 finished with held keys alone (no autopilot): keyboard driving a newcomer can do.
# Called by .ci/run with its scratch folder as $1.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1/keyboard"
mkdir -p "$out"
( cd "$out" && xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
    --data-dir "$out/data" --fixed-step --no-ads --play "$OLDPWD/tests/play/keyboard.play" 2>"$out/stderr.txt" ) \
  || { echo "ci: keyboard play-through failed"; grep -v ALSA "$out/stderr.txt" | tail -20; exit 1; }
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/out/*.png
