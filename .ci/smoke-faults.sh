#!/usr/bin/env bash
# Faults a player or a broken file can cause: leaving the completion panel at once still pays the bonus, the
# level checker fails loudly on a missing or broken level, and the window's own faults fail the run.
# Called by .ci/run with its scratch folder as $1, after the game and tools are built.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1/faults"
mkdir -p "$out"
game="$PWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll"
tools() { dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- "$@"; }

for way in next home; do
  echo "faults: leave the completion panel at once ($way)"
  mkdir -p "$out/$way"
  ( cd "$out/$way" && xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$out/$way/data" \
      --fixed-step --autopilot --no-ads --play "$OLDPWD/tests/play/completion-$way.play" 2>"$out/$way/stderr.txt" ) \
    || { echo "faults: completion ($way) failed"; grep -v ALSA "$out/$way/stderr.txt" | tail -20; exit 1; }
  tools check-image "$out/$way"/out/*.png
done

echo "faults: verify-levels on a scratch copy with a missing and a broken level"
cp -r content "$out/content"
rm "$out/content/levels/stunt/01.json"
printf '{ "name": "Broken", "segments": [ { "type": "stright", "length": 20 }, { "type": "finish" } ] }' > "$out/content/levels/stunt/02.json"
for n in 1 2; do
  if tools verify-levels --content "$out/content" 0 "$n" > "$out/verify-$n.txt"; then
    echo "faults: verify-levels passed with stunt level $n missing or broken"; cat "$out/verify-$n.txt"; exit 1
  fi
done
grep -q "stunt/01.json: (file): the level file is missing" "$out/verify-1.txt" || { echo "faults: no reason for the missing level"; cat "$out/verify-1.txt"; exit 1; }
grep -q "stunt/02.json: segments\[0\].type: unknown piece 'stright'" "$out/verify-2.txt" || { echo "faults: no reason for the broken level"; cat "$out/verify-2.txt"; exit 1; }

echo "faults: a screenshot that cannot be written fails the run"
rc=0
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$out/shot-data" --scene EngineShowcase --frames 5 \
  --screenshot "/proc/no-such-place/shot.png" >"$out/shot.txt" 2>&1 || rc=$?
[ "$rc" = 1 ] || { echo "faults: a failed screenshot exited $rc, not 1"; grep -v ALSA "$out/shot.txt" | tail; exit 1; }

echo "faults: an option given twice is refused"
rc=0
dotnet "$game" --frames 5 --frames 6 >"$out/twice.txt" 2>&1 || rc=$?
[ "$rc" = 2 ] && grep -q "more than once" "$out/twice.txt" || { echo "faults: a repeated option gave $rc"; cat "$out/twice.txt"; exit 1; }

echo "faults: damaged saves and planted links do not stop the game, are set aside and never written through"
d="$out/damaged-data"
mkdir -p "$d"
printf '{"version":"1","levels":{}}' > "$d/times.json"
printf 'precious\n' > "$out/outside.txt"
ln -s "$out/outside.txt" "$d/times.json.bak"
ln -s "$out/outside.txt" "$d/replays"
printf '1.0 press AcceptGdprButton\n13.5 expect-scene Main\n14.0 quit\n' > "$out/damaged.play"
( cd "$out" && xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$d" --fixed-step --no-ads \
    --play "$out/damaged.play" 2>"$out/damaged-stderr.txt" ) \
  || { echo "faults: the game did not reach the main menu with damaged saves"; grep -v ALSA "$out/damaged-stderr.txt" | tail -20; exit 1; }
[ -e "$d/times.json.corrupt-1" ] && [ -L "$d/replays.corrupt-1" ] && [ -L "$d/times.json.bak.corrupt-1" ] \
  || { echo "faults: a damaged save or planted link was not set aside"; ls -la "$d"; exit 1; }
[ "$(cat "$out/outside.txt")" = precious ] || { echo "faults: a save was written through a planted link"; exit 1; }
grep -q "Told the player: Your best times file was damaged" "$d/device.log" || { echo "faults: the player was not told"; tail "$d/device.log"; exit 1; }

echo "faults: numbers and files from outside are range-checked"
: > "$out/recorded-frame"
for replay in "$out/recorded-frame,2147483647" "$out/recorded-frame,0" "$out/recorded-frame,x" "$out/no-such-frame,10"; do
  rc=0
  RORIVEVU_BARE_SCENE="$replay" dotnet "$game" >"$out/probe.txt" 2>&1 || rc=$?
  [ "$rc" = 2 ] && grep -q "RORIVEVU_BARE_SCENE wants" "$out/probe.txt" || { echo "faults: bare scene $replay gave $rc"; cat "$out/probe.txt"; exit 1; }
done
rc=0
DISPLAY=${DISPLAY:-:0} dotnet "$game" --data-dir "$out/zero-data" --play /dev/zero >"$out/zero.txt" 2>&1 || rc=$?
[ "$rc" = 2 ] && grep -q "byte limit" "$out/zero.txt" || { echo "faults: --play /dev/zero gave $rc"; cat "$out/zero.txt"; exit 1; }
rc=0
HOME=relative-home XDG_DATA_HOME= DISPLAY=${DISPLAY:-:0} dotnet "$game" --frames 1 >"$out/home.txt" 2>&1 || rc=$?
[ "$rc" = 2 ] && grep -q "no absolute home folder" "$out/home.txt" || { echo "faults: a relative HOME gave $rc"; cat "$out/home.txt"; exit 1; }
