#!/usr/bin/env bash
# Start-up against a bare window, measured side by side: a cold launch (no asset cache), a warm one
# (the cache the cold one wrote) and a bare Raylib window (--minimal-window), alternating round by
# round under xvfb-run so a busy machine slows all three alike. Prints each run's figures, the medians
# and their ratios to the bare window's first frame.
#   tools/startup-ratios.sh [ROUNDS] [BUILD-OUTPUT-DIR]
# The second argument runs an already built host (the folder holding its Emberline.dll), to compare
# two builds; by default the Release build of this checkout. The host is started as `dotnet Emberline.dll`
# in both cases, so the command-line tool's own start costs neither side anything.
# DRIVER_CACHE says what the graphics driver's own shader cache holds (Mesa keeps it apart from ours,
# in MESA_SHADER_CACHE_DIR): "kept" (the default) gives all three launches one driver cache, filled
# by a launch before the first round, so a cold launch differs from a warm one by the game's asset
# cache alone; "cold" empties it before each cold launch and each bare window: a first launch ever,
# for the game and the bare window alike (the warm launch then finds what the cold one compiled).
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-9}
driver=${DRIVER_CACHE:-kept}
case "$driver" in
  kept|cold) ;;
  *) echo "DRIVER_CACHE is kept or cold, not \"$driver\"" >&2; exit 2 ;;
esac
work=$(mktemp -d)
pulse_pid=
cleanup() {
  if [ -n "$pulse_pid" ]; then kill "$pulse_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# Every asset includes the sounds, which are only made for a device: a private PulseAudio with one
# null sink gives the game one where the machine has no sound card.
if command -v pulseaudio >/dev/null; then
  export PULSE_RUNTIME_PATH="$work/pulse" PULSE_STATE_PATH="$work/pulse" XDG_RUNTIME_DIR="$work/xdg"
  mkdir -p "$PULSE_RUNTIME_PATH" "$XDG_RUNTIME_DIR"
  chmod 700 "$XDG_RUNTIME_DIR"
  pulseaudio -D -n --exit-idle-time=-1 --system=false --use-pid-file=true \
    --load=module-native-protocol-unix --load="module-null-sink sink_name=benchsink" 2>/dev/null || true
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
  pulse_pid=$(cat "$PULSE_RUNTIME_PATH/pid" 2>/dev/null || true)
else
  echo "no pulseaudio: the sounds are not made, every asset means the sprites alone" >&2
fi

dir=${2:-}
if [ -z "$dir" ]; then
  dotnet build -c Release src/Emberline.Desktop >/dev/null
  dir=src/Emberline.Desktop/bin/Release/net10.0
fi
game=(dotnet "$dir/Emberline.dll")
screen=(xvfb-run -a -s "-screen 0 1280x720x24")
export MESA_SHADER_CACHE_DIR="$work/driver"
fresh_driver() { if [ "$driver" = cold ]; then rm -rf "$work/driver"; fi; }

launch() { # label
  rm -f "$work"/store*.json
  XDG_CACHE_HOME="$work/cache" "${screen[@]}" "${game[@]}" --store "$work/store.json" --seed 5 --stats --frames 120 \
    2>>"$work/err.txt" | sed "s/^/$1 /"
  # A launch that fails is reported and left out of the medians (its figures are missing), not fatal.
  echo "$1 exit ${PIPESTATUS[0]}"
}

if [ "$driver" = kept ]; then
  launch fill >/dev/null
  "${screen[@]}" "${game[@]}" --minimal-window >/dev/null 2>&1
fi
for i in $(seq "$rounds"); do
  rm -rf "$work/cache"
  fresh_driver
  launch cold
  launch warm
  fresh_driver
  "${screen[@]}" "${game[@]}" --minimal-window 2>/dev/null | sed "s/^/bare /"
done > "$work/all.txt"
cat "$work/all.txt"
if grep -E ' exit [1-9]' "$work/all.txt"; then
  echo "some launches failed; their error output:"; grep -v '^emberline: [0-9]' "$work/err.txt" | tail -20
fi

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
pick() { grep "^$1 $2" "$work/all.txt" | awk '{print $NF}' | median; }
bare=$(pick bare 'startup ms to first frame')
for kind in cold warm; do
  first=$(pick "$kind" 'startup ms to first frame')
  every=$(pick "$kind" 'startup ms to every asset ready')
  scene=$(pick "$kind" 'startup ms to first scene frame')
  echo "$kind (driver cache $driver): median ms to first frame $first, to every asset $every, to the first scene frame $scene; bare window $bare;" \
    "ratios $(awk "BEGIN {printf \"%.2f, %.2f and %.2f\", $first / $bare, $every / $bare, $scene / $bare}")"
done
