#!/usr/bin/env bash
# Controls and display from a fresh data folder: rebinding with a swap, fullscreen and back, a frame cap, and the
# rebound nitro key used in a level. Called by .ci/run with its scratch folder as $1.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1/controls"
mkdir -p "$out"
# At the full render scale, so the multisampled target's size is the window's own (the automatic scale on software
# GL would make it smaller).
( cd "$out" && RORIVEVU_RENDER_SCALE=100 xvfb-run -a -s "-screen 0 1920x1080x24" \
    dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
    --data-dir "$out/data" --fixed-step --autopilot --no-ads --play "$OLDPWD/tests/play/controls.play" 2>"$out/stderr.txt" ) \
  || { echo "ci: controls play-through failed"; grep -v ALSA "$out/stderr.txt" | tail -20; exit 1; }
# The bindings reached the disk with the rest of the saves.
grep -q '"input_bindings"' "$out/data/prefs.json" || { echo "ci: the key bindings are not on disk"; exit 1; }
# The high quality level drew its 3D view multisampled, switched on while the game ran, and its target followed the
# window into fullscreen.
for size in 1280x720 1920x1080; do
  grep -q "Multisampling on: 4 samples a pixel, $size" "$out/data/device.log" \
    || { echo "ci: the high quality level did not multisample at $size"; grep -i multisampl "$out/data/device.log"; exit 1; }
done
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/out/*.png
# The chase camera's distance by pad and by mouse and the look-back key in a level, from a fresh data folder.
chase="$1/chase-camera"
mkdir -p "$chase"
( cd "$chase" && xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
    --data-dir "$chase/data" --fixed-step --no-ads --play "$OLDPWD/tests/play/chase-camera.play" 2>"$chase/stderr.txt" ) \
  || { echo "ci: chase-camera play-through failed"; grep -v ALSA "$chase/stderr.txt" | tail -20; exit 1; }
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$chase"/out/*.png
