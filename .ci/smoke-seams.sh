#!/usr/bin/env bash
# CI hook (called by .ci/run with its scratch folder as $1): play-throughs of the rough edges a player meets, most of
# them with the simulated ad networks on. The first runs a copy of the game whose networks.json lets only Chartboost
# fill: from a fresh data folder its rewarded video must revive the car exactly once.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1/seams"
bin="$PWD/src/RoriVevu.Desktop/bin/Release/net10.0"
mkdir -p "$out"

# play NAME SCRIPT GAME_FOLDER SCREEN ARGS...: one play-through in $out/NAME.
play() {
  local name=$1 script=$2 game=$3 screen=$4; shift 4
  mkdir -p "$out/$name"
  ( cd "$out/$name" && xvfb-run -a -s "-screen 0 ${screen}x24" dotnet "$game/RoriVevu.dll" \
      --data-dir "$out/$name/data" --fixed-step "$@" --play "$OLDPWD/tests/play/$script" 2>"$out/$name/stderr.txt" ) \
    || { echo "ci: $name play-through failed"; grep -v ALSA "$out/$name/stderr.txt" | tail -20; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out/$name"/out/*.png
}

# Chartboost alone: AdMob and Lumen fill nothing.
cb="$out/chartboost-game"
rm -rf "$cb"
cp -r "$bin" "$cb"
python3 - "$cb/content/ads/networks.json" <<'PY'
import json, sys
path = sys.argv[1]
d = json.load(open(path))
for net in ("admob", "lumen"):
    for f in d[net]["formats"].values():
        f["fillRate"] = 0.0
        for unit in f.get("unitFillRates", {}):
            f["unitFillRates"][unit] = 0.0
for f in d["chartboost"]["formats"].values():
    f["fillRate"] = 1.0
json.dump(d, open(path, "w"), indent=2)
PY
play chartboost chartboost-revive.play "$cb" 1280x720 --autopilot
events="$out/chartboost/data/analytics.jsonl"
revives=$(grep -c '"progression01":"Gameplay Reset Car"' "$events" || true)
[ "$revives" -eq 1 ] || { echo "ci: the Chartboost video should revive the car once, it did $revives times"; exit 1; }
if grep -q '"status":"Fail"' "$events"; then echo "ci: the revived fall recorded a failure"; exit 1; fi
grep -q "Chartboost Rewarded Closed!" "$out/chartboost/data/device.log" || { echo "ci: Chartboost never reported the closed video"; exit 1; }
# The deadly mode the day-2 reward unlocks, played once by the autopilot with the ads on.
play deadly deadly.play "$bin" 1280x720 --autopilot
grep -q '"deadlybest_0_00"' "$out/deadly/data/prefs.json" || { echo "ci: the deadly finish kept no deadly best"; exit 1; }
# Paint kept with the saves: chosen in one run, back on the turntable, the track, the ghost and the replay in the next.
play paint paint.play "$bin" 1280x720
grep -q '"paintbody0"' "$out/paint/data/prefs.json" || { echo "ci: the chosen paint is not in the saves"; exit 1; }
( cd "$out/paint" && xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin/RoriVevu.dll" --data-dir "$out/paint/data" --fixed-step --autopilot \
    --play "$OLDPWD/tests/play/paint-again.play" 2>"$out/paint/stderr-again.txt" ) \
  || { echo "ci: paint-again play-through failed"; grep -v ALSA "$out/paint/stderr-again.txt" | tail -20; exit 1; }
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/paint/out/paint-*.png
# A car bought and chosen on the CARS screen is owned and selected in the showroom too.
play garages garages.play "$bin" 1280x720
# Only the graphics quality in force looks chosen in the settings.
play quality quality.play "$bin" 1280x720
# Started fullscreen on a 1920x1080 screen: the whole screen is laid out, not 1280x720 in a corner.
play fullscreen fullscreen.play "$bin" 1920x1080 --fullscreen
file "$out/fullscreen/out/fullscreen-main.png" | grep -q "1920 x 1080" || { echo "ci: fullscreen at start is not the screen's size"; exit 1; }
# A finished level shows its medal and best time on the level grid.
play level-grid level-grid.play "$bin" 1280x720 --autopilot
# The CARS screen with the keys: Right goes to the next-car arrow.
play cars-keys cars-keys.play "$bin" 1280x720
# Escape that closes a finished revive video stops at the ad: no pause follows.
play ad-escape ad-escape.play "$bin" 1280x720 --autopilot
if grep -q '"Gameplay Level Paused"' "$out/ad-escape/data/analytics.jsonl"; then echo "ci: the Escape that closed the ad paused the level"; exit 1; fi
# Under the revive offer and the fail panel (level and classic scene) the speedometer reads 0.
play speedometer speedometer-fall.play "$bin" 1280x720 --autopilot
# The touch nitro button hides with the pedals while the keyboard drives.
play nitro-button nitro-button.play "$bin" 1280x720
# The helicopter carry: the HUD says the run clock stops for the ride.
play helicopter-clock helicopter-clock.play "$bin" 1280x720 --autopilot
# Under "Loading ad…" the banner row is dimmed with the rest.
play loading-ad loading-ad.play "$bin" 1280x720 --autopilot
# The replay viewer opens with the car in frame.
play replay-view replay-view.play "$bin" 1280x720 --autopilot
# At 800x600: the paint hint is readable and "Watch video" fits its button.
play small-window small-window.play "$bin" 800x600 --autopilot --width 800 --height 600
echo "ci: seams: ok"
