using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Snake;

/// <summary>
/// A tail segment: records the world position of the piece ahead once per tick in a ring buffer and
/// moves to the entry recorded seven ticks earlier (three in speed mode), turned to face that piece.
/// After a speed power-up it settles back onto the path while its buffer refills.
/// </summary>
public sealed class Chase2 : Behaviour
{
    // Settling directions held in assestamentoPositivo.
    private const int Right = 1, Left = 2, Up = 3, Down = 4;

    internal float ColorBackGroundTimeReturn;
    internal float colorTestaTime;
    internal bool activate;
    internal bool TimerBackGroundReturn;
    internal bool TimerTestaRossa;
    internal bool zok;
    internal bool Assestamento;
    internal bool verticale = true;
    internal bool orizzontale = true;
    internal int kprecedente;
    internal float testvalue;
    internal float valuex;
    internal float valueY;
    internal float delay;
    internal Vec3[] frame = [];
    internal int i;
    internal int k;
    internal bool startmove;
    internal int nframe = 9;
    internal SceneObject? ControlSpeedG;
    internal SceneObject? EndPanel;
    internal float timing = 0.001f;
    internal AudioSource? stish;
    internal AudioSource? endsound;
    internal Sprite? fiamme1;
    internal Sprite? fiamme2;
    public int countCurve;
    public float KYValue;
    public float KxValue;
    internal int assestamentoPositivo;
    internal bool testing;
    internal bool attiva;
    internal bool preambolo;
    public float giusto;

    // The number is read from the name every frame; parsing and the name ahead are redone only when
    // the name string changes, so a steady frame builds no strings.
    private string? _parsedName;
    private float _number;
    private float _aheadNumber = float.NaN;
    private string _aheadName = "";
    // The piece ahead, looked up by name every frame: remembered while the scene's names and structure hold.
    private RememberedFind _ahead;
    // The clock when the segment was made: it is made on the attachment point, which right after the
    // opening zoom may still lie under the head's probe, and a touch that begins there is no hit.
    private float _bornAt = float.NaN;

    public override void Start()
    {
        Owner.Require<SpriteRenderer>().Color = new Rgba(
            Store.GetFloat(StoreKeys.Red), Store.GetFloat(StoreKeys.Green), Store.GetFloat(StoreKeys.Blue), 1f);

        // For the damage rules. The flame images stand outside the grass group, so they are found at
        // every difficulty.
        fiamme1 = Need(Names.Fiamme1).Require<SpriteRenderer>().Sprite;
        fiamme2 = Need(Names.Fiamme2).Require<SpriteRenderer>().Sprite;
        stish = Need(Names.StishSound).Require<AudioSource>();
        endsound = Need(Names.EndSound).Require<AudioSource>();

        // Only looked up here: a missing signal fails the frame hook that reads it, not the start.
        ControlSpeedG = Find(Names.ControlSpeed);
        frame = new Vec3[nframe];
        delay = Time + 0.001f;
        _bornAt = Time;

        float n = Number();
        var marker = Need(Fmt.F(n - 1f) + Names.MarkerSuffix);
        marker.Transform.SetParent(Transform);
        marker.Transform.LocalPosition = new Vec3(0f, 0f, 0f);
        marker.Name = Fmt.F(n) + Names.MarkerSuffix;

        // Segment 1 is burnt by grass like any other, so it gets the whole damage machinery too: the
        // end panel here, the deadlines in every frame. Without them a hurt segment 1 would leave the
        // background red, never be hurt again and, emptying the bar, never end the run.
        zok = n > 1f;
        EndPanel = Need(Names.EndPanelC);
    }

    public override void Update()
    {
        float n = Number();
        if (n != _aheadNumber)
        {
            _aheadNumber = n;
            _aheadName = Fmt.F(n - 1f) + Names.SegmentSuffix;
        }

        float signal = ControlSpeedG!.Transform.LocalPosition.X;
        if (signal == 0f && activate)
        {
            nframe = 9;
            startmove = false;
            activate = false;
            i = 0;
            SpeedEndAnalysis();
            k = 0;
            Assestamento = true;
        }

        if (signal == 1f && !activate)
        {
            startmove = false;
            i = 0;
            k = 0;
            activate = true;
            nframe = 5;
        }

        DamageDeadlines();

        var ahead = _ahead.Find(Owner.Runtime.Scene, _aheadName) ?? Need(_aheadName);
        Vec3 p = ahead.Transform.WorldPosition;
        Vec3 d = p - Transform.WorldPosition;
        // Remembered by the exact vector: a coiled tail's pieces face the same few directions over and over.
        Transform.Rotation = Owner.Runtime.Turns.FacingDegrees(d.X, d.Y);

        if (delay < Time)
        {
            delay = Time + timing;
            frame[i] = p;
            i += 1;
            if (Assestamento)
                SettlingStep(p);
            if (i > nframe - 2)
                startmove = true;
            if (i > nframe - 1)
            {
                i = 0;
                Assestamento = false;
                preambolo = false;
                testing = false;
                assestamentoPositivo = 0;
            }
            if (startmove)
            {
                Transform.LocalPosition = frame[k];
                k += 1;
                if (k > nframe - 1)
                    k = 0;
            }
        }
    }

    /// <summary>
    /// A segment is hurt by the head's self-hit trigger "Coda" and by grass at full flame. While the red
    /// flash of its last hurt shows, it ignores both.
    /// </summary>
    public override void OnTriggerEnter(Trigger other)
    {
        var o = other.Owner;
        string name = o.Name;
        if (name == Names.Coda && !TimerBackGroundReturn && Time != _bornAt)
        {
            o.Name = Names.CodaRotta;
            damaged();
        }
        // After the rule above the other object has a new name and the flash is on, so this one cannot fire too.
        if (o.Name == Names.Erba && !TimerBackGroundReturn)
        {
            var grass = o.Require<SpriteRenderer>();
            if (TestaScript.IsFlame(grass.Sprite, fiamme1, fiamme2) && grass.Color.R == 1f)
                damaged();
        }
    }

    private void damaged()
    {
        stish!.Play();
        Camera.BackgroundColor = TestaScript.Hit;
        ColorBackGroundTimeReturn = Time + 0.01f;
        colorTestaTime = Time + 1f;
        TimerBackGroundReturn = true;
        TimerTestaRossa = true;
        Owner.Require<SpriteRenderer>().Color = TestaScript.Hit;
        HealthBar.NotchOff(Need(Names.HPverde), endsound!, EndPanel!);
    }

    private void DamageDeadlines()
    {
        if (TimerBackGroundReturn && Time > ColorBackGroundTimeReturn)
            EndFlash();
        if (TimerTestaRossa && Time > colorTestaTime)
        {
            // Dark red for the rest of the segment's life.
            Owner.Require<SpriteRenderer>().Color = Scorched;
            TimerTestaRossa = false;
        }
    }

    /// <summary>
    /// The end of a hurt's red flash: the background black again and the probe named "Coda" again. The
    /// game over calls it too, when it stops the segment before the flash's deadline could come.
    /// </summary>
    internal void EndFlash()
    {
        if (!TimerBackGroundReturn)
            return;
        Camera.BackgroundColor = new Rgba(0f, 0f, 0f, 1f);
        if (Find(Names.CodaRotta) is { } coda)
            coda.Name = Names.Coda;
        TimerBackGroundReturn = false;
    }

    internal static readonly Rgba Scorched = new(0.5f, 0f, 0f, 1f);

    /// <summary>
    /// Runs on the buffer as speed mode left it: finds the last direction of travel and whether the
    /// piece ahead has turned a corner since (then this segment must round it, not cut across).
    /// </summary>
    private void SpeedEndAnalysis()
    {
        int k1 = k + 1 >= 5 ? 0 : k + 1;
        int kp = k1 - 1 < 0 ? 4 : k1 - 1;
        k = k1;
        kprecedente = kp;
        Vec3 e1 = frame[k1], ep = frame[kp];
        KYValue = e1.Y;
        KxValue = e1.X;
        valuex = e1.X - ep.X;
        valueY = e1.Y - ep.Y;

        if (valuex == 0f && valueY == 0f)
        {
            Log.Info("problema 0");
            return;
        }
        if (valuex != 0f && valueY != 0f)
            return;

        int dir;
        if (valuex != 0f)
        {
            if (e1.X > ep.X)
            {
                dir = Right;
                testvalue = ep.X - 0.2f;
            }
            else
            {
                dir = Left;
                testvalue = ep.X + 0.2f;
            }
            orizzontale = true;
            verticale = false;
        }
        else
        {
            if (e1.Y > ep.Y)
            {
                dir = Up;
                testvalue = ep.Y - 0.2f;
            }
            else
            {
                dir = Down;
                testvalue = ep.Y + 0.2f;
            }
            verticale = true;
            orizzontale = false;
        }
        assestamentoPositivo = dir;

        bool horizontal = dir is Right or Left;
        // The lead follower carries no Chase2 (so segment 1 finds no curve); a missing piece ahead
        // is a broken chain and fails the hook here.
        if (Need(_aheadName).Get<Chase2>() is not { } ahead)
            return;
        bool turned = horizontal ? ahead.KYValue != e1.Y : ahead.KxValue != e1.X;
        if (!turned || !Store.HasKey(StoreKeys.CountCurve))
            return;
        countCurve = Store.GetInt(StoreKeys.CountCurve) + 1;
        Store.SetInt(StoreKeys.CountCurve, countCurve);
        testing = true;
        if (dir == Right)
        {
            Log.Info(Fmt.I(countCurve));
            Log.Info("Destra");
        }
    }

    /// <summary>One tick of settling, after the record (so i already points past the entry just written).</summary>
    private void SettlingStep(Vec3 p)
    {
        int dir;
        if (orizzontale)
        {
            if (assestamentoPositivo == Right)
                dir = Right;
            else if (assestamentoPositivo == Left)
                dir = Left;
            else
                return;
        }
        else if (verticale)
        {
            if (assestamentoPositivo == Up)
                dir = Up;
            else if (assestamentoPositivo == Down)
                dir = Down;
            else
                return;
        }
        else
        {
            return;
        }

        bool horizontal = dir is Right or Left;
        if (dir is Right or Up)
            testvalue += 0.2f;
        else
            testvalue -= 0.2f;

        string name = Owner.Name;
        if (testing)
        {
            float held = Cross(frame[i], horizontal);
            Store.SetFloat(GiustoKey(), held);
            giusto = held;
            Place(held, horizontal);
            if (dir != Down)
                Log.Info(Fmt.F(Cross(frame[k], horizontal)) + " k curva i " + Fmt.F(Cross(frame[i], horizontal)) + name);
            Log.Info("curva in:" + name);
            testing = false;
            attiva = true;
            preambolo = true;
        }
        else if (preambolo && attiva)
        {
            bool notYet = dir switch
            {
                Right => testvalue < p.X,
                Left => testvalue > p.X,
                Up => testvalue < p.Y,
                _ => testvalue > p.Y,
            };
            if (notYet)
            {
                string key = GiustoKey();
                bool has = Store.HasKey(key);
                float stored = Store.GetFloat(key);
                if (has)
                {
                    Place(stored, horizontal);
                    Log.Info((dir == Down ? "giusto " : "giusto") + name);
                }
                if (dir is Left or Up)
                {
                    Log.Info(Fmt.F(Cross(frame[k], horizontal)) + " k-i " + Fmt.F(Cross(frame[i - 1], horizontal))
                        + " player pref giusto:" + Fmt.F(stored) + "testvaluex=:" + Fmt.F(testvalue));
                }
            }
            else
            {
                SnapOntoNewLine(dir, p, name);
            }
        }
        else if (!preambolo)
        {
            Place(Cross(frame[k], horizontal), horizontal);
            attiva = false;
            if (dir == Down)
                Log.Info("Scendi giu " + name);
        }
    }

    /// <summary>The piece ahead has been reached along the axis of travel: join its new row or column.</summary>
    private void SnapOntoNewLine(int dir, Vec3 p, string name)
    {
        Vec3 l = frame[i - 1];
        Vec3 line = frame[k];
        if (dir is Right or Left)
        {
            if (p.Y < line.Y)
            {
                Transform.LocalPosition = new Vec3(l.X, l.Y + 1.4f, 0f);
            }
            else if (p.Y > line.Y)
            {
                if (dir == Left)
                    Log.Info("verso l'alto frame k.y=" + Fmt.F(line.Y) + name);
                Transform.LocalPosition = new Vec3(l.X, l.Y - 1.4f, 0f);
            }
            else
            {
                return;
            }
            Log.Info("Preambolo:" + name + "   i=" + Fmt.I(i) + "   k=" + Fmt.I(k) + " frame i-1.y=" + Fmt.F(l.Y));
        }
        else
        {
            if (p.X < line.X)
            {
                if (dir == Down)
                    Log.Info("verso il basso frame k.x=" + Fmt.F(line.X) + name);
                Transform.LocalPosition = new Vec3(l.X + 1.4f, l.Y, 0f);
            }
            else if (p.X > line.X)
            {
                if (dir == Down)
                    Log.Info("verso l'alto frame k.x=" + Fmt.F(line.X) + name);
                Transform.LocalPosition = new Vec3(l.X - 1.4f, l.Y, 0f);
            }
            else
            {
                return;
            }
            Log.Info("Preambolo:" + name + "   i=" + Fmt.I(i) + "   k=" + Fmt.I(k) + " frame i-1.x=" + Fmt.F(l.X));
        }
    }

    /// <summary>Sets the local position from the settling coordinate and the cross coordinate c.</summary>
    private void Place(float c, bool horizontal) =>
        Transform.LocalPosition = horizontal ? new Vec3(testvalue, c, 0f) : new Vec3(c, testvalue, 0f);

    private static float Cross(Vec3 v, bool horizontal) => horizontal ? v.Y : v.X;

    private string GiustoKey() => StoreKeys.GiustoPrefix + Fmt.F(Number());

    private float Number()
    {
        string name = Owner.Name;
        if (!ReferenceEquals(name, _parsedName))
        {
            _parsedName = name;
            _number = Fmt.NumberOf(name);
        }
        return _number;
    }

    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}
