using BenchmarkDotNet.Attributes;
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Bench;

/// <summary>
/// One frame of game logic (Runtime.Step) with the snake under way: a bare head and lead follower as the
/// baseline, then a 500-segment tail two ways. Laid out, the head drives a closed serpentine through the
/// arena (rows 3 units apart, a return column on the left), the way a player keeps a long snake off
/// itself, so the tail is always rounding corners somewhere and never lies on itself. Coiled, the head
/// turns every five frames (a one-unit square, about twelve presses a second, what a player does when
/// circling the food), so the whole tail lies in loops on itself.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBench
{
    // Legs of the loop as (key, frames); a frame is one step of 0.2.
    private static readonly (Key Key, int Frames)[] Legs = BuildLoop();
    private static readonly (Key Key, int Frames)[] Circle = [(Key.Right, 5), (Key.Up, 5), (Key.Left, 5), (Key.Down, 5)];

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
    private Runtime _coiled = null!;
    private Runtime _coiledAllLayers = null!;
    private long _bareFrame, _tailFrame, _coiledFrame, _coiledAllLayersFrame;

    // Each benchmark runs in its own process: only its own game is grown there.
    [GlobalSetup(Target = nameof(HeadOnly))]
    public void SetupBare() => _bare = Settle(Start(), Legs, ref _bareFrame);

    [GlobalSetup(Target = nameof(Tail500))]
    public void SetupTail()
    {
        _tail = Settle(Grow(Start(), Legs, ref _tailFrame), Legs, ref _tailFrame);
        var headAt = _tail.Find(Names.Snake)!.Transform.LocalPosition;
        if (Math.Abs(headAt.X) > 50f || Math.Abs(headAt.Y) > 30f)
            throw new InvalidOperationException($"The loop left the arena: the head is at {headAt}.");
    }

    [GlobalSetup(Target = nameof(Tail500Coiled))]
    public void SetupCoiled() => _coiled = Coiled(Start(), ref _coiledFrame);

    [GlobalSetup(Target = nameof(Tail500CoiledNoLayers))]
    public void SetupCoiledNoLayers()
    {
        var game = Start();
        game.Contacts.IgnoreLayers = true;
        _coiledAllLayers = Coiled(game, ref _coiledAllLayersFrame);
    }

    private static Runtime Coiled(Runtime game, ref long frame)
    {
        Settle(Grow(game, Circle, ref frame), Circle, ref frame);
        // Coiled means coiled: the tail's far end lies within a few units of the head.
        var tailEnd = game.Find("500" + Names.SegmentSuffix)!.Transform.WorldPosition;
        var head = game.Find(Names.Snake)!.Transform.WorldPosition;
        if ((tailEnd - head).Length2D > 3f)
            throw new InvalidOperationException($"The coiled tail is not coiled: its end is at {tailEnd}, the head at {head}.");
        return game;
    }

    private static Runtime Grow(Runtime game, (Key Key, int Frames)[] legs, ref long frame)
    {
        var template = game.Scene.FindIncludingInactive(Names.TailTemplate)!;
        for (int n = 1; n <= 500; n++)
        {
            template.Name = Fmt.I(n) + "_";
            game.Clone(template);
            for (int f = 0; f < 8; f++)
                Frame(game, legs, ref frame);
        }
        return game;
    }

    /// <summary>Lets the last segments fill their buffers and the scratch collections reach their sizes.</summary>
    private static Runtime Settle(Runtime game, (Key Key, int Frames)[] legs, ref long frame)
    {
        for (int f = 0; f < 2000; f++)
            Frame(game, legs, ref frame);
        if (game.Log.HasErrors)
            throw new InvalidOperationException("The benchmark's run logged errors: " + string.Join("\n", game.Log.Lines));
        if (game.Find(Names.Snake)?.Get<player>() is not { Enabled: true })
            throw new InvalidOperationException("The benchmark's run has ended: the head no longer steps.");
        return game;
    }

    /// <summary>
    /// A quick-started run made for a tail grown by hand, stepped past the opening zoom: the food is
    /// gone (it would clone segments of its own under the same numbers) and the grass with it (the
    /// grass lives by the food's count; FireBench measures it). A coiled head runs into its own tail
    /// all the time: the rules hurt the snake as usual, but the health bar is made too deep to run
    /// out, so the run (and what it costs) goes on.
    /// </summary>
    internal static Runtime StartForTail()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = new MemoryStore(), QuickStart = true });
        game.Find(Names.Food)!.SetActive(false);
        game.Find(Names.GrassGroup)!.SetActive(false);
        var health = game.Scene.FindIncludingInactive(Names.HPverde)!.Transform;
        health.LocalScale = new Vec3(1e9f, 1f, 0f);
        game.Step(99);
        return game;
    }

    private static Runtime Start()
    {
        var game = StartForTail();
        // Put the head at the loop's start (the move shows at its next step, as a wall carry would).
        var head = game.Find(Names.Snake)!.Get<player>()!;
        head.x = -47f;
        head.y = -27f;
        return game;
    }

    private static void Frame(Runtime game, (Key Key, int Frames)[] legs, ref long frame)
    {
        int period = 0;
        for (int leg = 0; leg < legs.Length; leg++)
            period += legs[leg].Frames;
        long at = frame % period;
        frame++;
        for (int leg = 0, start = 0; leg < legs.Length && start <= at; start += legs[leg].Frames, leg++)
        {
            if (start == at)
                game.Keys.Press(legs[leg].Key);
        }
        game.Step();
    }

    [Benchmark(Baseline = true)]
    public void HeadOnly() => Frame(_bare, Legs, ref _bareFrame);

    [Benchmark]
    public void Tail500() => Frame(_tail, Legs, ref _tailFrame);

    [Benchmark]
    public void Tail500Coiled() => Frame(_coiled, Circle, ref _coiledFrame);

    /// <summary>The coiled tail with the layers ignored: every segment paired with every segment it lies on.</summary>
    [Benchmark]
    public void Tail500CoiledNoLayers() => Frame(_coiledAllLayers, Circle, ref _coiledAllLayersFrame);
}
