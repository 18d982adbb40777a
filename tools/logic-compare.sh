#!/usr/bin/env bash
# The logic frame of the native (AOT) release build against the self-contained JIT build, in
# alternating runs on one Xvfb screen (the machine is shared and noisy: read the ratios).
#   tools/logic-compare.sh [ROUNDS] [NAME=DIR ...]      (default 5 rounds)
# Each round runs every build once: 1800 frames of `--quick --autopilot --seed 5 --mute --stats`,
# taking "logic ms median" and "logic ms p99" (the engine frames and the input before each drawn
# frame). NAME=DIR adds an already published build (the folder holding its Emberline executable),
# for example the same two builds made from an earlier commit. Prints the medians over the rounds,
# each against the JIT build, and the food eaten (every build must eat the same).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
shift || true
work=$(mktemp -d)
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

echo "building..." >&2
dotnet publish src/Emberline.Desktop -c Release -r linux-x64 --self-contained -o "$work/jit" -nologo -v q >/dev/null
cc=(); command -v clang >/dev/null || cc=(-p:CppCompilerAndLinker=gcc)
dotnet publish src/Emberline.Desktop -c Release -r linux-x64 --self-contained -p:PublishAot=true "${cc[@]}" -o "$work/aot" -nologo -v q >/dev/null
builds=("aot=$work/aot" "jit=$work/jit" "$@")

display=:$((50 + RANDOM % 200))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb_pid=$!
sleep 1
export DISPLAY=$display XDG_STATE_HOME=$work/state

stat_of() { awk -F: -v k="$2" '$1 == k {gsub(/ /, "", $2); print $2}' "$1"; }
: >"$work/results.txt"
for r in $(seq "$rounds"); do
  for b in "${builds[@]}"; do
    name=${b%%=*}
    code=0
    XDG_CACHE_HOME=$work/cache-$name "${b#*=}/Emberline" --store "$work/store-$name.json" --frames 1800 --quick --autopilot --seed 5 --mute --stats \
      >"$work/out.txt" 2>/dev/null || code=$?
    if [ "$code" -ne 0 ]; then
      echo "round $r: $name exited with $code" >&2
      continue
    fi
    echo "$name $(stat_of "$work/out.txt" 'logic ms median') $(stat_of "$work/out.txt" 'logic ms p99') $(stat_of "$work/out.txt" 'food eaten')" >>"$work/results.txt"
  done
done

python3 - "$work/results.txt" <<'PY'
import statistics, sys
runs = {}
for line in open(sys.argv[1]):
    name, median, p99, food = line.split()
    runs.setdefault(name, []).append((float(median), float(p99), food))
jit = statistics.median(m for m, _, _ in runs["jit"])
jit99 = statistics.median(p for _, p, _ in runs["jit"])
print("| build | runs | logic ms median | x JIT | logic ms p99 | x JIT | food eaten |")
print("| --- | --- | --- | --- | --- | --- | --- |")
for name, rows in runs.items():
    m = statistics.median(r[0] for r in rows)
    p = statistics.median(r[1] for r in rows)
    food = ", ".join(sorted({r[2] for r in rows}))
    print(f"| {name} | {len(rows)} | {m:.3f} | {m / jit:.2f} | {p:.3f} | {p / jit99:.2f} | {food} |")
PY
