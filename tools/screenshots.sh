#!/usr/bin/env bash
# Pictures of the game, made by the game itself under Xvfb with the autopilot at the wheel.
#   tools/screenshots.sh            the three README pictures, into docs/screenshots/
#   tools/screenshots.sh --all DIR  the full review set: every screen at 960x540, 1280x720 and
#                                   1920x1080, and a long snake of each of the six colours
# Each picture is one run of the game with a fixed seed, so the same commit makes the same pictures.
# Needs xvfb-run. Keep the README pictures current when the look changes.
set -euo pipefail
cd "$(dirname "$0")/.."

mode=readme
out=docs/screenshots
if [[ ${1:-} == --all ]]; then
  mode=all
  out=${2:?"--all needs a folder"}
fi
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Emberline.Desktop >/dev/null
game=(dotnet run -c Release --no-build --project src/Emberline.Desktop --)

# The snake colours as the colour buttons carry them (art/Palette.cs), as store floats.
declare -A colour=(
  [Red]="0.933 0.231 0.173" [Green]="0.361 0.851 0.290" [Blue]="0.247 0.490 1.000"
  [Yellow]="1.000 0.851 0.231" [White]="0.957 0.945 0.918" [Black]="0.078 0.078 0.094"
)

# store COLOUR DIFFICULTY: a fresh progress file with that colour chosen and that difficulty set.
store() {
  read -r r g b <<<"${colour[$1]}"
  cat >"$work/store.json" <<JSON
{"rComponent":{"type":"float","value":$r},"gComponent":{"type":"float","value":$g},"bComponent":{"type":"float","value":$b},
 "Colore":{"type":"text","value":"$1"},"selezioneLivello":{"type":"int","value":$2}}
JSON
  rm -f "$work"/store.host.json
}

# shot SIZE COLOUR DIFFICULTY options...: one run of the game.
shot() {
  local size=$1 w=${1%x*} h=${1#*x}
  store "$2" "$3"
  shift 3
  xvfb-run -a -s "-screen 0 ${w}x${h}x24" "${game[@]}" --store "$work/store.json" --seed 7 --width "$w" --height "$h" \
    --mute --uncapped "$@" >/dev/null 2>"$work/err.txt" || { cat "$work/err.txt" >&2; return 1; }
}

menu() { shot "$1" Green 0 --frames 240 --screenshot "239:$2"; }
# A long snake at VERY HARD (caves, bottles and grass all in play), 16000 frames in.
run() { shot "$1" "$2" 3 --quick --autopilot --frames 16010 --screenshot "16005:$3"; }
flame() { shot "$1" "$2" 3 --quick --autopilot --frames 30000 --warp 9000 --shot-when "flame-out:$3"; }
speed() { shot "$1" "$2" 1 --quick --autopilot --frames 30000 --warp 6000 --shot-when "speed:$3"; }
ending() { shot "$1" "$2" 3 --quick --autopilot --autopilot-careless --frames 60000 --shot-when "end:$3"; }

if [[ $mode == readme ]]; then
  menu 1280x720 "$out/menu.png"
  flame 1280x720 Yellow "$out/run.png"
  ending 1280x720 Red "$out/end.png"
else
  for size in 960x540 1280x720 1920x1080; do
    menu "$size" "$out/menu-$size.png"
    flame "$size" Yellow "$out/flame-out-$size.png"
    speed "$size" Blue "$out/speed-$size.png"
    ending "$size" Red "$out/end-$size.png"
  done
  run 960x540 Red "$out/snake-Red-960x540.png"
  run 960x540 Black "$out/snake-Black-960x540.png"
  run 1280x720 Green "$out/snake-Green-1280x720.png"
  run 1280x720 Blue "$out/snake-Blue-1280x720.png"
  run 1920x1080 Yellow "$out/snake-Yellow-1920x1080.png"
  run 1920x1080 White "$out/snake-White-1920x1080.png"
fi
ls -1 "$out"
