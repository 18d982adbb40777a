using BenchmarkDotNet.Attributes;
using Emberline.Engine;

namespace Emberline.Bench;

/// <summary>
/// One contact pass per operation: every box moves one step (bouncing inside the arena), then the
/// pass runs. The arena keeps the game's density at every N: 100 boxes of about one unit in
/// 110 x 66 units, so it grows to 110 x 66 x sqrt(N / 100); four walls longer than the grid takes
/// frame it, as in the game. All pairs is the baseline, so the Ratio column reads grid / all pairs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ContactBench
{
    [Params(100, 500, 2000)]
    public int N;

    private Arena _grid = null!;
    private Arena _allPairs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _grid = new Arena(N, allPairs: false);
        _allPairs = new Arena(N, allPairs: true);
        // Let both reach a steady state: scratch arrays grown, pair sets at their working size.
        for (int i = 0; i < 200; i++)
        {
            _grid.Pass();
            _allPairs.Pass();
        }
    }

    [Benchmark(Baseline = true)]
    public int AllPairs() => _allPairs.Pass();

    [Benchmark]
    public int Grid() => _grid.Pass();

    private sealed class Arena
    {
        private readonly Runtime _rt = new(new RuntimeOptions { Seed = 3 });
        private readonly Transform[] _boxes;
        private readonly float[] _vx, _vy;
        private readonly float _halfW, _halfH;

        public Arena(int n, bool allPairs)
        {
            _rt.Contacts.UseAllPairs = allPairs;
            float grow = MathF.Sqrt(n / 100f);
            _halfW = 55f * grow;
            _halfH = 33f * grow;
            var scene = _rt.Scene;
            AddWall(0, _halfH + 0.5f, 2 * _halfW + 2, 1);
            AddWall(0, -_halfH - 0.5f, 2 * _halfW + 2, 1);
            AddWall(-_halfW - 0.5f, 0, 1, 2 * _halfH + 2);
            AddWall(_halfW + 0.5f, 0, 1, 2 * _halfH + 2);
            _boxes = new Transform[n];
            _vx = new float[n];
            _vy = new float[n];
            var random = _rt.Random;
            for (int i = 0; i < n; i++)
            {
                var o = scene.Create("Box");
                float size = 0.8f + random.Value() * 0.4f;
                o.Add(new BoxTrigger(size, size));
                o.Transform.LocalPosition = new Vec3((random.Value() * 2 - 1) * _halfW, (random.Value() * 2 - 1) * _halfH);
                o.Transform.Rotation = random.Value() < 0.25f ? 45f : 0f;
                _boxes[i] = o.Transform;
                _vx[i] = (random.Value() * 2 - 1) * 0.2f;
                _vy[i] = (random.Value() * 2 - 1) * 0.2f;
            }
        }

        private void AddWall(float x, float y, float w, float h)
        {
            var wall = _rt.Scene.Create("Wall");
            wall.Transform.LocalPosition = new Vec3(x, y);
            wall.Add(new BoxTrigger(w, h));
        }

        public int Pass()
        {
            for (int i = 0; i < _boxes.Length; i++)
            {
                var t = _boxes[i];
                var p = t.LocalPosition;
                float x = p.X + _vx[i], y = p.Y + _vy[i];
                if (x < -_halfW || x > _halfW)
                    _vx[i] = -_vx[i];
                if (y < -_halfH || y > _halfH)
                    _vy[i] = -_vy[i];
                t.LocalPosition = new Vec3(x, y);
            }
            _rt.Contacts.Detect();
            return _rt.Contacts.LastBegun.Count;
        }
    }
}
