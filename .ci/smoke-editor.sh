#!/usr/bin/env bash
# The track editor: editor.play with ads on at three window sizes (a small track built, certified, saved, raced from
# MY TRACKS in the level scene by the autopilot, restarted with R, driven to the finish and watched in the viewer),
# each screenshot checked; then certify-track on a copy of a built-in level, on a track whose finish cannot be reached,
# and on a damaged file. $1 is CI's scratch folder.
set -euo pipefail
cd "$(dirname "$0")/.."
game="$PWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll"
for size in 1280x720 800x600 1920x1080; do
  dir="$1/editor-$size"
  mkdir -p "$dir"
  ( cd "$dir" && xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$game" --data-dir "$dir/data" --fixed-step --autopilot \
      --width "${size%x*}" --height "${size#*x}" --play "$OLDPWD/tests/play/editor.play" 2>"$dir/stderr.txt" ) \
    || { echo "ci: editor play-through at $size failed"; grep -v ALSA "$dir/stderr.txt" | tail -20; exit 1; }
  test -s "$dir/data/tracks/my-track.json" || { echo "ci: the editor saved no track at $size"; exit 1; }
  # Raced in the level scene to the finish: the best run is kept beside the levels' as the track's own replay.
  ls "$dir"/data/replays/track-*.rvr >/dev/null 2>&1 || { echo "ci: the race from MY TRACKS kept no run at $size"; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$dir"/out/*.png
done

dir="$1/certify-track"
mkdir -p "$dir"
certify() { dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- certify-track "$1" >"$dir/out.txt" 2>&1 && rc=0 || rc=$?; cat "$dir/out.txt"; }
cp content/levels/stunt/00.json "$dir/copy.json"
certify "$dir/copy.json"
# A built-in level is certified: both drivers pass it.
[ "$rc" = 0 ] && grep -q "test driver: finished" "$dir/out.txt" && grep -q "human model: passed" "$dir/out.txt" \
  || { echo "ci: certify-track on a copy of a built-in level gave $rc"; exit 1; }
cat >"$dir/unreachable.json" <<'JSON'
{ "version": 1, "name": "Wall", "segments": [
  { "type": "straight", "length": 40 }, { "type": "gap", "length": 80, "drop": -10 },
  { "type": "straight", "length": 40 }, { "type": "finish" } ] }
JSON
certify "$dir/unreachable.json"
[ "$rc" = 1 ] && grep -q "test driver: NOT finished" "$dir/out.txt" || { echo "ci: certify-track on an unreachable finish gave $rc"; exit 1; }
head -c 200 content/levels/stunt/00.json >"$dir/damaged.json"
certify "$dir/damaged.json"
[ "$rc" = 2 ] && grep -q "damaged.json" "$dir/out.txt" || { echo "ci: certify-track on a damaged file gave $rc"; exit 1; }
echo "ci: track editor ok"
