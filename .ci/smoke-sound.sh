#!/usr/bin/env bash
# CI hook (called by .ci/run with its scratch folder as $1): the sound a player hears, recorded from a null sink of
# its own and measured with the tools' `listen` (EBU R128 loudness, band loudness, limiter frames, gaps):
# - a level run as a player runs it (without --fixed-step) beside busy loops on every CPU twice over: no gaps;
# - the menu and a level within 2 LU of each other, the level between -20 and -14 LUFS, the limiter at work in under
#   2 % of its 100 ms frames, and the music slider at 0 at least 2 LU quieter in the level;
# - sound under the revive offer and the fail panel; 5 s after the finish the car's band under the fanfare's;
# - a hard brake from about 70 km/h squeals: its band 6 dB over the same moment driven on.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1/sound"
game="$PWD/src/RoriVevu.Desktop/bin/Release/net10.0/RoriVevu.dll"
mkdir -p "$out"
source .ci/audio.sh
audio_server "$out/pulse"
busy=()
stop_busy() { local p; for p in "${busy[@]}"; do kill "$p" 2>/dev/null || true; done; busy=(); }
trap 'stop_busy; audio_server_stop "$out/pulse"' EXIT

listen() { dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- listen "$@"; }
# value REC FROM DUR KEY [BAND]: one figure of `listen` for a stretch of a recording (recording seconds).
value() { local rec=$1 from=$2 dur=$3 key=$4; shift 4; listen "$rec" "$from" "$dur" "$@" | awk -v k="$key" '$1 == k { print $2 }'; }
# game_value REC STDOUT FROM TO KEY [BAND]: the same between two game seconds of a --fixed-step run.
# The holes a starved sound card leaves (the game slower than real time on a busy machine) are left out of the
# figure: the mix is measured, not the machine.
game_value() {
  local rec=$1 o=$2 a b; a=$(at "$rec" "$o" "$3"); b=$(at "$rec" "$o" "$4")
  value "$rec" "$a" "$(awk -v a="$a" -v b="$b" 'BEGIN { print b - a }')" "$5" "${@:6}" --close-gaps
}
# loudest REC STDOUT FROM TO BAND: the loudest quarter second (RMS) in a band between two game seconds.
loudest() {
  local a b; a=$(at "$1" "$2" "$3"); b=$(at "$1" "$2" "$4")
  slices "$1" "$a" "$b" 0.25 sinc "$5" | sort -k2 -g | tail -1 | awk '{ print $2 }'
}

# play NAME SCRIPT ARGS...: one recorded play-through in $out/NAME; the args say --fixed-step or not.
play() {
  local name=$1 script=$2; shift 2
  mkdir -p "$out/$name"
  rec_start "$out/$name/rec.wav"
  local rc=0
  ( cd "$out/$name" && RORIVEVU_AUDIO_CLOCK=1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" \
      --data-dir "$out/$name/data" "$@" --play "$OLDPWD/$script" >"$out/$name/stdout.txt" 2>"$out/$name/stderr.txt" ) || rc=$?
  rec_stop "$out/$name/rec.wav"
  if [ $rc != 0 ]; then echo "ci: $name play-through failed"; grep -v ALSA "$out/$name/stderr.txt" | tail -20; exit 1; fi
}
clocked() { grep -q '^audio-clock' "$out/$1/stdout.txt" || { echo "ci: $1 ran without its sound card"; exit 1; }; }

echo "ci: sound: a free-running level beside $((2 * $(nproc))) busy loops"
for _ in $(seq 1 $((2 * $(nproc)))); do ( while :; do :; done ) & busy+=($!); done
play free tests/play/sound-free.play --autopilot --no-ads
stop_busy
R="$out/free/rec.wav"
# The menu from about 11 s of the script, the level from 17 s to its finish line near 46 s, where the script quits
# (the completion panel's silence after the fanfare is meant): the last 40 s of the recording before 48 s.
expect "gaps of 10 ms or more in 40 s of the menu and the level" "$(value "$R" 8 40 gaps)" "<" 1

echo "ci: sound: the mix of the menu and a level"
play mix tests/play/sound-mix.play --fixed-step --autopilot --no-ads
clocked mix
R="$out/mix/rec.wav"; O="$out/mix/stdout.txt"
s=$(scene_at "$O" RoriVevuGameplay)
menu=$(game_value "$R" "$O" 15 29.5 lufs)
level=$(game_value "$R" "$O" "$(awk -v s="$s" 'BEGIN { print s + 6 }')" "$(awk -v s="$s" 'BEGIN { print s + 28 }')" lufs)
echo "ci:   menu $menu LUFS, level $level LUFS"
expect "level loudness (LUFS)" "$level" ">" -20
expect "level loudness (LUFS)" "$level" "<" -14
expect "menu and level apart (LU)" "$(awk -v a="$menu" -v b="$level" 'BEGIN { d = a - b; print d < 0 ? -d : d }')" "<" 2
expect "100 ms frames at the limiter in the level (%)" \
  "$(game_value "$R" "$O" "$(awk -v s="$s" 'BEGIN { print s + 6 }')" "$(awk -v s="$s" 'BEGIN { print s + 28 }')" limited_pct)" "<" 2
# The autopilot crosses the finish line 30 s after the level is made; the completion panel comes 2 s later.
fin=$(awk -v s="$s" 'BEGIN { print s + 30 }')
car=$(rms "$R" "$(at "$R" "$O" "$(awk -v f="$fin" 'BEGIN { print f + 4.5 }')")" 1 sinc 60-250)
fanfare=$(rms "$R" "$(at "$R" "$O" "$(awk -v f="$fin" 'BEGIN { print f + 4.5 }')")" 1 sinc 500-2200)
expect "5 s after the finish: the car's band (60-250 Hz) against the fanfare's (500-2200 Hz)" \
  "$(awk -v c="$car" -v f="$fanfare" 'BEGIN { printf "%.3f", c / (f + 1e-6) }')" "<" 1

echo "ci: sound: the level with the music slider at 0"
mkdir -p "$out/mix-no-music/data"
printf '{\n  "version": 1,\n  "values": {\n    "musicVolume": {"t":"float","v":0}\n  }\n}\n' > "$out/mix-no-music/data/prefs.json"
play mix-no-music tests/play/sound-mix.play --fixed-step --autopilot --no-ads
clocked mix-no-music
R="$out/mix-no-music/rec.wav"; O="$out/mix-no-music/stdout.txt"
s=$(scene_at "$O" RoriVevuGameplay)
quiet_level=$(game_value "$R" "$O" "$(awk -v s="$s" 'BEGIN { print s + 6 }')" "$(awk -v s="$s" 'BEGIN { print s + 28 }')" lufs)
expect "music slider 0 against full in the level (LU)" "$(awk -v a="$level" -v b="$quiet_level" 'BEGIN { print a - b }')" ">" 2

echo "ci: sound: the revive offer and the fail panel"
play fail tests/play/sound-fail.play --fixed-step --autopilot
clocked fail
R="$out/fail/rec.wav"; O="$out/fail/stdout.txt"
heard "$R" "$O" 31.5 35.5 0.01
heard "$R" "$O" 37 43 0.01

echo "ci: sound: a hard brake from about 70 km/h"
play brake tests/play/sound-brake.play --fixed-step --autopilot --no-ads
play drive tests/play/sound-drive.play --fixed-step --autopilot --no-ads
clocked brake
clocked drive
# The brake is held from 27 s; on a busy machine the recording can run a second off the clock, so the loudest
# quarter second of the squeal's band from 26 s to 29.5 s is compared.
b=$(loudest "$out/brake/rec.wav" "$out/brake/stdout.txt" 26 29.5 850-1400)
d=$(loudest "$out/drive/rec.wav" "$out/drive/stdout.txt" 26 29.5 850-1400)
expect "squeal band (850-1400 Hz) braking over driving on (dB)" "$(awk -v b="$b" -v d="$d" 'BEGIN { printf "%.1f", 20 * log(b / (d + 1e-6)) / log(10) }')" ">" 6

audio_verdict || { echo "ci: the sound is not what a player should hear"; exit 1; }
echo "ci: sound: ok"
