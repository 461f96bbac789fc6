#!/usr/bin/env bash
# Plays the game in real time into a private sound server's null sink for about a minute (the title, the level
# select, then the first shift), records what it plays, and prints loudness over time, clicks and how alike the
# music is to itself one to eight phrases later.
#
#   DISPLAY=:N bash tools/recording-check.sh [OUT.wav]
#
# Needs an X display at 1280x720 (Xvfb is fine), pulseaudio, pulseaudio-utils (parec) and xdotool:
#   apt-get install -y --no-install-recommends pulseaudio pulseaudio-utils xdotool
# Music and effects volumes are set to full for the run, in a data folder of its own that is deleted afterwards.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
OUT=${1:-$PWD/recording.wav}
: "${DISPLAY:?set DISPLAY to an X display of 1280x720}"
for tool in pulseaudio parec xdotool; do
  command -v "$tool" >/dev/null || { echo "recording-check: $tool is missing (see the comment at the top)" >&2; exit 2; }
done

WORK=$(mktemp -d)
PULSE_PID='' REC_PID='' GAME_PID=''
cleanup() {
  for pid in $GAME_PID $REC_PID $PULSE_PID; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$WORK"
}
trap cleanup EXIT

dotnet build "$ROOT/src/Game" -c Release -v quiet -nologo >/dev/null
dotnet build "$ROOT/tools/ContentGen" -c Release -v quiet -nologo >/dev/null

cat > "$WORK/null.pa" <<PA
load-module module-null-sink sink_name=capture rate=48000 channels=2
set-default-sink capture
load-module module-native-protocol-unix socket=$WORK/native auth-anonymous=1
PA
pulseaudio -n -F "$WORK/null.pa" --daemonize=no --exit-idle-time=-1 --disallow-exit --use-pid-file=no \
  --log-target=file:"$WORK/pulse.log" >/dev/null 2>&1 &
PULSE_PID=$!
for _ in $(seq 50); do [ -S "$WORK/native" ] && break; sleep 0.1; done
export PULSE_SERVER=unix:$WORK/native

mkdir -p "$WORK/data/SunsideDock"
echo '{"MusicVolume":1,"EffectsVolume":1}' > "$WORK/data/SunsideDock/settings.json"

click() { xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }

parec -d capture.monitor --file-format=wav --rate=48000 --channels=2 "$OUT" &
REC_PID=$!
sleep 0.5
XDG_DATA_HOME="$WORK/data" "$ROOT/src/Game/bin/Release/net10.0/SunsideDock" >"$WORK/game.log" 2>&1 &
GAME_PID=$!
sleep 5;  click 640 400     # past the opening card
sleep 20; click 360 532     # Play: the level select
sleep 5;  click 248 280     # the first shift
sleep 33
kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true; GAME_PID=''
sleep 0.5
kill "$REC_PID"; wait "$REC_PID" 2>/dev/null || true; REC_PID=''

echo "recorded $OUT"
# The first two seconds are the sound server waking up.
dotnet run --project "$ROOT/tools/ContentGen" -c Release --no-build -- analyse "$OUT" --skip 2
