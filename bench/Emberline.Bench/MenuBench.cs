using BenchmarkDotNet.Attributes;
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Bench;

/// <summary>
/// One frame of the title screen (colour-cycling background, pulsing glow, chaser, the pointer moving
/// over the buttons), and one keyboard focus move across the menu's five buttons, which looks up every
/// reachable button under the pointer test.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuBench
{
    private Runtime _menu = null!;
    private float _px, _py;

    [GlobalSetup]
    public void Setup()
    {
        _menu = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = new MemoryStore() });
        _menu.Step(200);
        (_px, _py) = _menu.WindowPointOf(Names.PlayButton);
        _menu.Keys.Press(Key.Tab);
        _menu.Step();
    }

    [Benchmark]
    public void MenuFrame()
    {
        _menu.Pointer.MoveTo(_menu.FrameCount % 60 < 30 ? _px : 5f, _py);
        _menu.Step();
    }

    [Benchmark]
    public void MenuFrameWithFocusMove()
    {
        _menu.Keys.Press(_menu.FrameCount % 2 == 0 ? Key.Right : Key.Left);
        _menu.Step();
    }
}
