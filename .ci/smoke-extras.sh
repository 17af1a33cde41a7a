#!/usr/bin/env bash
# The main menu's extras from a fresh data folder, with ads off and on (extras-ads.play leaves time for the
# interstitials): the classic scene's first stunt level to its end, the first parking level to its end and on to
# the next. Then, ads on, the classic scene's seams on the second water level (classic-ads.play): pause under an
# interstitial and resume, R restarting in the classic scene, the level clock running out and "+10 seconds".
# $1 is CI's scratch folder.
set -euo pipefail
cd "$(dirname "$0")/.."
game="$PWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll"
for ads in off on; do
  dir="$1/extras-$ads"
  mkdir -p "$dir"
  flag=()
  script=extras-ads.play
  if [ "$ads" = off ]; then flag=(--no-ads); script=extras.play; fi
  ( cd "$dir" && xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$dir/data" --fixed-step --autopilot "${flag[@]}" \
      --play "$OLDPWD/tests/play/$script" 2>"$dir/stderr.txt" ) \
    || { echo "ci: extras play-through (ads $ads) failed"; grep -v ALSA "$dir/stderr.txt" | tail -20; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$dir"/out/*.png
done

# The second water level unlocked and chosen, so the extras open it.
dir="$1/classic-ads"
mkdir -p "$dir/data"
printf '%s\n' '{' '  "version": 1,' '  "values": {' '    "compare2": {"t":"int","v":1},' '    "env": {"t":"int","v":1},' \
  '    "level_number": {"t":"int","v":1}' '  }' '}' >"$dir/data/prefs.json"
( cd "$dir" && xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$dir/data" --fixed-step \
    --play "$OLDPWD/tests/play/classic-ads.play" 2>"$dir/stderr.txt" ) \
  || { echo "ci: classic scene play-through (ads on) failed"; grep -v ALSA "$dir/stderr.txt" | tail -20; exit 1; }
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$dir"/out/*.png
