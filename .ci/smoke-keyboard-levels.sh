#!/usr/bin/env bash
# The first level of every mode finished with the keyboard alone (no autopilot): stunt 1 with a newcomer's held keys,
# water 1 and career 1 with the human model's key holds (taps, holds, the helicopter ride skipped by holding the throttle);
# then the human model drives every level.
# Takes a scratch folder as $1, as the other smoke runs do.
set -euo pipefail
cd "$(dirname "$0")/.."
for play in keyboard keyboard-water keyboard-career; do
  out="$1/levels-$play"
  mkdir -p "$out"
  ( cd "$out" && xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$OLDPWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll" \
      --data-dir "$out/data" --fixed-step --no-ads --play "$OLDPWD/tests/play/$play.play" 2>"$out/stderr.txt" ) \
    || { echo "ci: $play play-through failed"; grep -v ALSA "$out/stderr.txt" | tail -20; exit 1; }
  dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$out"/out/*.png
done
# Every level passes the human model (two of three seeded runs finish, the first three of each mode all three with no
# fall), but for the levels named here (none now), which may be listed while a change to the driving leaves them behind;
# the list only shrinks: a listed level that passes fails the run too, so it comes off the list.
known_failing=""
rc=0
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- verify-levels --driver human > "$1/human-levels.txt" || rc=$?
tail -n 1 "$1/human-levels.txt"
failing=$(awk '$2 == "FAIL" { print $1 }' "$1/human-levels.txt" | sort | tr '\n' ' ' | sed 's/ $//')
expected=$(echo "$known_failing" | tr ' ' '\n' | sort | tr '\n' ' ' | sed 's/ $//')
if [ "$failing" != "$expected" ]; then
  echo "ci: the levels that do not pass the human model are \"$failing\", the known ones \"$expected\""
  grep -E "FAIL|levels pass" "$1/human-levels.txt"
  exit 1
fi
[ "$rc" = 0 ] || [ -n "$failing" ] || { echo "ci: verify-levels --driver human failed ($rc)"; exit 1; }
