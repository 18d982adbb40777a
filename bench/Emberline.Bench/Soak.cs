using System.Diagnostics;
using System.Globalization;
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Bench;

/// <summary>
/// A long random-play run through the headless game, at each difficulty: arrow keys (now and then two
/// in one frame), swipes and taps anywhere on the screen. A run that ends (game over, or back at the
/// menu) is replayed with the replay button when there is one, else the game starts afresh. Every
/// <c>--every</c> frames it prints frames per second, errors logged, managed memory and live scene
/// objects; it exits 1 on any error logged or any frame with the head outside the walls.
/// <code>
/// soak [--frames N per difficulty] [--difficulties 0,1,2,3] [--seed S | --seeds S1,S2,...] [--every N] [--store PATH]
/// </code>
/// With several seeds every difficulty is played once per seed, the sessions side by side on the
/// machine's cores (each session is its own game; nothing is shared between them).
/// With <c>--store</c> the progress goes to a real store file, saved in the background as the desktop
/// game saves it (for killing the process at odd moments and reading the file back).
/// </summary>
public static class Soak
{
    private const float HeadHalf = 0.5f;
    // Frames with the head switched off before a run counts as over (the end screen's count-up is long).
    private const int EndedAfter = 900;

    public static int Run(string[] args)
    {
        long frames = 200_000;
        int[] difficulties = [0, 1, 2, 3];
        ulong[] seeds = [1];
        long every = 100_000;
        string? storePath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            try
            {
                switch (a)
                {
                    case "--frames": frames = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--difficulties": difficulties = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                    case "--seed": seeds = [ulong.Parse(Next(), CultureInfo.InvariantCulture)]; break;
                    case "--seeds": seeds = Next().Split(',').Select(s => ulong.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                    case "--every": every = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--store": storePath = Next(); break;
                    default: throw new ArgumentException($"unknown option {a}");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                Console.Error.WriteLine($"soak: {e.Message}");
                Console.Error.WriteLine("usage: soak [--frames N] [--difficulties 0,1,2,3] [--seed S | --seeds S1,S2,...] [--every N] [--store PATH]");
                return 2;
            }
        }
        if (frames < 1 || every < 1 || seeds.Length == 0 || difficulties.Any(d => d is < 0 or > 3))
        {
            Console.Error.WriteLine("soak: --frames and --every must be at least 1, difficulties 0 to 3");
            return 2;
        }
        if (storePath is not null && seeds.Length > 1)
        {
            Console.Error.WriteLine("soak: --store takes one seed (sessions side by side would share the file)");
            return 2;
        }

        var sessions = seeds.SelectMany(seed => difficulties.Select(d => (d, seed))).ToArray();
        int failures = 0;
        Parallel.ForEach(sessions, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, s =>
        {
            if (!new Session(s.d, s.seed + (ulong)s.d * 1_000_003UL, frames, every, storePath).Run())
                Interlocked.Increment(ref failures);
        });
        bool failed = failures > 0;
        Console.Out.WriteLine(failed ? "soak: FAILED" : "soak: passed");
        return failed ? 1 : 0;
    }

    private sealed class Session(int difficulty, ulong seed, long frames, long every, string? storePath)
    {
        private readonly GameRandom _rng = new(seed ^ 0x5EED);
        private Runtime _game = null!;
        private IStore _store = null!;
        private float _limitX, _limitY;
        private int _runs, _replays, _fresh;
        private long _errors, _outside;
        private readonly List<string> _firstErrors = new();
        private string? _firstOutside;
        // A swipe under way: frames left, and the pointer's step each frame.
        private int _swipeLeft;
        private float _px, _py, _dx, _dy;

        public bool Run()
        {
            _store = storePath is null ? new MemoryStore() : new FileStore(storePath) { BackgroundWrites = true };
            _store.SetInt(StoreKeys.Difficulty, difficulty);
            StartGame();
            long memoryStart = Memory(collect: true);
            var clock = Stopwatch.StartNew();
            long blockStart = 0;
            double blockSeconds = 0;
            int headOff = 0;
            bool everRan = false;

            for (long f = 1; f <= frames; f++)
            {
                Input();
                _game.Step();
                CountErrors();

                var head = _game.Scene.FindIncludingInactive(Names.Snake);
                var rules = head?.Get<player>();
                bool running = head is not null && head.ActiveInHierarchy && rules is { Enabled: true };
                if (running)
                {
                    everRan = true;
                    headOff = 0;
                    CheckInside(head!, f);
                }
                else if (++headOff > EndedAfter && everRan)
                {
                    NextRun();
                    headOff = 0;
                    everRan = false;
                }
                else if (headOff > 4 * EndedAfter)
                {
                    // Never got going (a menu waiting for a choice): start afresh.
                    NewGame();
                    headOff = 0;
                }

                if (f % every == 0 || f == frames)
                {
                    double now = clock.Elapsed.TotalSeconds;
                    double fps = (f - blockStart) / Math.Max(1e-9, now - blockSeconds);
                    blockStart = f;
                    blockSeconds = now;
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"soak: difficulty {difficulty} (seed {seed}): frame {f}: {fps:F0} frames/s, errors {_errors}, head outside {_outside}, managed {Memory(false) / 1048576.0:F1} MB, scene objects {_game.Scene.Objects.Count}, log lines kept {_game.Log.Lines.Count}, runs {_runs}"));
                }
            }

            if (_store is FileStore file)
                file.Close();
            long memoryEnd = Memory(collect: true);
            // One write for the whole summary, so sessions side by side do not interleave their lines.
            var summary = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
                $"soak: difficulty {difficulty} (seed {seed}): {frames} frames in {clock.Elapsed.TotalSeconds:F1} s, errors logged {_errors}, frames with the head outside the walls {_outside}, runs {_runs} ({_replays} by the replay button, {_fresh} afresh), managed memory of the process after a collection {memoryStart / 1048576.0:F1} MB at start, {memoryEnd / 1048576.0:F1} MB at end"));
            foreach (var e in _firstErrors)
                summary.Append("\nsoak:   error: ").Append(e);
            if (_firstOutside is not null)
                summary.Append("\nsoak:   first head outside: ").Append(_firstOutside);
            Console.Out.WriteLine(summary.ToString());
            return _errors == 0 && _outside == 0;
        }

        private static long Memory(bool collect)
        {
            if (collect)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }
            return GC.GetTotalMemory(false);
        }

        private void StartGame()
        {
            _game = SampleScene.StartHeadless(new HeadlessOptions { Seed = seed + (ulong)_runs, Store = _store, QuickStart = true });
            _runs++;
            _seenErrors = 0;
            MeasureWalls();
        }

        private void NewGame()
        {
            CountErrors();
            _fresh++;
            StartGame();
        }

        /// <summary>The replay button when the end screen offers one, else a fresh game.</summary>
        private void NextRun()
        {
            var replay = _game.Find(Names.ReplayButton);
            if (replay?.Get<Button>() is not null)
            {
                _game.Click(Names.ReplayButton);
                _replays++;
                _runs++;
                return;
            }
            NewGame();
        }

        private long _seenErrors;

        private void CountErrors()
        {
            long now = _game.Log.ErrorsLogged;
            if (now == _seenErrors)
                return;
            _errors += now - _seenErrors;
            _seenErrors = now;
            if (_firstErrors.Count < 5)
            {
                foreach (var line in _game.Log.Lines)
                {
                    if (line.StartsWith("Error:", StringComparison.Ordinal) && !_firstErrors.Contains(line) && _firstErrors.Count < 5)
                        _firstErrors.Add(line);
                }
            }
        }

        /// <summary>The inner faces of the walls, plus half the head: past that, the head is outside.</summary>
        private void MeasureWalls()
        {
            float side = float.PositiveInfinity, end = float.PositiveInfinity;
            foreach (var o in _game.Scene.Objects)
            {
                if (o.Name != Names.Wall)
                    continue;
                var p = o.Transform.WorldPosition;
                var s = o.Transform.LocalScale;
                if (MathF.Abs(p.X) > MathF.Abs(p.Y))
                    side = MathF.Min(side, MathF.Abs(p.X) - MathF.Abs(s.X) / 2f);
                else
                    end = MathF.Min(end, MathF.Abs(p.Y) - MathF.Abs(s.Y) / 2f);
            }
            if (float.IsInfinity(side) || float.IsInfinity(end))
                throw new InvalidOperationException("soak: the scene has no walls to measure");
            _limitX = side + HeadHalf;
            _limitY = end + HeadHalf;
        }

        private void CheckInside(SceneObject head, long frame)
        {
            var p = head.Transform.WorldPosition;
            if (MathF.Abs(p.X) < _limitX && MathF.Abs(p.Y) < _limitY)
                return;
            _outside++;
            _firstOutside ??= string.Create(CultureInfo.InvariantCulture, $"frame {frame} of the session, run {_runs}, at ({p.X}, {p.Y})");
        }

        private static readonly Key[] Arrows = [Key.Right, Key.Left, Key.Up, Key.Down];

        private void Input()
        {
            if (_rng.Range(0, 12) == 0)
                _game.Keys.Press(Arrows[_rng.Range(0, 4)]);
            if (_rng.Range(0, 60) == 0)
            {
                _game.Keys.Press(Arrows[_rng.Range(0, 4)]);
                _game.Keys.Press(Arrows[_rng.Range(0, 4)]);
            }

            var (vx, vy, vw, vh) = _game.Viewport;
            if (_swipeLeft > 0)
            {
                _px = Math.Clamp(_px + _dx, vx, vx + vw);
                _py = Math.Clamp(_py + _dy, vy, vy + vh);
                if (--_swipeLeft == 0)
                    _game.Pointer.Release(_px, _py);
                else
                    _game.Pointer.MoveTo(_px, _py);
                return;
            }
            if (_rng.Range(0, 90) != 0)
                return;
            // A swipe (or, one time in four, a tap) from anywhere on the screen.
            _px = vx + _rng.Value() * vw;
            _py = vy + _rng.Value() * vh;
            bool tap = _rng.Range(0, 4) == 0;
            float speed = 4f + _rng.Value() * 60f;
            bool horizontal = _rng.Range(0, 2) == 0;
            float sign = _rng.Range(0, 2) == 0 ? -1f : 1f;
            _dx = tap ? 0f : horizontal ? sign * speed : (_rng.Value() - 0.5f) * 4f;
            _dy = tap ? 0f : horizontal ? (_rng.Value() - 0.5f) * 4f : sign * speed;
            _swipeLeft = tap ? 1 : _rng.Range(2, 7);
            _game.Pointer.Press(_px, _py);
        }
    }
}
