using BenchmarkDotNet.Attributes;
using Emberline.Engine;

namespace Emberline.Bench;

/// <summary>
/// One engine frame (<see cref="Runtime.Step()"/>) on a fixture of 300 moving objects, each with a
/// trigger and a behaviour that runs a deadline timer, finds an object by name, writes the store and
/// hears contacts, plus a canvas with buttons for the UI pass. A steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineLoopBench
{
    private Runtime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { Seed = 5 });
        var scene = _rt.Scene;
        scene.Create("Main Camera").Add(new Camera { OrthographicSize = 40f });
        var canvas = scene.Create("Canvas");
        canvas.Add(new Canvas());
        for (int i = 0; i < 5; i++)
        {
            var button = scene.Create("Button" + i, canvas);
            button.Transform.LocalPosition = new Vec3(-400 + 200 * i, -300);
            button.Add(new UiImage { Width = 180, Height = 60 });
            button.Add(new Button { Width = 180, Height = 60 });
        }
        scene.Create("Target");
        for (int i = 0; i < 300; i++)
        {
            var o = scene.Create("Mover");
            o.Transform.LocalPosition = new Vec3(_rt.Random.Range(-50, 50), _rt.Random.Range(-30, 30));
            o.Add(new BoxTrigger(1, 1));
            o.Add(new Mover { period = 0.01f + (i % 5) * 0.25f, vx = (i % 7 - 3) * 0.05f, vy = (i % 5 - 2) * 0.05f });
        }
        _rt.Pointer.MoveTo(960, 240);
        _rt.Step(300);
    }

    [Benchmark]
    public long Frame()
    {
        _rt.Step();
        return _rt.FrameCount;
    }

    private sealed class Mover : Behaviour
    {
        public float period;
        public float vx, vy;
        private float _nextTime;
        // Counted, so the contact hook does the little work a game's hook does.
        public int contacts;

        public override void Start() => _nextTime = Time + period;

        public override void Update()
        {
            var p = Transform.LocalPosition;
            float x = p.X + vx, y = p.Y + vy;
            if (x < -55 || x > 55)
                vx = -vx;
            if (y < -33 || y > 33)
                vy = -vy;
            Transform.LocalPosition = new Vec3(x, y);
            if (_nextTime < Time)
            {
                _nextTime = Time + period;
                if (Find("Target") is not null)
                    Store.SetFloat("ticks", Store.GetFloat("ticks") + 1f);
            }
        }

        public override void OnTriggerEnter(Trigger other) => contacts++;
    }
}
