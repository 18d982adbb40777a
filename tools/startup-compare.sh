#!/usr/bin/env bash
# Start-up, memory and logic time of the native (AOT) release build side by side with the
# self-contained JIT build, the build `dotnet run` starts, and a bare Raylib window, in alternating
# rounds on one Xvfb screen (the machine is shared and noisy: read the ratios, not the times).
#   tools/startup-compare.sh [ROUNDS]      (default 5)
# Each round runs every build with a cold asset cache (an empty folder) and a warm one (filled by an
# earlier launch of the same build), `--frames 2 --mute --stats`; peak resident is also read against
# `--minimal-quads FRAMES` (a bare program drawing textured quads) (FRAMES=N for longer runs); then one longer autopilot run per
# build for the logic frame time. Prints medians and ratios. Needs Xvfb and the SDK.
# DRIVER_CACHE says what the graphics driver's own shader cache holds (Mesa keeps it apart from ours,
# in MESA_SHADER_CACHE_DIR): "kept" (the default) gives every launch one driver cache, filled by the
# launches that fill the warm caches, so cold and warm differ by the game's asset cache alone; "cold"
# empties it before each cold launch, each bare window and each quads program: a first launch ever.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
driver=${DRIVER_CACHE:-kept}
case "$driver" in
  kept|cold) ;;
  *) echo "DRIVER_CACHE is kept or cold, not \"$driver\"" >&2; exit 2 ;;
esac
# Frames per start-up run: 2 shows the first frame; the sprites the first screen does not need go up
# after it, so "every asset ready" needs a run long enough to see them all (FRAMES=240).
frames=${FRAMES:-2}
work=$(mktemp -d)
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

echo "building..." >&2
dotnet build -c Release src/Emberline.Desktop -v q -nologo >/dev/null
dotnet publish src/Emberline.Desktop -c Release -r linux-x64 --self-contained -o "$work/jit" -nologo -v q >/dev/null
cc=(); command -v clang >/dev/null || cc=(-p:CppCompilerAndLinker=gcc)
dotnet publish src/Emberline.Desktop -c Release -r linux-x64 --self-contained -p:PublishAot=true "${cc[@]}" -o "$work/aot" -nologo -v q >/dev/null
dev=src/Emberline.Desktop/bin/Release/net10.0/Emberline

display=:$((50 + RANDOM % 200))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
sleep 1
export DISPLAY=$display XDG_STATE_HOME=$work/state MESA_SHADER_CACHE_DIR=$work/driver
fresh_driver() { if [ "$driver" = cold ]; then rm -rf "$work/driver"; fi; }

declare -A exe=([aot]="$work/aot/Emberline" [jit]="$work/jit/Emberline" [dev]="$dev")
# One launch per build fills its warm cache.
for b in aot jit dev; do
  XDG_CACHE_HOME=$work/warm-$b "${exe[$b]}" --store "$work/s-$b.json" --frames 2 --mute >/dev/null 2>&1 \
    || echo "filling the $b cache: exit $?" >&2
done

stat_of() { awk -F: -v k="$2" '$1 == k {gsub(/ /, "", $2); print $2}' "$1"; }
results=$work/results.txt
: >"$results"
for r in $(seq "$rounds"); do
  for b in aot jit dev; do
    for cache in warm cold; do
      dir=$work/warm-$b
      if [ $cache = cold ]; then dir=$work/cold-$b-$r; fresh_driver; fi
      code=0
      XDG_CACHE_HOME=$dir /usr/bin/time -f "maxrss %M" -o "$work/time.txt" \
        "${exe[$b]}" --store "$work/s-$b.json" --frames "$frames" --mute --stats >"$work/out.txt" 2>"$work/err.txt" || code=$?
      if [ "$code" -ne 0 ]; then
        echo "$b $cache exit $code" >>"$results"
        echo "round $r: $b ($cache cache) exited with $code: $(grep -v '^ALSA' "$work/err.txt" | tail -n 3)" >&2
        continue
      fi
      echo "$b $cache first $(stat_of "$work/out.txt" 'startup ms to first frame')" >>"$results"
      echo "$b $cache ready $(stat_of "$work/out.txt" 'startup ms to every asset ready')" >>"$results"
      echo "$b $cache scene $(stat_of "$work/out.txt" 'startup ms to first scene frame')" >>"$results"
      echo "$b $cache rss $(awk '/maxrss/ {printf "%.1f", $2 / 1024}' "$work/time.txt")" >>"$results"
    done
  done
  for b in aot dev; do
    code=0
    fresh_driver
    /usr/bin/time -f "maxrss %M" -o "$work/time.txt" "${exe[$b]}" --minimal-window >"$work/out.txt" 2>/dev/null || code=$?
    if [ "$code" -ne 0 ]; then
      echo "bare-$b - exit $code" >>"$results"
      echo "round $r: the bare window ($b) exited with $code" >&2
      continue
    fi
    echo "bare-$b - first $(stat_of "$work/out.txt" 'startup ms to first frame')" >>"$results"
    echo "bare-$b - rss $(awk '/maxrss/ {printf "%.1f", $2 / 1024}' "$work/time.txt")" >>"$results"
    # The memory yardstick: a bare program drawing a few hundred textured quads a frame.
    code=0
    fresh_driver
    /usr/bin/time -f "maxrss %M" -o "$work/time.txt" "${exe[$b]}" --minimal-quads "$frames" >/dev/null 2>&1 || code=$?
    if [ "$code" -ne 0 ]; then
      echo "quads-$b - exit $code" >>"$results"
      continue
    fi
    echo "quads-$b - rss $(awk '/maxrss/ {printf "%.1f", $2 / 1024}' "$work/time.txt")" >>"$results"
  done
done
for r in $(seq "${LOGIC_ROUNDS:-3}"); do
  for b in aot jit; do
    code=0
    XDG_CACHE_HOME=$work/warm-$b "${exe[$b]}" --store "$work/l-$b.json" --frames 1800 --quick --autopilot --seed 5 --mute --stats \
      >"$work/out.txt" 2>/dev/null || code=$?
    if [ "$code" -ne 0 ]; then
      echo "$b logic exit $code" >>"$results"
      echo "logic run $r: $b exited with $code" >&2
      continue
    fi
    echo "$b logic median $(stat_of "$work/out.txt" 'logic ms median')" >>"$results"
    echo "$b logic p99 $(stat_of "$work/out.txt" 'logic ms p99')" >>"$results"
  done
done
cp "$results" "${STARTUP_COMPARE_KEEP:-/dev/null}" 2>/dev/null || true

python3 - "$results" <<'PY'
import statistics, sys
rows = {}
for line in open(sys.argv[1]):
    b, cache, what, value = (line.split() + [""])[:4]
    if what == "exit":
        rows.setdefault((b, cache, "exits"), []).append(float(value))
    elif value:
        rows.setdefault((b, cache, what), []).append(float(value))
med = {k: statistics.median(v) for k, v in rows.items()}
n = {k: len(v) for k, v in rows.items()}
bare = med[("bare-dev", "-", "first")]
bare_rss = med[("bare-dev", "-", "rss")]
print(f"bare window (dev build): first frame {bare:.0f} ms, peak resident {bare_rss:.1f} MiB;"
      f" bare window (native): first frame {med[('bare-aot', '-', 'first')]:.0f} ms, {med[('bare-aot', '-', 'rss')]:.1f} MiB")
quads_rss = med[("quads-aot", "-", "rss")]
print(f"bare textured quads: peak resident {quads_rss:.1f} MiB (native), {med[('quads-dev', '-', 'rss')]:.1f} MiB (dev build)")
print("| build | cache | first frame ms | x bare | every asset ready ms | x bare | first scene frame ms | x bare | peak resident MiB | x bare | x JIT | x native quads |")
print("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |")
for b, name in (("aot", "native AOT"), ("jit", "self-contained JIT"), ("dev", "dotnet run's build")):
    for cache in ("warm", "cold"):
        f, a, m = med[(b, cache, "first")], med.get((b, cache, "ready"), float("nan")), med[(b, cache, "rss")]
        sc = med.get((b, cache, "scene"), float("nan"))
        print(f"| {name} | {cache} | {f:.0f} | {f / bare:.2f} | {a:.0f} | {a / bare:.2f} | {sc:.0f} | {sc / bare:.2f} | {m:.1f} | {m / bare_rss:.2f} | {m / med[('jit', cache, 'rss')]:.2f} | {m / quads_rss:.2f} |")
la, lj = med[("aot", "logic", "median")], med[("jit", "logic", "median")]
pa, pj = med[("aot", "logic", "p99")], med[("jit", "logic", "p99")]
print(f"logic per frame, median: native {la:.3f} ms, JIT {lj:.3f} ms: {la / lj:.2f}x; p99 {pa:.3f} vs {pj:.3f} ms: {pa / pj:.2f}x")
for k, v in rows.items():
    if k[2] == "exits":
        print(f"{k[0]} {k[1]}: {len(v)} runs failed, exit codes {sorted(set(int(x) for x in v))}")
print(f"rounds: {n[('aot', 'warm', 'first')]} (logic: {n[('aot', 'logic', 'median')]} runs of 1800 frames each)")
PY
