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
    // Set on creation and read by nothing.
    internal float suddivisione = 10f;
    internal float raggio = 20f;
    /// <summary>Horizontal leg of the last dot, in ring units.</summary>
    internal float cateto1;
    /// <summary>Vertical leg of the last dot.</summary>
    internal float cateto2;
    internal float areaDelCerchio;
    internal float areaPerFetta;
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
    internal float distanzaDiSpostamento;
    /// <summary>An animated count-up has run: level-ups sound and show the banner only then.</summary>
    internal bool Bif;

    // The dot containers this ring has made, so a new start can take away those of the last one.
    private readonly List<SceneObject> _containers = new();

    internal const float PointSeconds = 0.07f;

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
        if (Store.HasKey(StoreKeys.Experience))
            Store.SetInt(StoreKeys.Experience, Store.GetInt(StoreKeys.Experience) + exp);
        else
            Store.SetInt(StoreKeys.Experience, exp);
        exp = Store.GetInt(StoreKeys.Experience);

        // Which level the total reaches, and how far into it.
        int total = exp;
        int c = 1;
        int r = total;
        while (r > 0)
        {
            int d = 8 * c + 56;
            r -= d;
            if (r < 0)
            {
                Log.Info("livello:" + Fmt.I(c) + " " + Fmt.I(r + d) + "/" + Fmt.I(d));
                Store.SetInt(StoreKeys.Level, c);
                Store.SetFloat(StoreKeys.LevelPoints, r + d);
                Store.SetInt(StoreKeys.LevelPointsMax, d);
            }
            else if (r == 0)
            {
                Log.Info("livello:" + Fmt.I(c + 1) + " " + Fmt.I(0) + "/" + Fmt.I(8 * c + 64));
                Store.SetInt(StoreKeys.Level, c);
                Store.SetFloat(StoreKeys.LevelPoints, 0f);
                Store.SetInt(StoreKeys.LevelPointsMax, 8 * c + 64);
            }
            c += 1;
        }

        // The points earned before this start are drawn at once, in this frame. The dots of the levels
        // this replay completes would go with their container at the level-up in the same frame, unseen,
        // so they are not made: a veteran's total would otherwise clone tens of thousands of dots here.
        exp = total - salvaExp;
        int before = exp;
        int unseen = before - PointsInLastLevel(before);
        for (int i = 0; i < before; i++)
            ExpUpdate(drawDot: i >= unseen);

        exp = salvaExp;
    }

    /// <summary>The points of a total that lie beyond its last completed level, counting from level 1.</summary>
    private static int PointsInLastLevel(int total)
    {
        int c = 1;
        while (total >= 8 * c + 56)
        {
            total -= 8 * c + 56;
            c += 1;
        }
        return total;
    }

    /// <summary>One point: the next dot round the ring, and a level-up when the circle is full.</summary>
    private void ExpUpdate(bool drawDot = true)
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
        // An unseen point's label is overwritten before anyone sees it: by the next point, or by the level-up.
        if (drawDot)
        {
            ShowLevel();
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
