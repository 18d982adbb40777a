using BenchmarkDotNet.Attributes;
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Bench;

/// <summary>
/// One frame of game logic (Runtime.Step) with the snake under way: a bare head and lead follower as the
/// baseline, then a 500-segment tail. The head drives a closed serpentine through the arena (rows 3 units
/// apart, a return column on the left), the way a player keeps a long snake off itself, so the tail is
/// always rounding corners somewhere and never lies on itself.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBench
{
    // Legs of the loop as (key, frames); a frame is one step of 0.2.
    private static readonly (Key Key, int Frames)[] Legs = BuildLoop();
    private static readonly int Period = Legs.Sum(l => l.Frames);

    private static (Key, int)[] BuildLoop()
    {
        var legs = new List<(Key, int)> { (Key.Right, 455) };       // row 0: x -47 .. 44
        for (int row = 1; row < 18; row++)
        {
            legs.Add((Key.Up, 15));
            legs.Add((row % 2 == 1 ? Key.Left : Key.Right, 420));   // rows between x 44 and -40
        }
        legs.Add((Key.Left, 35));                                   // to the return column at x -47
        legs.Add((Key.Down, 255));
        return legs.ToArray();
    }

    private Runtime _bare = null!;
    private Runtime _tail = null!;
    private long _bareFrame, _tailFrame;

    [GlobalSetup]
    public void Setup()
    {
        _bare = Start();
        _tail = Start();
        var template = _tail.Scene.FindIncludingInactive(Names.TailTemplate)!;
        for (int n = 1; n <= 500; n++)
        {
            template.Name = Fmt.I(n) + "_";
            _tail.Clone(template);
            for (int f = 0; f < 8; f++)
                Frame(_tail, ref _tailFrame);
        }
        // Let the last segments fill their buffers and the scratch collections reach their sizes.
        for (int f = 0; f < 2000; f++)
        {
            Frame(_tail, ref _tailFrame);
            Frame(_bare, ref _bareFrame);
        }
        var headAt = _tail.Find(Names.Snake)!.Transform.LocalPosition;
        if (Math.Abs(headAt.X) > 50f || Math.Abs(headAt.Y) > 30f)
            throw new InvalidOperationException($"The loop left the arena: the head is at {headAt}.");
        if (_tail.Log.HasErrors || _bare.Log.HasErrors)
            throw new InvalidOperationException("The benchmark's runs logged errors: " + string.Join("\n", _tail.Log.Lines));
    }

    private static Runtime Start()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = new MemoryStore(), QuickStart = true });
        // The tail is grown by hand here; the food would clone segments of its own under the same numbers.
        game.Find(Names.Food)!.SetActive(false);
        // The grass lives by the food's count, so it leaves with the food (FireBench measures it).
        game.Find(Names.GrassGroup)!.SetActive(false);
        game.Step(99);
        // Put the head at the loop's start (the move shows at its next step, as a wall carry would).
        var head = game.Find(Names.Snake)!.Get<player>()!;
        head.x = -47f;
        head.y = -27f;
        return game;
    }

    private static void Frame(Runtime game, ref long frame)
    {
        long at = frame % Period;
        frame++;
        for (int leg = 0, start = 0; leg < Legs.Length && start <= at; start += Legs[leg].Frames, leg++)
        {
            if (start == at)
                game.Keys.Press(Legs[leg].Key);
        }
        game.Step();
    }

    [Benchmark(Baseline = true)]
    public void HeadOnly() => Frame(_bare, ref _bareFrame);

    [Benchmark]
    public void Tail500() => Frame(_tail, ref _tailFrame);
}
