#!/usr/bin/env bash
# Every screen by gamepad and keyboard alone (tests/play/gamepad.play), at three window sizes; a pretend controller
# is plugged in, pulled out and plugged into another slot. Called by .ci/run with its scratch folder as $1.
set -euo pipefail
cd "$(dirname "$0")/.."
for size in 1280x720 1920x1080 800x600; do
  out="$1/gamepad-$size"
  mkdir -p "$out"
  ( cd "$out" && xvfb-run -a -s "-screen 0 ${size}x24" \
      dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
      --data-dir "$out/data" --fixed-step --autopilot --no-ads --width "${size%x*}" --height "${size#*x}" \
      --play "$OLDPWD/tests/play/gamepad.play" >"$out/stdout.txt" 2>"$out/stderr.txt" ) \
    || { echo "ci: gamepad play-through at $size failed"; cat "$out/stdout.txt"; grep -v ALSA "$out/stderr.txt" | tail -20; exit 1; }
  # The game heard the controller come and go.
  grep -q "Gamepad disconnected in slot 0 (the one in use)" "$out/data/device.log" \
    || { echo "ci: the pulled-out controller is not in the log at $size"; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/out/*.png
done
# With the ads on: the interstitials are closed by pad, and the focus comes back to the pause panel after one.
out="$1/gamepad-ads"
mkdir -p "$out"
( cd "$out" && xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
    --data-dir "$out/data" --fixed-step --autopilot --play "$OLDPWD/tests/play/gamepad-ads.play" >"$out/stdout.txt" 2>"$out/stderr.txt" ) \
  || { echo "ci: gamepad play-through with ads failed"; cat "$out/stdout.txt"; grep -v ALSA "$out/stderr.txt" | tail -20; exit 1; }
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/out/*.png
