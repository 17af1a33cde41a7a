#!/usr/bin/env bash
# Listening in CI: a PulseAudio null sink as the game's sound card, each play-through recorded from its monitor,
# and checks with sox on what was heard and when. Sourced by .ci/run.
#
# The game, run with --fixed-step and a sound card, prints "audio-clock <game s> <unix s heard>" ten times a second,
# "audio-scene <name> <game s> <unix s heard>" at each scene switch and "audio-hold <paused|ad|focus> <on|off> <game s>
# <unix s heard>" when its sound is held or let go; with the recording's start time these place any moment of the play
# script in the recording.

# On a busy machine the sound server and the recorder must not wait for the CPU, or the recording loses time:
# real-time scheduling where allowed (root in CI), a raised priority otherwise.
if chrt -f 10 true 2>/dev/null; then _urgent="chrt -f 10"; elif nice -n -15 true 2>/dev/null; then _urgent="nice -n -15"; else _urgent=""; fi

# Starts a private PulseAudio server with a null sink under $1 and points the game at it.
audio_server() {
  local dir=$1
  mkdir -p "$dir"
  # Its own home and runtime folder: works as root in CI and does not meet a desktop's server.
  HOME="$dir" XDG_RUNTIME_DIR="$dir" $_urgent pulseaudio -n --daemonize=yes --exit-idle-time=-1 --disallow-exit --high-priority=yes --realtime=yes \
    --use-pid-file=yes --log-target="file:$dir/pulse.log" \
    --load="module-null-sink sink_name=ci_sink rate=44100 channels=2" \
    --load="module-native-protocol-unix socket=$dir/native auth-anonymous=1" \
    || { echo "ci: pulseaudio did not start"; cat "$dir/pulse.log" 2>/dev/null | tail -5; return 1; }
  export PULSE_SERVER="unix:$dir/native" PULSE_SINK=ci_sink
  local ok=0
  for _ in $(seq 1 600); do pactl info >/dev/null 2>&1 && { ok=1; break; }; sleep 0.1; done
  [ $ok = 1 ] || { echo "ci: pulseaudio does not answer"; return 1; }
  # A sink nobody plays into gives its monitor nothing, and a recording would skip that time: keep silence playing.
  pacat --playback -d ci_sink --raw --format=s16le --rate=44100 --channels=2 /dev/zero &
  echo $! > "$dir/keeper.pid"
}

audio_server_stop() {
  local dir=$1
  [ -f "$dir/keeper.pid" ] && kill "$(cat "$dir/keeper.pid")" 2>/dev/null || true
  [ -f "$dir/pulse/pid" ] && kill "$(cat "$dir/pulse/pid")" 2>/dev/null || true
}

# rec_start FILE: records the sink's monitor to FILE (wav) in the background.
rec_start() {
  $_urgent parec --latency-msec=1000 -d ci_sink.monitor --rate=44100 --channels=2 --format=s16le --file-format=wav "$1" &
  echo $! > "$1.pid"
  date +%s.%N > "$1.start"
}

rec_stop() {
  sleep 0.5
  kill "$(cat "$1.pid")" 2>/dev/null || true
  wait "$(cat "$1.pid")" 2>/dev/null || true
}

# at REC STDOUT T: where game second T of the run is in the recording, in seconds: between two clock lines, in
# proportion to the real time that passed between them (a busy machine runs --fixed-step slower than real time).
at() {
  awk -v t="$3" -v r="$(cat "$1.start")" '
    $1 == "audio-clock" { n++; g[n] = $2; h[n] = $3 }
    END {
      if (n == 0) { print "nan"; exit }
      k = 1; for (i = 1; i <= n; i++) if (g[i] <= t) k = i
      if (k < n && g[k + 1] > g[k] && t >= g[k]) x = h[k] + (t - g[k]) * (h[k + 1] - h[k]) / (g[k + 1] - g[k])
      else x = h[k] + (t - g[k])
      printf "%.3f\n", x - r
    }' "$2"
}

# scene_at STDOUT NAME [NTH]: the game second of the NTH (default 1) switch to scene NAME.
scene_at() {
  awk -v s="$2" -v nth="${3:-1}" '$1 == "audio-scene" && $2 == s { if (++c == nth) { print $3; exit } }' "$1"
}

# hold_after STDOUT REASON on|off T: the game second of the first such hold change at or after game second T.
hold_after() {
  awk -v r="$2" -v st="$3" -v t="$4" '$1 == "audio-hold" && $2 == r && $3 == st && $4 >= t { print $4; exit }' "$1"
}

# rms REC START DUR [sox effects...]: RMS amplitude of a stretch of the recording.
rms() {
  local f=$1 s=$2 d=$3; shift 3
  sox "$f" -n trim "$s" "$d" "$@" stat 2>&1 | awk '/^RMS +amplitude/ { print $3 }'
}

peak() { sox "$1" -n stat 2>&1 | awk '/^Maximum amplitude/ { print $3 }'; }

# loud_seconds REC LEVEL: how many whole seconds of the recording are above an RMS level.
loud_seconds() {
  local len n=0 i r
  len=$(sox --i -D "$1" | awk '{ print int($1) }')
  for ((i = 0; i < len; i++)); do
    r=$(rms "$1" "$i" 1)
    awk -v r="$r" -v l="$2" 'BEGIN { exit !(r > l) }' && n=$((n + 1))
  done
  echo "$n"
}

_audio_fail=0
# expect WHAT VALUE OP LIMIT: one check, printed; a failed one fails the run at audio_verdict.
expect() {
  local what=$1 v=$2 op=$3 lim=$4 ok
  ok=$(awk -v v="$v" -v l="$lim" -v op="$op" 'BEGIN { if (v == "" || v == "nan") { print 0; exit }
    print (op == "<" ? (v < l) : (v > l)) ? 1 : 0 }')
  if [ "$ok" = 1 ]; then echo "ci:   ok   $what: $v $op $lim"
  else echo "ci:   FAIL $what: $v, wanted $op $lim"; _audio_fail=1; fi
}

# slices REC FROM TO STEP [sox effects...]: "<recording s> <rms>" for each STEP-long slice between two recording seconds.
slices() {
  local rec=$1 from=$2 to=$3 step=$4 t; shift 4
  for t in $(awk -v a="$from" -v b="$to" -v s="$step" 'BEGIN { if (a < 0) a = 0; for (x = a; x + s <= b + 1e-9; x += s) printf "%.3f\n", x }'); do
    echo "$t $(rms "$rec" "$t" "$step" "$@")"
  done
}

# Every cue is placed by the game's own clock: the game second it sounds at, turned into a recording second by the
# clock lines. The recording itself can start late or lose a little time against the clock on a busy machine, so the
# first cue of a group is searched for from 2 s before where the clock puts it, and the offset found there (the
# recording's lag) is carried to the next cues of the group, each of which is then found on its own near its own
# clock time. Nothing here assumes that a game second lasts a real second.

# stands REC AT BAND WHAT: the loudest tenth of a second within 0.15 s of recording second AT, in a band, stands out
# from the 0.3 s that end 0.15 s before AT.
stands() {
  local rec=$1 a=$2 band=$3 best before
  best=$(slices "$rec" "$(awk -v a="$a" 'BEGIN { print a - 0.15 }')" "$(awk -v a="$a" 'BEGIN { print a + 0.25 }')" 0.1 sinc "$band" | sort -k2 -g | tail -1)
  before=$(rms "$rec" "$(awk -v a="$a" 'BEGIN { print a - 0.45 }')" 0.3 sinc "$band")
  expect "$4 ($band Hz) over what came before" "$(awk -v d="${best#* }" -v b="$before" 'BEGIN { printf "%.2f", d / (b + 1e-4) }')" ">" 3
}

# onset REC FROM TO BAND: the earliest twentieth of a second between two recording seconds at half the loudest one's
# level in a band.
onset() {
  local list top
  list=$(slices "$1" "$2" "$3" 0.05 sinc "$4")
  top=$(echo "$list" | sort -k2 -g | tail -1 | awk '{ print $2 }')
  echo "$list" | awk -v t="$top" '$2 >= t / 2 { print $1; exit }'
}

# first_cue REC STDOUT T BAND WHAT: sets CUE_AT to the recording second of the first cue in a band near game second T,
# and CUE_LAG to how far the recording lags the clock there; checks it.
first_cue() {
  local rec=$1 out=$2 t=$3 band=$4 a
  a=$(at "$rec" "$out" "$t")
  CUE_AT=$(onset "$rec" "$(awk -v a="$a" 'BEGIN { print a - 2 }')" "$(awk -v a="$a" 'BEGIN { print a + 0.6 }')" "$band")
  CUE_LAG=$(awk -v c="$CUE_AT" -v a="$a" 'BEGIN { print c - a }')
  stands "$rec" "$CUE_AT" "$band" "${5:-first cue near $t s}"
}

# next_cue REC STDOUT T BAND WHAT: the cue of the same group at game second T, found within 0.4 s of where the clock
# and the group's lag put it; sets CUE_AT and checks it.
next_cue() {
  local rec=$1 out=$2 t=$3 band=$4 a
  a=$(awk -v a="$(at "$rec" "$out" "$t")" -v l="$CUE_LAG" 'BEGIN { print a + l }')
  CUE_AT=$(onset "$rec" "$(awk -v a="$a" 'BEGIN { print a - 0.4 }')" "$(awk -v a="$a" 'BEGIN { print a + 0.4 }')" "$band")
  stands "$rec" "$CUE_AT" "$band" "$5"
}

# countdown REC STDOUT S: three beeps and a higher "go" a game second apart, from 0.5 s after game second S.
countdown() {
  local k
  first_cue "$1" "$2" "$(awk -v s="$3" 'BEGIN { print s + 0.5 }')" 470-570 "countdown beep 1, game second $3 + 0.5"
  for k in 1 2; do
    next_cue "$1" "$2" "$(awk -v s="$3" -v k=$k 'BEGIN { print s + 0.5 + k }')" 470-570 "countdown beep $((k + 1)), game second $3 + $(awk -v k=$k 'BEGIN { print 0.5 + k }')"
  done
  next_cue "$1" "$2" "$(awk -v s="$3" 'BEGIN { print s + 3.5 }')" 830-930 "countdown go, game second $3 + 3.5"
}

# clicks REC STDOUT T N: N clicks (1.6 to 2 kHz) a game second apart from game second T.
clicks() {
  local k
  first_cue "$1" "$2" "$3" 1600-2000 "click 1, game second $3"
  for ((k = 1; k < $4; k++)); do
    next_cue "$1" "$2" "$(awk -v t="$3" -v k=$k 'BEGIN { print t + k }')" 1600-2000 "click $((k + 1)), game second $3 + $k"
  done
}

# quiet REC STDOUT FROM TO: nothing heard from game second FROM to TO: the recording has a silent stretch that long
# (less 0.4 s) from 2 s before to 0.5 s after where the clock puts it.
quiet() {
  local rec=$1 out=$2 a b want longest
  a=$(at "$rec" "$out" "$3")
  b=$(at "$rec" "$out" "$4")
  want=$(awk -v a="$3" -v b="$4" 'BEGIN { print b - a - 0.4 }')
  longest=$(slices "$rec" "$(awk -v a="$a" 'BEGIN { print a - 2 }')" "$(awk -v b="$b" 'BEGIN { print b + 0.5 }')" 0.1 \
    | awk '{ if ($2 < 0.001) { run += 0.1; if (run > best) best = run } else run = 0 } END { printf "%.1f", best }')
  expect "seconds of silence held from $3 s to $4 s" "$longest" ">" "$want"
}

# heard REC STDOUT FROM TO LEVEL: sound above an RMS level between two game seconds.
heard() {
  local rec=$1 out=$2 a b
  a=$(at "$rec" "$out" "$3")
  b=$(at "$rec" "$out" "$4")
  expect "sound from $3 s to $4 s" "$(rms "$rec" "$a" "$(awk -v a="$a" -v b="$b" 'BEGIN { print b - a }')")" ">" "$5"
}

audio_verdict() { return $_audio_fail; }
