"""Finds the silent stretches of a recording between its first and its last sound.

Usage: silence.py REC.wav [--longest SECONDS] [--least SECONDS]
Prints the sounding length and the longest silent stretch; exits 1 when that stretch is longer than
--longest or when less than --least seconds sound in all (a recording that barely started proves nothing).
"""
import array, sys, wave

def stretches(path, window=0.01, floor=1e-4):
    with wave.open(path, "rb") as w:
        rate, channels, width = w.getframerate(), w.getnchannels(), w.getsampwidth()
        raw = w.readframes(w.getnframes())
    if width != 2:
        raise SystemExit(f"silence: expected 16-bit samples, got {8 * width}-bit")
    samples = array.array("h", raw)
    if sys.byteorder == "big":
        samples.byteswap()
    step = max(1, int(rate * window)) * channels
    limit = floor * 32768
    quiet = [max(abs(s) for s in samples[i:i + step]) <= limit for i in range(0, len(samples) - step + 1, step)]
    if not any(not q for q in quiet):
        return 0.0, []
    first = quiet.index(False)
    last = len(quiet) - 1 - quiet[::-1].index(False)
    gaps, start = [], None
    for i in range(first, last + 1):
        if quiet[i] and start is None:
            start = i
        elif not quiet[i] and start is not None:
            gaps.append((start * window, (i - start) * window))
            start = None
    return (last - first + 1) * window, gaps

def main():
    args = sys.argv[1:]
    path = args[0]
    longest = float(args[args.index("--longest") + 1]) if "--longest" in args else 0.3
    least = float(args[args.index("--least") + 1]) if "--least" in args else 0.0
    sounding, gaps = stretches(path)
    worst = max(gaps, key=lambda g: g[1], default=(0.0, 0.0))
    long_gaps = [g for g in gaps if g[1] > longest]
    print(f"silence: {sounding:.1f} s from first to last sound; longest silence {worst[1]:.2f} s at {worst[0]:.2f} s; "
          f"{len(long_gaps)} longer than {longest} s")
    for at, length in long_gaps[:10]:
        print(f"silence:   {length:.2f} s from {at:.2f} s")
    if sounding < least:
        print(f"silence: FAIL: only {sounding:.1f} s sounded, expected at least {least} s"); sys.exit(1)
    if long_gaps:
        print(f"silence: FAIL: the sound stops for longer than {longest} s"); sys.exit(1)

main()
