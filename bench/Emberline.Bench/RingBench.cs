using BenchmarkDotNet.Attributes;
using Emberline.Engine;
using Emberline.Game.Progression;

namespace Emberline.Bench;

/// <summary>
/// The experience ring's start, which draws every point of the lifetime total again in one frame (a
/// clone per point, a container destroyed per level), then the frame that finishes those destroys.
/// The totals: a new player, one with a few hours of play, and a veteran.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RingBench
{
    [Params(136, 2000, 20000)]
    public int Total;

    private Runtime _rt = null!;
    private DrawCirce _ring = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryStore();
        store.SetInt("accumulaExp", Total);
        _rt = new Runtime(new RuntimeOptions { Seed = 1, Store = store });
        var s = _rt.Scene;
        var canvas = s.Create("Canvas");
        canvas.Add(new Canvas());
        s.Create("Fischiettio").Add(new AudioSource());
        s.Create("LevelupSound").Add(new AudioSource());
        var exp = s.Create("Exp", canvas);
        exp.SetActive(false);
        var dot = s.Create("Punto", canvas);
        dot.Add(new UiImage { RaycastTarget = false });
        dot.SetActive(false);
        var ringObj = s.Create("LivelloPg", canvas);
        s.Create("Exp1", ringObj);
        var label = s.Create("LivelloText", ringObj).Add(new TextLabel());
        var banner = s.Create("LevelUp", ringObj);
        banner.Add(new levelup());
        banner.SetActive(false);
        _ring = ringObj.Add(new DrawCirce { punto = dot, Exp = exp, levelup = banner, textLevel = label });
        _rt.Step();
    }

    [Benchmark]
    public void StartAndSettle()
    {
        _ring.exp = 0;
        _ring.starting();
        _rt.Step();
    }
}
