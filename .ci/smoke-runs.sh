#!/usr/bin/env bash
# Racing against yourself in the window: finish, restart with R, race the ghost, the replay viewer from the completion
# panel and the level grid; then the kept replay, recorded in the window, must drive again bit for bit headless.
# Once with ads off, once with ads on. Called by .ci/run with its scratch folder as $1.
set -euo pipefail
cd "$(dirname "$0")/.."
for ads in off on; do
  out="$1/runs-ads-$ads"
  mkdir -p "$out"
  extra=()
  script=runs-ads.play
  if [ "$ads" = off ]; then extra+=(--no-ads); script=runs.play; fi
  ( cd "$out" && xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
      --data-dir "$out/data" --fixed-step --autopilot "${extra[@]}" --play "$OLDPWD/tests/play/$script" 2>"$out/stderr.txt" ) \
    || { echo "ci: runs play-through (ads $ads) failed"; grep -v ALSA "$out/stderr.txt" | tail -20; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/out/*.png
  grep -q '"stunt/00"' "$out/data/times.json" || { echo "ci: no best time kept (ads $ads)"; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-replays "$out/data"
done
