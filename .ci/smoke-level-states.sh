#!/usr/bin/env bash
# CI hook (called by .ci/run with its scratch folder as $1): two levels played in the window with the simulated ad
# networks on. One falls twice and watches the revive video each time (two revives, no failure recorded), then
# declines a third offer; the other pauses under an interstitial, runs out of time, takes "+10 seconds" and finishes.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1/states"
game="$PWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll"

run() {
  local name="$1"
  mkdir -p "$out/$name"
  ( cd "$out/$name" && xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" \
      --data-dir "$out/$name/data" --fixed-step --autopilot --play "$OLDPWD/tests/play/$name.play" 2>"$out/$name/stderr.txt" ) \
    || { echo "ci: $name play-through failed"; grep -v ALSA "$out/$name/stderr.txt" | tail -20; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out/$name"/out/*.png
}

run revive
events="$out/revive/data/analytics.jsonl"
revives=$(grep -c '"progression01":"Gameplay Reset Car"' "$events" || true)
[ "$revives" -ge 2 ] || { echo "ci: expected two revives, found $revives"; exit 1; }
# The only failure is the declined third offer, after both revives.
fails=$(grep -c '"status":"Fail"' "$events" || true)
[ "$fails" -eq 1 ] || { echo "ci: expected one failure (the declined offer), found $fails"; exit 1; }
last_revive=$(grep -n '"progression01":"Gameplay Reset Car"' "$events" | tail -1 | cut -d: -f1)
fail_line=$(grep -n '"status":"Fail"' "$events" | cut -d: -f1)
[ "$fail_line" -gt "$last_revive" ] || { echo "ci: a revived fall recorded a failure"; exit 1; }

run timeout
events="$out/timeout/data/analytics.jsonl"
grep -q '"status":"Complete"' "$events" || { echo "ci: the timed level was not completed after +10 seconds"; exit 1; }
if grep -q '"status":"Fail"' "$events"; then echo "ci: a time-out recorded a fall failure"; exit 1; fi
echo "ci: level states in the window: ok"
