using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Snake;

namespace Emberline.Bench;

/// <summary>How the head steers a long tail in the tail benchmarks.</summary>
public enum TailShape
{
    /// <summary>A closed serpentine, rows 3 units apart: the tail rounds corners and never lies on itself.</summary>
    LaidOut,
    /// <summary>The head turns every five frames (a one-unit square): the whole tail lies in loops on itself.</summary>
    Coiled,
    /// <summary>Turns at seeded random moments, inside the arena: the tail crosses itself now and then.</summary>
    Wandering,
}

/// <summary>
/// A game with an N-segment tail grown by hand and settled, stepped one frame at a time. The arena's
/// walls are moved out as far as a laid-out tail of N segments needs (rows 3 units apart, 88 long),
/// so every N keeps the same density of tail per row; the coiled tail stays in the middle whatever N.
/// </summary>
public sealed class TailScene
{
    // A segment trails the piece ahead by eight steps of 0.2.
    private const float Spacing = 1.6f;
    private const float RowGap = 3f;
    private readonly (Key Key, int Frames)[] _legs;
    private readonly int _period;
    private readonly ulong _wander = 0x2545F4914F6CDD1DUL;
    private long _frame;
    private int _nextTurn = 10;

    public Runtime Game { get; }
    public int Segments { get; }
    public TailShape Shape { get; }

    public TailScene(int segments, TailShape shape)
    {
        Segments = segments;
        Shape = shape;
        int rows = Math.Max(18, (int)Math.Ceiling(segments * Spacing * 1.25 / 88.0));
        if (rows % 2 == 0)
            rows++;
        _legs = shape switch
        {
            TailShape.Coiled => [(Key.Right, 5), (Key.Up, 5), (Key.Left, 5), (Key.Down, 5)],
            _ => Serpentine(rows),
        };
        foreach (var leg in _legs)
            _period += leg.Frames;
        Game = Start(shape == TailShape.LaidOut ? rows : 18);
        var template = Game.Scene.FindIncludingInactive(Names.TailTemplate)!;
        for (int n = 1; n <= segments; n++)
        {
            template.Name = Fmt.I(n) + "_";
            Game.Clone(template);
            for (int f = 0; f < 8; f++)
                Step();
        }
        for (int f = 0; f < 2000; f++)
            Step();
        if (Game.Log.HasErrors)
            throw new InvalidOperationException("The benchmark's run logged errors: " + string.Join("\n", Game.Log.Lines));
        if (Game.Find(Names.Snake)?.Get<player>() is not { Enabled: true })
            throw new InvalidOperationException("The benchmark's run has ended: the head no longer steps.");
        if (shape == TailShape.Coiled)
        {
            var tailEnd = Game.Find(Fmt.I(segments) + Names.SegmentSuffix)!.Transform.WorldPosition;
            var head = Game.Find(Names.Snake)!.Transform.WorldPosition;
            if ((tailEnd - head).Length2D > 3f)
                throw new InvalidOperationException($"The coiled tail is not coiled: its end is at {tailEnd}, the head at {head}.");
        }
    }

    /// <summary>Row 0 from x -47 to 44, then rows between 44 and -40, then back down the column at x -47.</summary>
    private static (Key, int)[] Serpentine(int rows)
    {
        var legs = new List<(Key, int)> { (Key.Right, 455) };
        for (int row = 1; row < rows; row++)
        {
            legs.Add((Key.Up, (int)(RowGap * 5)));
            legs.Add((row % 2 == 1 ? Key.Left : Key.Right, 420));
        }
        legs.Add((Key.Left, 35));
        legs.Add((Key.Down, (int)((rows - 1) * RowGap * 5)));
        return legs.ToArray();
    }

    private Runtime Start(int rows)
    {
        var game = FrameBench.StartForTail();
        // The end walls move out to the serpentine's height; the side walls grow to meet them.
        float top = -27f + (rows - 1) * RowGap + 7f;
        float bottom = -34f;
        float mid = (top + bottom) / 2f, height = top - bottom;
        foreach (var wall in AllNamed(game, Names.Wall))
        {
            var t = wall.Transform;
            if (t.LocalScale.X > t.LocalScale.Y)
                t.LocalPosition = new Vec3(t.LocalPosition.X, t.LocalPosition.Y > 0 ? top : bottom, t.LocalPosition.Z);
            else
            {
                t.LocalPosition = new Vec3(t.LocalPosition.X, mid, t.LocalPosition.Z);
                t.LocalScale = new Vec3(t.LocalScale.X, height + 1.6f, t.LocalScale.Z);
            }
        }
        var head = game.Find(Names.Snake)!.Get<player>()!;
        head.x = -47f;
        head.y = -27f;
        return game;
    }

    private static List<SceneObject> AllNamed(Runtime game, string name)
    {
        var found = new List<SceneObject>();
        while (game.Find(name) is { } o)
        {
            found.Add(o);
            o.Name = name + "~";
        }
        foreach (var o in found)
            o.Name = name;
        return found;
    }

    /// <summary>One frame: the turn due now, if any, then <see cref="Runtime.Step()"/>.</summary>
    public void Step()
    {
        long at = _frame++;
        if (Shape == TailShape.Wandering)
        {
            if (--_nextTurn <= 0)
            {
                ulong r = Next();
                var head = Game.Find(Names.Snake)!.Get<player>()!;
                bool alongX = head.movimentoOrizzontale != 0f;
                Game.Keys.Press(alongX ? ((r & 1) == 0 ? Key.Up : Key.Down) : ((r & 1) == 0 ? Key.Left : Key.Right));
                _nextTurn = 5 + (int)((r >> 8) % 60);
            }
        }
        else
        {
            long inPeriod = at % _period;
            for (int leg = 0, start = 0; leg < _legs.Length && start <= inPeriod; start += _legs[leg].Frames, leg++)
            {
                if (start == inPeriod)
                    Game.Keys.Press(_legs[leg].Key);
            }
        }
        Game.Step();
    }

    private ulong _state = 0x9E3779B97F4A7C15UL;

    private ulong Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return _state * _wander;
    }
}
