using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Content;
using Emberline.Game.Frame;

namespace Emberline.Game.Rules;

/// <summary>
/// The head against burning grass. Met with enough water from the bottles, a flame is put out: a hot
/// one (fully red) costs three bottles, a cool one one bottle. Hot flames put out in quick succession
/// chain into a combo: a rising note, a banner where the flame was and points that double per note.
/// A hot flame met without enough water hurts the head: a red flash, a red head and one notch off the
/// health bar shared with the tail; an empty bar ends the run.
/// </summary>
/// <remarks>
/// The contact only marks a hot flame put out (<see cref="collisione"/>); its points are added by the
/// combo step of the next frame hook, so a flame and its points may fall in different frames.
/// </remarks>
public sealed class TestaScript : Behaviour
{
    /// <summary>Hot flames in one chain before it starts again at the first note.</summary>
    internal const int Notes = 8;

    internal AudioSource? stish;
    internal AudioSource? endsound;
    /// <summary>The red background after a hit is showing; flame contacts are ignored meanwhile.</summary>
    internal bool TimerBackGroundReturn;
    /// <summary>The head shows red after a hit.</summary>
    internal bool TimerTestaRossa;
    internal Sprite? fiamme1;
    internal Sprite? fiamme2;
    internal float ColorBackGroundTimeReturn;
    internal float colorTestaTime;
    internal SceneObject? EndPanel;
    /// <summary>End of the short pause after a flame is put out.</summary>
    internal float reactiveTime;
    /// <summary>Flame contacts are acted on (false during the pause after a put-out).</summary>
    internal bool soccorso;
    /// <summary>A hot flame was put out and its points are still to be added.</summary>
    internal bool collisione;
    /// <summary>A combo chain is running.</summary>
    internal bool combo;
    /// <summary>What is left of the chain's window: 2 after each hot flame, 0.01 less per frame.</summary>
    internal float combotime = 2.5f;
    /// <summary>The chain's points, doubled just before they are added.</summary>
    internal float combomoltiplicatore = 2f;
    internal float timercombo;
    /// <summary>Notes of the current chain, 0 to 8.</summary>
    internal int notecount;
    /// <summary>Cool flames put out in this run.</summary>
    public int Black;

    /// <summary>The colour the head takes back after the red of a hit.</summary>
    internal static readonly Rgba HeadAfterHit = new(0f, 0.5f, 0f, 1f);
    internal static readonly Rgba Hit = new(1f, 0f, 0f, 1f);

    public override void Start()
    {
        stish = Need(Names.StishSound).Require<AudioSource>();
        endsound = Need(Names.EndSound).Require<AudioSource>();
        fiamme1 = Need(Names.Fiamme1).Require<SpriteRenderer>().Sprite;
        fiamme2 = Need(Names.Fiamme2).Require<SpriteRenderer>().Sprite;
        EndPanel = Need(Names.EndPanelC);
    }

    public override void Update()
    {
        if (TimerBackGroundReturn && Time > ColorBackGroundTimeReturn)
        {
            Camera.BackgroundColor = new Rgba(0f, 0f, 0f, 1f);
            if (Find(Names.CodaRotta) is { } coda)
                coda.Name = Names.Coda;
            TimerBackGroundReturn = false;
        }

        if (TimerTestaRossa && Time > colorTestaTime)
        {
            Need(Names.Snake).Require<SpriteRenderer>().Color = HeadAfterHit;
            TimerTestaRossa = false;
        }

        if (reactiveTime < Time)
            soccorso = true;

        startCombo();
    }

    public override void OnTriggerEnter(Trigger other)
    {
        var grass = other.Owner;
        if (grass.Name != Names.Erba || TimerBackGroundReturn)
            return;
        var drawing = grass.Require<SpriteRenderer>();
        if (!IsFlame(drawing.Sprite, fiamme1, fiamme2))
            return;

        var food = Need(Names.Food).Require<food>();
        int w = food.bottle;
        if (drawing.Color.R >= 1f)
        {
            if (w >= 3 && soccorso)
                PutOutHot(grass, food, w);
            else if (w <= 2 && soccorso)
                damaged();
        }
        else if (w >= 1 && soccorso)
        {
            // A cool flame never hurts the head; with no water it is simply passed through.
            Need(Names.Bottle(w)).Require<SpriteRenderer>().Color = food.BottleEmpty;
            soccorso = false;
            reactiveTime = Time + 0.1f;
            Need(Names.ShhhhSound).Require<AudioSource>().Play();
            Black += 1;
            Log.Info(Fmt.I(Black));
            if (Black >= 10)
                Store.SetFloat(StoreKeys.UnlockBlack, 0f);
            var patch = grass.Require<ErbaMove>();
            patch.reset = true;
            patch.restart = true;
            food.bottle -= 1;
        }
    }

    /// <summary>
    /// A grass image counts as a flame only when it is one of the two flame images: a patch that shows
    /// no image is never on fire, even if a flame image could not be found.
    /// </summary>
    internal static bool IsFlame(Sprite? shown, Sprite? flame1, Sprite? flame2) =>
        shown is not null && (ReferenceEquals(shown, flame1) || ReferenceEquals(shown, flame2));

    private void PutOutHot(SceneObject grass, food food, int w)
    {
        for (int i = 0; i < 3; i++)
        {
            Log.Info(Fmt.I(i));
            Need(Names.Bottle(w - i)).Require<SpriteRenderer>().Color = food.BottleEmpty;
        }
        soccorso = false;
        reactiveTime = Time + 0.1f;
        Need(Names.Erba).Require<ErbaMove>().numeroFiamme -= 1;
        Need(Names.ShhhhSound).Require<AudioSource>().Play();

        Store.SetFloat(StoreKeys.FlamesOut, Store.GetFloat(StoreKeys.FlamesOut) + 1f);
        Store.SetInt(StoreKeys.RunFlames, Store.HasKey(StoreKeys.RunFlames) ? Store.GetInt(StoreKeys.RunFlames) + 1 : 1);

        var patch = grass.Require<ErbaMove>();
        patch.reset = true;
        patch.restart = true;

        int k = notecount;
        notecount = k + 1;
        if (k <= 6)
            AddToScore(StoreKeys.FirstNoteScore + k);
        else if (k == 7)
        {
            AddToScore(StoreKeys.FirstNoteScore + 7);
            Store.SetInt(StoreKeys.RunCombos, Store.HasKey(StoreKeys.RunCombos) ? Store.GetInt(StoreKeys.RunCombos) + 1 : 1);
        }
        if (notecount == Notes + 1)
        {
            // A chain past its eighth note starts again at the first.
            AddToScore(StoreKeys.FirstNoteScore);
            notecount = 1;
            combomoltiplicatore = 2f;
        }

        Need(Names.Nota(notecount)).Require<AudioSource>().Play();
        var banner = Need(Names.Combo(notecount));
        banner.Transform.LocalPosition = grass.Transform.LocalPosition;
        banner.Require<ComboFading>().activate = true;

        collisione = true;
        combo = true;
        food.bottle -= 3;
    }

    private void AddToScore(int index)
    {
        string key = StoreKeys.Scores(index);
        Store.SetFloat(key, Store.GetFloat(key) + 1f);
    }

    private void startCombo()
    {
        if (!combo)
            return;

        if (timercombo < Time)
        {
            timercombo -= 0.01f;
            combotime -= 0.01f;
        }

        if (collisione)
        {
            combotime = 2f;
            combomoltiplicatore *= 2f;
            var music = Need(Names.GameMusic).Require<AudioSource>();
            if (StoreKeys.SwitchIn(Store, StoreKeys.Effects) == 0 && !music.Mute)
                music.Mute = true;
            var food = Need(Names.Food).Require<food>();
            food.count += combomoltiplicatore;
            if (food.count > food.highscore)
                food.highscore = food.count;
            Need(Names.Score).Require<TextLabel>().Text = Words.Of(Runtime)[Word.Score] + Fmt.F(food.count * 100f);
            collisione = false;
        }

        if (combotime <= 0f)
        {
            for (int k = notecount; k >= 1; k--)
                Need(Names.Combo(k)).Transform.LocalPosition = ComboFading.Parked;
            if (notecount <= 7)
                Need(Names.Nota(Notes)).Require<AudioSource>().Play();
            notecount = 0;
            combo = false;
            combotime = 2f;
            combomoltiplicatore = 2f;
            var music = Need(Names.GameMusic).Require<AudioSource>();
            if (StoreKeys.SwitchIn(Store, StoreKeys.Music) == 0 && music.Mute)
                music.Mute = false;
        }
    }

    /// <summary>A hit on the head: the flash, the red head, one notch off the shared bar, and the end at an empty bar.</summary>
    private void damaged()
    {
        stish!.Play();
        Camera.BackgroundColor = Hit;
        Need(Names.Snake).Require<SpriteRenderer>().Color = Hit;
        ColorBackGroundTimeReturn = Time + 0.1f;
        colorTestaTime = Time + 1f;
        TimerBackGroundReturn = true;
        TimerTestaRossa = true;
        HealthBar.NotchOff(Need(Names.HPverde), endsound!, EndPanel!);
    }

    /// <summary>Resets the head's rules for a replay: banners parked, chain and flashes cleared, run counters zeroed.</summary>
    public void riprova()
    {
        for (int k = 1; k <= Notes; k++)
            Need(Names.Combo(k)).Require<ComboFading>().setup();
        TimerBackGroundReturn = false;
        TimerTestaRossa = false;
        soccorso = false;
        collisione = false;
        combo = false;
        notecount = 0;
        Black = 0;
        timercombo = 0f;
        combotime = 2.5f;
        combomoltiplicatore = 2f;
        var music = Need(Names.GameMusic).Require<AudioSource>();
        if (StoreKeys.SwitchIn(Store, StoreKeys.Music) == 0 && music.Mute)
            music.Mute = false;
        Store.SetInt(StoreKeys.RunFlames, 0);
        Store.SetInt(StoreKeys.RunCombos, 0);
    }

    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}

/// <summary>The shared health bar "HPverde": ten notches from full, shortened from its right end.</summary>
internal static class HealthBar
{
    public const float FullScaleX = 50f;
    public const float Y = 511f;
    /// <summary>Scale taken off per hit, and how far the bar's centre moves left so its left end stays put.</summary>
    public const float Notch = 5f;
    public const float Shift = 66f;

    /// <summary>One hit: the bar loses a notch; at empty it snaps to (0, 1, 0), plays the end and switches the game over on.</summary>
    public static void NotchOff(SceneObject bar, AudioSource endsound, SceneObject endPanel)
    {
        var t = bar.Transform;
        t.LocalScale = new Vec3(t.LocalScale.X - Notch, 1f, 0f);
        t.LocalPosition = new Vec3(t.LocalPosition.X - Shift, Y, 0f);
        if (t.LocalScale.X <= 0f)
        {
            t.LocalScale = new Vec3(0f, 1f, 0f);
            t.LocalPosition = new Vec3(0f, Y, 0f);
            endsound.Play();
            endPanel.Require<EndPanelC>().Enabled = true;
        }
    }
}
