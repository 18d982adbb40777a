using BenchmarkDotNet.Attributes;
using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Bench;

/// <summary>
/// One frame of game logic at HARD with all eleven grass patches burning at full flame and a
/// 300-segment tail, against the same tail with the grass group switched off. The head drives a
/// closed serpentine through the arena, so it and the tail keep running through the flames: the
/// health bar is filled again after every frame, so the run never ends and the damage steps keep
/// coming.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FireBench
{
    private const int Segments = 300;

    // Legs of the loop as (key, frames); a frame is one step of 0.2. Rows 3 units apart, a return
    // column on the left.
    private static readonly (Key Key, int Frames)[] Legs = BuildLoop();
    private static readonly int Period = Legs.Sum(l => l.Frames);

    private static (Key, int)[] BuildLoop()
    {
        var legs = new List<(Key, int)> { (Key.Right, 455) };
        for (int row = 1; row < 18; row++)
        {
            legs.Add((Key.Up, 15));
            legs.Add((row % 2 == 1 ? Key.Left : Key.Right, 420));
        }
        legs.Add((Key.Left, 35));
        legs.Add((Key.Down, 255));
        return legs.ToArray();
    }

    private Runtime _burning = null!;
    private Runtime _noGrass = null!;
    private long _burningFrame, _noGrassFrame;

    [GlobalSetup]
    public void Setup()
    {
        _burning = Start(grass: true);
        _noGrass = Start(grass: false);
        foreach (var patch in _burning.Find(Names.GrassGroup)!.Transform.Children)
        {
            var d = patch.Owner.Get<SpriteRenderer>()!;
            bool lit = (ReferenceEquals(d.Sprite, FireArt.Fiamme1) || ReferenceEquals(d.Sprite, FireArt.Fiamme2)) && d.Color.R >= 1f;
            if (!lit)
                throw new InvalidOperationException($"The patch at {patch.Owner.Transform.WorldPosition} is not at full flame.");
        }
        if (_burning.Log.HasErrors || _noGrass.Log.HasErrors)
            throw new InvalidOperationException("The benchmark's runs logged errors: " + string.Join("\n", _burning.Log.Lines));
    }

    private Runtime Start(bool grass)
    {
        var store = new MemoryStore();
        store.SetInt(StoreKeys.Difficulty, 2);
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = store, QuickStart = true });
        game.Step();
        // Out of reach: the tail is grown by hand, under the numbers the food would give it.
        var food = game.Find(Names.Food)!;
        food.Transform.WorldPosition = new Vec3(500f, 500f, 0f);
        // At HARD the grass comes alive at the tenth food.
        food.Get<Emberline.Game.Rules.food>()!.count = 10f;
        if (!grass)
            game.Find(Names.GrassGroup)!.SetActive(false);
        // The zoom, then the grass's fade and ignition while the head runs along its clear row.
        game.Step(98 + 2000 + 320);

        var head = game.Find(Names.Snake)!.Get<player>()!;
        head.x = -47f;
        head.y = -27f;
        game.Keys.Press(Key.Right);
        game.Step();
        ref long frame = ref grass ? ref _burningFrame : ref _noGrassFrame;
        var template = game.Scene.FindIncludingInactive(Names.TailTemplate)!;
        for (int n = 1; n <= Segments; n++)
        {
            template.Name = Fmt.I(n) + "_";
            game.Clone(template);
            for (int f = 0; f < 8; f++)
                Frame(game, ref frame);
        }
        for (int f = 0; f < 2000; f++)
            Frame(game, ref frame);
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
        var bar = game.Find(Names.HPverde)!.Transform;
        if (bar.LocalScale.X < 50f)
        {
            bar.LocalScale = new Vec3(50f, 1f, 0f);
            bar.LocalPosition = new Vec3(0f, 511f, 0f);
        }
    }

    [Benchmark(Baseline = true)]
    public void Tail300NoGrass() => Frame(_noGrass, ref _noGrassFrame);

    [Benchmark]
    public void Tail300AllBurning() => Frame(_burning, ref _burningFrame);
}
