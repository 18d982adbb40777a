#!/usr/bin/env bash
# The frame budget of the look, measured side by side: a 300-segment run drawn with every feedback
# effect firing over and over, against the same run (same seed, same steering) with no effects; and
# the game's start-up to its first frame against a bare window. Runs under xvfb-run; pairs alternate
# so a busy machine slows both sides alike. Prints each run's figures and the ratios of the medians.
#   tools/frame-budget.sh [PAIRS] [WIDTHxHEIGHT]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-3}
size=${2:-1280x720}
w=${size%x*}; h=${size#*x}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Emberline.Desktop >/dev/null
game=(dotnet run -c Release --no-build --project src/Emberline.Desktop --)

run() { # label, extra options...
  local label=$1; shift
  rm -f "$work"/store*.json
  xvfb-run -a -s "-screen 0 ${w}x${h}x24" "${game[@]}" --store "$work/store.json" --seed 5 --width "$w" --height "$h" \
    --quick --mute --stats "$@" 2>/dev/null | sed "s/^/$label /"
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

for i in $(seq "$pairs"); do
  run effects --tail 300 --autopilot --frames 4000 --effects-storm
  run plain --tail 300 --autopilot --frames 4000 --no-effects
  run startup --frames 2
  xvfb-run -a -s "-screen 0 ${w}x${h}x24" "${game[@]}" --minimal-window 2>/dev/null | sed "s/^/bare /"
done > "$work/all.txt"
cat "$work/all.txt"

fx=$(grep '^effects draw ms median' "$work/all.txt" | awk '{print $NF}' | median)
plain=$(grep '^plain draw ms median' "$work/all.txt" | awk '{print $NF}' | median)
start=$(grep '^startup startup ms to first frame' "$work/all.txt" | awk '{print $NF}' | median)
bare=$(grep '^bare startup ms to first frame' "$work/all.txt" | awk '{print $NF}' | median)
echo "median draw ms with every effect: $fx, without: $plain, ratio $(awk "BEGIN {printf \"%.2f\", $fx / $plain}")"
echo "median start-up ms to first frame: $start, bare window: $bare, ratio $(awk "BEGIN {printf \"%.2f\", $start / $bare}")"
grep -E '^(effects|plain) bytes allocated per frame:' "$work/all.txt"
