using Emberline.Engine;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Banner = Emberline.Game.Progression.levelup;

namespace Emberline.Game.Progression;

/// <summary>
/// The experience ring: one dot per point of the level under way, a full circle per level, the level
/// and its points in the middle. Every start rebuilds it from the lifetime total in the store: the
/// points earned before appear at once, the new ones are added one by one with a whistle each.
/// </summary>
/// <remarks>
/// The ring's size M (<see cref="puntiExpMax"/>) is level + 7, and a level holds 8·M points. The dots
/// walk round a square of half-side M, one unit a point, and each walk position is pulled onto the
/// circle of radius M, then scaled to radius 100.
/// </remarks>
public sealed class DrawCirce : Behaviour
{
    /// <summary>Horizontal leg of the last dot, in ring units.</summary>
    internal float cateto1;
    /// <summary>Vertical leg of the last dot.</summary>
    internal float cateto2;
    /// <summary>Template of one dot.</summary>
    public SceneObject? punto;
    /// <summary>Template of a dot container, named "Exp" so that a fresh clone is "Exp(Clone)".</summary>
    public SceneObject? Exp;
    /// <summary>The level-up banner, carrying <see cref="Banner"/>.</summary>
    public SceneObject? levelup;
    internal float x;
    internal float y;
    public TextLabel? textLevel;
    internal float timer;
    /// <summary>M, the ring's size: level + 7 once started.</summary>
    internal int puntiExpMax = 64;
    internal float puntiExp;
    internal int level;
    /// <summary>Points still to be added one by one; the statistics panel writes it before <see cref="starting"/>.</summary>
    public int exp;
    internal int salvaExp;
    /// <summary>An animated count-up has run: level-ups sound and show the banner only then.</summary>
    internal bool Bif;

    // The dot containers this ring has made, so a new start can take away those of the last one.
    private readonly List<SceneObject> _containers = new();

    internal const float PointSeconds = 0.07f;
    /// <summary>Most dots one level's ring holds.</summary>
    internal const int DenseRing = 1024;
    // The angle slot of the last dot drawn on a dense ring; -1 when the ring has none yet.
    private int _lastSlot = -1;

    public override void Start()
    {
        Log.Info(Fmt.F(puntiExp) + "/" + Fmt.I(8 * puntiExpMax));
        Log.Info(Fmt.I(level) + " Livello");
    }

    public override void Update()
    {
        if (exp >= 1)
        {
            Bif = true;
            if (timer < Time)
            {
                timer = Time + PointSeconds;
                Need(Names.Fischiettio).Require<AudioSource>().Play();
                ExpUpdate();
            }
        }
    }

    /// <summary>(Re)builds the ring from the stored total plus <see cref="exp"/>, which is added to the total.</summary>
    public void starting()
    {
        // A second start on the same ring (another game over in the same scene) clears the ring it
        // drew last time and walks from the top of the circle again; otherwise the new ring is drawn
        // over the old one, from where the old walk stopped, and off its circle.
        ClearRing();
        x = 0f;

        Store.SetInt(StoreKeys.Level, 0);
        Store.SetFloat(StoreKeys.LevelPoints, 0f);
        Store.SetInt(StoreKeys.LevelPointsMax, 64);

        loadExpFunction();

        NewContainer().Name = Names.Exp + Fmt.I(puntiExpMax);
        NewContainer().Name = Names.Exp + Fmt.I(puntiExpMax + 1);

        SalvaExpFunction();

        timer = Time + 0.5f;
    }

    /// <summary>Takes the ring away: the current and the spare container with their dots.</summary>
    public void Destroy()
    {
        Bif = false;
        string current = Names.Exp + Fmt.I(puntiExpMax), spare = Names.Exp + Fmt.I(puntiExpMax + 1);
        // Looked up among this ring's own containers, not by a scene lookup: the ring is usually
        // taken away as its panel is hidden, when a lookup by name no longer sees it.
        for (int i = _containers.Count - 1; i >= 0; i--)
        {
            var c = _containers[i];
            if (c.IsDestroyed)
            {
                _containers.RemoveAt(i);
            }
            else if (c.Name == current || c.Name == spare)
            {
                Destroy(c);
                _containers.RemoveAt(i);
            }
        }
    }

    private void ClearRing()
    {
        foreach (var c in _containers)
        {
            if (!c.IsDestroyed)
                Destroy(c);
        }
        _containers.Clear();
        Bif = false;
        _lastSlot = -1;
    }

    private void loadExpFunction()
    {
        level = Store.GetInt(StoreKeys.Level);
        puntiExpMax = Store.GetInt(StoreKeys.LevelPointsMax) / 8;
        puntiExp = Store.GetFloat(StoreKeys.LevelPoints);
        if (puntiExp == 0f)
            level = Store.GetInt(StoreKeys.Level) + 1;
        y = Store.GetInt(StoreKeys.LevelPointsMax) / 8;
    }

    private void SalvaExpFunction()
    {
        salvaExp = exp;
        // The total stops at the largest int instead of wrapping round to a negative one.
        if (Store.HasKey(StoreKeys.Experience))
            Store.SetInt(StoreKeys.Experience, SaturatingAdd(Store.GetInt(StoreKeys.Experience), exp));
        else
            Store.SetInt(StoreKeys.Experience, exp);
        exp = Store.GetInt(StoreKeys.Experience);

        // Which level the total reaches, and how far into it.
        int total = exp;
        if (total > 0)
        {
            var (c, into) = LevelOf(total);
            if (into == 0)
            {
                // Level c - 1 exactly completed: c has just begun.
                Log.Info("livello:" + Fmt.I(c) + " " + Fmt.I(0) + "/" + Fmt.I(8 * (c - 1) + 64));
                Store.SetInt(StoreKeys.Level, c - 1);
                Store.SetFloat(StoreKeys.LevelPoints, 0f);
                Store.SetInt(StoreKeys.LevelPointsMax, 8 * (c - 1) + 64);
            }
            else
            {
                Log.Info("livello:" + Fmt.I(c) + " " + Fmt.I(into) + "/" + Fmt.I(Needs(c)));
                Store.SetInt(StoreKeys.Level, c);
                Store.SetFloat(StoreKeys.LevelPoints, into);
                Store.SetInt(StoreKeys.LevelPointsMax, Needs(c));
            }
        }

        // The points earned before this start are drawn at once, in this frame. The levels they
        // complete would have their dots taken away with their container by the level-up in the same
        // frame, unseen, so the ring goes straight to the last of those levels (one level-up, logged
        // once) and walks only its points; a veteran's total would otherwise walk, log and clone its
        // way through every level here, for seconds.
        int before = total - salvaExp;
        if (before >= 1)
        {
            var (reached, into) = LevelOf(before);
            if (reached > level)
                JumpTo(reached);
            exp = into;
            for (int i = 0; i < into; i++)
                ExpUpdate(show: i == into - 1);
        }

        exp = salvaExp;
    }

    /// <summary>Points level <paramref name="c"/> needs: 64 for level 1, 8 more for each level after.</summary>
    private static int Needs(int c) => 8 * c + 56;

    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// The level a total of points reaches counting from level 1, and the points inside it: level L
    /// begins at (L - 1)(4L + 56) points, so L is the larger root of that quadratic, worked out in
    /// double and settled on the exact integer boundary.
    /// </summary>
    internal static (int Level, int Into) LevelOf(int total)
    {
        if (total <= 0)
            return (1, 0);
        static long Begins(long l) => (l - 1) * (4 * l + 56);
        long c = (long)((-52.0 + Math.Sqrt(2704.0 + 16.0 * (56.0 + total))) / 8.0);
        c = Math.Max(c, 1);
        while (Begins(c + 1) <= total)
            c++;
        while (c > 1 && Begins(c) > total)
            c--;
        return ((int)c, (int)(total - Begins(c)));
    }

    /// <summary>
    /// The fresh ring straight at the start of a later level, as its level-ups one by one would leave
    /// it: the full level's container gone, the spare current, a new spare, the walk at the top.
    /// </summary>
    private void JumpTo(int reached)
    {
        int m = puntiExpMax;
        Destroy(Need(Names.Exp + Fmt.I(m)));
        var current = Need(Names.Exp + Fmt.I(m + 1));
        var spare = NewContainer();
        Log.Info(Fmt.I(8 * (reached + 6)));
        level = reached;
        puntiExpMax = level + 7;
        current.Name = Names.Exp + Fmt.I(puntiExpMax);
        spare.Name = Names.Exp + Fmt.I(puntiExpMax + 1);
        Log.Info(Fmt.I(8 * puntiExpMax));
        puntiExp = 0f;
        Log.Info("levelup! livello:" + Fmt.I(level));
        x = 0f;
        y = puntiExpMax;
        cateto1 = 0f;
        cateto2 = puntiExpMax - 1;
        _lastSlot = -1;
        ShowLevel();
    }

    /// <summary>One point: the next dot round the ring, and a level-up when the circle is full.</summary>
    private void ExpUpdate(bool show = true)
    {
        int m = puntiExpMax;
        float mf = m;
        float s;
        if (x > 0f && y == mf)
        {
            x -= 1f;
            s = x;
            cateto1 = s * 0.25f * 3f;
            cateto2 = MathF.Sqrt(mf * mf - cateto1 * cateto1);
        }
        else if (x > -mf && y == mf)
        {
            x -= 1f;
            s = x;
            cateto1 = s / 3f + s / 3f;
            cateto2 = MathF.Sqrt(mf * mf - cateto1 * cateto1);
        }
        else if (x == -mf && y > -mf)
        {
            y -= 1f;
            s = y;
            cateto2 = s * 0.25f * 3f;
            cateto1 = -MathF.Sqrt(mf * mf - cateto2 * cateto2);
        }
        else if (x < 0f && y == -mf)
        {
            x += 1f;
            s = x;
            cateto1 = s / 3f + s / 3f;
            cateto2 = -MathF.Sqrt(mf * mf - cateto1 * cateto1);
        }
        else if (x < mf && y == -mf)
        {
            x += 1f;
            s = x;
            cateto1 = s * 0.25f * 3f;
            cateto2 = -MathF.Sqrt(mf * mf - cateto1 * cateto1);
        }
        else if (x == mf && y < mf)
        {
            y += 1f;
            s = y;
            cateto2 = s / 3f + s / 3f;
            cateto1 = MathF.Sqrt(mf * mf - cateto2 * cateto2);
        }

        puntiExp += 1f;
        exp -= 1;
        // The label of a point drawn at once is overwritten before anyone sees it, by the next point.
        if (show)
            ShowLevel();
        if (DrawsDot(m))
        {
            var dot = Clone(punto!);
            dot.Transform.SetParent(Need(Names.Exp + Fmt.I(m)).Transform, keepWorld: false);
            float ring = level + 7;
            dot.Transform.LocalPosition = new Vec3(cateto1 / ring * 100f, cateto2 / ring * 100f, 0f);
        }

        if (puntiExp == 8 * m)
        {
            Destroy(Need(Names.Exp + Fmt.I(m)));
            var spare = NewContainer();
            level += 1;
            Log.Info(Fmt.I(8 * puntiExpMax));
            puntiExpMax = level + 7;
            spare.Name = Names.Exp + Fmt.I(puntiExpMax + 1);
            Log.Info(Fmt.I(8 * puntiExpMax));
            puntiExp = 0f;
            Log.Info("levelup! livello:" + Fmt.I(level));
            // The walk is back at the top of the old circle: it goes on from the top of the new one.
            y = puntiExpMax;
            _lastSlot = -1;
            ShowLevel();
            if (Bif)
            {
                Need(Names.LevelupSound).Require<AudioSource>().Play();
                var banner = levelup!;
                banner.SetActive(true);
                banner.Require<Banner>().time = Time + 1f;
            }
        }
    }

    /// <summary>
    /// Whether this point gets a dot of its own. Up to <see cref="DenseRing"/> points a level, every
    /// one; past that the dots, far wider than their spacing, already make one solid arc, and a dot
    /// is made only where the arc reaches a new one of <see cref="DenseRing"/> equal angles round the
    /// circle, so a very high level holds a bounded number of objects and looks the same.
    /// </summary>
    private bool DrawsDot(int m)
    {
        if (8 * m <= DenseRing)
            return true;
        int slot = (int)((MathF.Atan2(cateto2, cateto1) + MathF.PI) / (2f * MathF.PI) * DenseRing);
        if (slot == _lastSlot)
            return false;
        _lastSlot = slot;
        return true;
    }

    private void ShowLevel() =>
        textLevel!.Text = Words.Of(Runtime)[Word.Level] + Fmt.I(level) + "\n\n\n" + Fmt.F(puntiExp) + "/" + Fmt.I(8 * puntiExpMax);

    /// <summary>A fresh clone of the container template under the holder "Exp1", still named "Exp(Clone)".</summary>
    private SceneObject NewContainer()
    {
        var holder = Need(Names.ExpHolder);
        var c = Clone(Exp!);
        c.Transform.SetParent(holder.Transform, keepWorld: false);
        c.Transform.LocalPosition = new Vec3(0f, 0f, 0f);
        _containers.Add(c);
        return c;
    }

    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}
