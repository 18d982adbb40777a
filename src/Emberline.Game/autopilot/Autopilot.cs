using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Snake;

namespace Emberline.Game.Autopilot;

/// <summary>
/// Plays the game the way a careful player would, through the arrow keys only: heads for the food,
/// keeps clear of its own body, goes round burning grass it has no water for, and enters a cave only
/// in the direction that carries it through (any other touch of a mouth turns the head back).
/// Used by the desktop host's --autopilot for demos, screenshots and soak runs, and by tests.
/// </summary>
/// <remarks>
/// It reads the scene as it stands and never writes to it: the only thing it does is say which key a
/// player would press in the next frame. Each frame it looks a few units ahead along the three
/// directions it may take (straight on, or a quarter turn either way: the head refuses a turn
/// straight back) and picks the one that brings it nearer the food among those with room ahead.
/// Nothing here allocates once the scene is built.
/// </remarks>
public sealed class Autopilot
{
    private enum Dir { None, Right, Left, Up, Down }

    /// <summary>How far ahead a direction must be clear, in world units.</summary>
    public float LookAhead { get; init; } = 5f;
    /// <summary>Distance from a body piece's centre that the head's probe must keep.</summary>
    public float BodyClearance { get; init; } = 1.15f;
    /// <summary>Distance from a burning patch's centre kept when there is too little water for it.</summary>
    public float FireClearance { get; init; } = 3.2f;

    /// <summary>Heads for the food and minds nothing on the way: a run that ends, for pictures of the end.</summary>
    public bool Careless { get; init; }

    private const float Step = 0.2f;
    private const int HotFlameBottles = 3;
    // The arena inside the walls; the walls carry the head across, so the checks stop there.
    private const float ArenaHalfWidth = 54f, ArenaHalfHeight = 33f;

    private Dir _sideStep;
    // What stands near the head this frame, gathered once and reused by every look ahead.
    private Obstacle[] _near = new Obstacle[64];
    private int _nearCount;

    private readonly record struct Obstacle(float X, float Y, float Radius, Dir PassesThrough);

    /// <summary>The key to press for the next frame, or <see cref="Key.None"/> to carry on.</summary>
    public Key Next(Runtime game)
    {
        var head = game.Scene.Find(Names.Snake);
        var p = head?.Get<player>();
        if (head is null || p is null || !p.Enabled)
            return Key.None;
        Dir current = Current(p);
        if (current == Dir.None)
            return Key.None;

        float hx = p.x, hy = p.y;
        var foodObj = game.Scene.Find(Names.Food);
        var rules = foodObj?.Get<food>();
        Vec3 target = foodObj?.Transform.WorldPosition ?? new Vec3(0f, 0f, 0f);
        bool hasTarget = foodObj is not null && (foodObj.Get<Trigger>()?.Enabled ?? false);
        int bottles = rules?.bottle ?? 0;
        // One walk over the scene finds what stands near the head and marks the body's cells.
        if (Careless)
        {
            _nearCount = 0;
            MarkBody(game);
        }
        else
        {
            Gather(game, hx, hy, bottles);
        }

        Dir want = current;
        if (hasTarget)
        {
            float dx = target.X - hx, dy = target.Y - hy;
            want = MathF.Abs(dx) > 0.6f ? (dx > 0f ? Dir.Right : Dir.Left) : (dy > 0f ? Dir.Up : Dir.Down);
            if (want == Opposite(current))
            {
                // A turn straight back is refused: step aside first, towards the other axis's target.
                want = Horizontal(current) ? (dy >= 0f ? Dir.Up : Dir.Down) : (dx >= 0f ? Dir.Right : Dir.Left);
            }
        }

        float need = MathF.Min(LookAhead, hasTarget ? Reach(want, hx, hy, target) + 1.5f : LookAhead);
        if (Clear(want, hx, hy) >= need && !Cornered(want, current, hx, hy))
            return Press(want, current);

        // The way to the food is blocked or leads into a pocket: of the directions open to it, take the
        // one with most space behind it, then most room ahead, keeping the same side step while it stays
        // open so it does not dither between two.
        Dir best = current;
        float bestRoom = Clear(current, hx, hy);
        int bestSpace = SpaceIfRoom(current, bestRoom, hx, hy);
        foreach (var d in Turns(current))
        {
            float room = Clear(d, hx, hy);
            int space = SpaceIfRoom(d, room, hx, hy);
            bool better = space > bestSpace
                || (space == bestSpace && (room > bestRoom + 0.01f || (MathF.Abs(room - bestRoom) <= 0.01f && d == _sideStep)));
            if (better)
            {
                best = d;
                bestRoom = room;
                bestSpace = space;
            }
        }
        if (best != current)
            _sideStep = best;
        return Press(best, current);
    }

    // A coarse grid over the arena for the space check: the cells the body stands on, and a flood
    // fill from the cell ahead. The walls carry the head across, so the grid wraps at its edges.
    private const float Cell = 1.5f;
    // Constants, so the wrapping below divides by a known number (a native build cannot fold a static
    // field the way the JIT does): the cells that cover the arena, rounded up.
    private const int GridW = (int)(2f * ArenaHalfWidth / Cell) + (2f * ArenaHalfWidth / Cell > (int)(2f * ArenaHalfWidth / Cell) ? 1 : 0);
    private const int GridH = (int)(2f * ArenaHalfHeight / Cell) + (2f * ArenaHalfHeight / Cell > (int)(2f * ArenaHalfHeight / Cell) ? 1 : 0);
    private readonly int[] _bodyStamp = new int[GridW * GridH];
    private readonly int[] _seenStamp = new int[GridW * GridH];
    private readonly int[] _queue = new int[GridW * GridH];
    private int _bodyMark, _seenMark;
    private int _bodyPieces;

    /// <summary>
    /// The free cells that can be reached past one step along a direction, counted up to enough for
    /// the whole body to follow; fewer means the head would shut itself in.
    /// </summary>
    private int Space(Dir d, float x, float y)
    {
        var (ux, uy) = Unit(d);
        int start = CellAt(x + ux * Cell, y + uy * Cell);
        int limit = SpaceWanted;
        if (_bodyStamp[start] == _bodyMark)
            return 0;
        _seenMark++;
        int head = 0, tail = 0;
        _queue[tail++] = start;
        _seenStamp[start] = _seenMark;
        while (head < tail && tail < limit)
        {
            int c = _queue[head++];
            int cx = c % GridW, cy = c / GridW;
            for (int k = 0; k < 4; k++)
            {
                int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = cy + (k == 2 ? 1 : k == 3 ? -1 : 0);
                nx = (nx + GridW) % GridW;
                ny = (ny + GridH) % GridH;
                int n = ny * GridW + nx;
                if (_seenStamp[n] == _seenMark || _bodyStamp[n] == _bodyMark)
                    continue;
                _seenStamp[n] = _seenMark;
                _queue[tail++] = n;
                if (tail >= limit)
                    break;
            }
        }
        return Math.Min(tail, limit);
    }

    /// <summary>A way blocked right ahead counts as no space at all, however much lies behind the block.</summary>
    /// <remarks>A short body cannot shut the head in: the space check waits until the body is long enough.</remarks>
    private int SpaceIfRoom(Dir d, float room, float x, float y) =>
        room < 1.5f ? 0 : _bodyPieces < PocketBody ? SpaceWanted : Space(d, x, y);

    private const int PocketBody = 12;

    private int SpaceWanted => Math.Min(GridW * GridH, 40 + 2 * _bodyPieces);

    /// <summary>The food's way is open but the space behind it is too small while another way has more.</summary>
    private bool Cornered(Dir want, Dir current, float x, float y)
    {
        if (_bodyPieces < PocketBody)
            return false;
        int space = Space(want, x, y);
        if (space >= SpaceWanted)
            return false;
        if (want != current && SpaceIfRoom(current, Clear(current, x, y), x, y) > space)
            return true;
        foreach (var d in Turns(current))
        {
            if (d != want && SpaceIfRoom(d, Clear(d, x, y), x, y) > space)
                return true;
        }
        return false;
    }

    private void MarkBody(Runtime game)
    {
        StartBody();
        var objects = game.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Get<Chase2>() is not null)
                MarkPiece(o);
        }
    }

    private void StartBody()
    {
        _bodyMark++;
        _bodyPieces = 0;
    }

    private void MarkPiece(SceneObject o)
    {
        _bodyPieces++;
        var c = o.Transform.WorldPosition;
        float r = BodyClearance * 0.6f;
        _bodyStamp[CellAt(c.X, c.Y)] = _bodyMark;
        _bodyStamp[CellAt(c.X + r, c.Y)] = _bodyMark;
        _bodyStamp[CellAt(c.X - r, c.Y)] = _bodyMark;
        _bodyStamp[CellAt(c.X, c.Y + r)] = _bodyMark;
        _bodyStamp[CellAt(c.X, c.Y - r)] = _bodyMark;
    }

    private static int CellAt(float x, float y)
    {
        int cx = (int)MathF.Floor((x + ArenaHalfWidth) / Cell), cy = (int)MathF.Floor((y + ArenaHalfHeight) / Cell);
        cx = ((cx % GridW) + GridW) % GridW;
        cy = ((cy % GridH) + GridH) % GridH;
        return cy * GridW + cx;
    }

    private static Key Press(Dir want, Dir current) => want == current ? Key.None : ToKey(want);

    /// <summary>Units of clear travel along a direction, up to <see cref="LookAhead"/>.</summary>
    private float Clear(Dir d, float x, float y)
    {
        var (ux, uy) = Unit(d);
        int steps = (int)(LookAhead / Step);
        for (int s = 1; s <= steps; s++)
        {
            // The head's probe sits 0.3 ahead of its centre.
            float qx = x + ux * (s * Step + 0.3f), qy = y + uy * (s * Step + 0.3f);
            if (MathF.Abs(qx) > ArenaHalfWidth || MathF.Abs(qy) > ArenaHalfHeight)
                return LookAhead;
            for (int i = 0; i < _nearCount; i++)
            {
                ref readonly var o = ref _near[i];
                if (o.PassesThrough == d)
                    continue;
                float dx = o.X - qx, dy = o.Y - qy;
                if (dx * dx + dy * dy < o.Radius * o.Radius)
                    return s * Step;
            }
        }
        return LookAhead;
    }

    /// <summary>
    /// Tail segments (the neck trails the head and never meets its probe), cave mouths that would turn
    /// the head back, and burning grass it has too little water for, within reach of a look ahead; the
    /// body's cells are marked on the way (see <see cref="MarkBody"/>).
    /// </summary>
    private void Gather(Runtime game, float hx, float hy, int bottles)
    {
        _nearCount = 0;
        StartBody();
        float reach = LookAhead + 0.5f + FireClearance;
        var objects = game.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
                continue;
            float radius;
            Dir through = Dir.None;
            string name = o.Name;
            if (o.Get<Chase2>() is not null)
            {
                MarkPiece(o);
                radius = BodyClearance;
            }
            else if (name == Names.CavaRight || name == Names.CavaLeft)
            {
                if (o.Get<Trigger>() is not { Enabled: true })
                    continue;
                // A mouth taken in its own direction carries the head through: that is clear travel.
                through = name == Names.CavaRight ? Dir.Right : Dir.Left;
                radius = 2.4f;
            }
            else if (name == Names.Erba && bottles < HotFlameBottles && Burning(game, o))
                radius = FireClearance;
            else
                continue;
            var c = o.Transform.WorldPosition;
            if (MathF.Abs(c.X - hx) > reach || MathF.Abs(c.Y - hy) > reach)
                continue;
            if (_nearCount == _near.Length)
                Array.Resize(ref _near, _near.Length * 2);
            _near[_nearCount++] = new Obstacle(c.X, c.Y, radius, through);
        }
    }

    private static bool Burning(Runtime game, SceneObject grass)
    {
        var shown = grass.Get<SpriteRenderer>()?.Sprite;
        if (shown is null)
            return false;
        var f1 = game.Scene.FindIncludingInactive(Names.Fiamme1)?.Get<SpriteRenderer>()?.Sprite;
        var f2 = game.Scene.FindIncludingInactive(Names.Fiamme2)?.Get<SpriteRenderer>()?.Sprite;
        return (f1 is not null && ReferenceEquals(shown, f1)) || (f2 is not null && ReferenceEquals(shown, f2));
    }

    private static float Reach(Dir d, float x, float y, Vec3 t) =>
        Horizontal(d) ? MathF.Abs(t.X - x) : MathF.Abs(t.Y - y);

    private static Dir Current(player p) =>
        p.movimentoOrizzontale > 0f ? Dir.Right
        : p.movimentoOrizzontale < 0f ? Dir.Left
        : p.movimentoVerticale > 0f ? Dir.Up
        : p.movimentoVerticale < 0f ? Dir.Down
        : Dir.None;

    private static bool Horizontal(Dir d) => d is Dir.Right or Dir.Left;

    private static (Dir A, Dir B) TurnsOf(Dir d) => Horizontal(d) ? (Dir.Up, Dir.Down) : (Dir.Right, Dir.Left);

    private static TurnPair Turns(Dir d)
    {
        var (a, b) = TurnsOf(d);
        return new TurnPair(a, b);
    }

    private static Dir Opposite(Dir d) => d switch
    {
        Dir.Right => Dir.Left,
        Dir.Left => Dir.Right,
        Dir.Up => Dir.Down,
        Dir.Down => Dir.Up,
        _ => Dir.None,
    };

    private static (float X, float Y) Unit(Dir d) => d switch
    {
        Dir.Right => (1f, 0f),
        Dir.Left => (-1f, 0f),
        Dir.Up => (0f, 1f),
        Dir.Down => (0f, -1f),
        _ => (0f, 0f),
    };

    private static Key ToKey(Dir d) => d switch
    {
        Dir.Right => Key.Right,
        Dir.Left => Key.Left,
        Dir.Up => Key.Up,
        Dir.Down => Key.Down,
        _ => Key.None,
    };

    /// <summary>The two quarter turns, iterable without an allocation.</summary>
    private readonly struct TurnPair(Dir a, Dir b)
    {
        public Enumerator GetEnumerator() => new(a, b);

        public struct Enumerator(Dir a, Dir b)
        {
            private int _i = -1;
            public readonly Dir Current => _i == 0 ? a : b;
            public bool MoveNext() => ++_i < 2;
        }
    }
}
