#!/usr/bin/env bash
# Listening in CI: a PulseAudio null sink as the game's sound card, each play-through recorded from its monitor,
# and checks with sox on what was heard and when. Sourced by .ci/run.
#
# The game, run with --fixed-step and a sound card, prints "audio-clock <game s> <unix s heard>" ten times a second,
# "audio-scene <name> <game s> <unix s heard>" at each scene switch and "audio-hold <paused|ad|focus> <on|off> <game s>
# <unix s heard>" when its sound is held or let go; with the recording's start time these place any moment of the play
# script in the recording.

# Starts a private PulseAudio server with a null sink under $1 and points the game at it.
audio_server() {
  local dir=$1
  mkdir -p "$dir"
  # Its own home and runtime folder: works as root in CI and does not meet a desktop's server.
  HOME="$dir" XDG_RUNTIME_DIR="$dir" nice -n -15 pulseaudio -n --daemonize=yes --exit-idle-time=-1 --disallow-exit --high-priority=yes --realtime=yes \
    --use-pid-file=yes --log-target="file:$dir/pulse.log" \
    --load="module-null-sink sink_name=ci_sink rate=44100 channels=2" \
    --load="module-native-protocol-unix socket=$dir/native auth-anonymous=1" \
    || { echo "ci: pulseaudio did not start"; cat "$dir/pulse.log" 2>/dev/null | tail -5; return 1; }
  export PULSE_SERVER="unix:$dir/native" PULSE_SINK=ci_sink
  local ok=0
  for _ in $(seq 1 50); do pactl info >/dev/null 2>&1 && { ok=1; break; }; sleep 0.1; done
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
  nice -n -15 parec --latency-msec=200 -d ci_sink.monitor --rate=44100 --channels=2 --format=s16le --file-format=wav "$1" &
  echo $! > "$1.pid"
  date +%s.%N > "$1.start"
}

rec_stop() {
  sleep 0.5
  kill "$(cat "$1.pid")" 2>/dev/null || true
  wait "$(cat "$1.pid")" 2>/dev/null || true
}

# at REC STDOUT T: where game second T of the run is in the recording, in seconds.
at() {
  awk -v t="$3" -v r="$(cat "$1.start")" '
    $1 == "audio-clock" { n++; g[n] = $2; h[n] = $3 }
    END {
      if (n == 0) { print "nan"; exit }
      k = 1; for (i = 1; i <= n; i++) if (g[i] <= t) k = i
      printf "%.3f\n", h[k] + (t - g[k]) - r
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

# cue REC STDOUT T BAND: a cue in a frequency band starting near game second T stands out from the moment before it.
# The loudest tenth of a second from 0.2 s before to 0.4 s after T is compared with 0.6 to 0.3 s before T.
cue() {
  local rec=$1 out=$2 t=$3 band=$4 a before best=0 r k
  a=$(at "$rec" "$out" "$t")
  before=$(rms "$rec" "$(awk -v a="$a" 'BEGIN { print a - 0.6 }')" 0.3 sinc "$band")
  for k in -0.2 -0.1 0 0.1 0.2 0.3; do
    r=$(rms "$rec" "$(awk -v a="$a" -v k="$k" 'BEGIN { print a + k }')" 0.1 sinc "$band")
    best=$(awk -v r="$r" -v b="$best" 'BEGIN { print (r > b) ? r : b }')
  done
  expect "cue at $t s ($band Hz) over what came before" "$(awk -v d="$best" -v b="$before" 'BEGIN { printf "%.2f", d / (b + 1e-4) }')" ">" 3
}

# quiet REC STDOUT FROM TO: nothing heard between two game seconds.
quiet() {
  local rec=$1 out=$2 a b
  a=$(at "$rec" "$out" "$3")
  b=$(at "$rec" "$out" "$4")
  expect "silence from $3 s to $4 s" "$(rms "$rec" "$a" "$(awk -v a="$a" -v b="$b" 'BEGIN { print b - a }')")" "<" 0.001
}

# heard REC STDOUT FROM TO LEVEL: sound above an RMS level between two game seconds.
heard() {
  local rec=$1 out=$2 a b
  a=$(at "$rec" "$out" "$3")
  b=$(at "$rec" "$out" "$4")
  expect "sound from $3 s to $4 s" "$(rms "$rec" "$a" "$(awk -v a="$a" -v b="$b" 'BEGIN { print b - a }')")" ">" "$5"
}

audio_verdict() { return $_audio_fail; }
