using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Content;
using Emberline.Game.Frame;

namespace Emberline.Game.Rules;

/// <summary>
/// The one food item of the arena, and the keeper of the run's score: the score in food units, the
/// best score of the difficulty, the full bottles and the food eaten. Eating grows the tail, fills a
/// bottle, flashes the head's glow, sends up the hundred-points pop-up and starts the respawn: the food
/// fades out, is put down somewhere off the grass and the caves, waits a moment and comes back swaying.
/// </summary>
public sealed class food : Behaviour
{
    internal float x;
    internal float y;
    // Never assigned: the food's z.
    internal float z;
    internal Vec3 pos;
    /// <summary>The run's score in food units; everything shown is this times 100.</summary>
    public float count;
    /// <summary>The tail segment template; renamed "n_" and cloned once per food eaten.</summary>
    public SceneObject? coda;
    internal float timerGreenSnake;
    public TextLabel? score;
    public TextLabel? score2;
    internal bool activate;
    public SceneObject? ControlSpeed;
    public AudioSource? pop;
    /// <summary>Best score of the chosen difficulty, in food units.</summary>
    public float highscore;
    /// <summary>
    /// The best as the run began. A combo raises <see cref="highscore"/> with the score as it goes, so a
    /// run that ends on one has a score equal to the best, not above it: this says it was a new best.
    /// </summary>
    internal float bestAtStart;
    internal float SpawnCaverneAPunteggio = 5f;
    internal float zwater;
    internal bool respawned = true;
    internal bool zwaterNegative = true;
    internal bool rimbalzowater = true;
    internal float timemovewater;
    internal float scuotiwater;
    /// <summary>Full bottles, 0 to 36; always bottles 1 to <see cref="bottle"/>.</summary>
    public int bottle;
    public SceneObject? centoPunti;
    // Written on eating and reset, read by nothing.
    internal float RespawnTime;
    internal float transparent = 1f;
    internal float RespawnDelay;
    internal bool BoolRespawnTime;
    internal float ycentopunti = -0.5f;
    /// <summary>Tail segments made in this run.</summary>
    public float ncoda;
    /// <summary>The caves have been started in this run.</summary>
    public bool SpawnCaverneAPunteggio2;
    internal float timerbottle = 0.5f;
    internal bool Btimerbottle;
    internal bool Btimerbottle2;
    /// <summary>The head's glow at rest; the colour choice writes it.</summary>
    public Rgba StandardColor;
    /// <summary>Food eaten in this run.</summary>
    public int BottleScore;

    internal const int BottleCount = 36;

    internal static readonly Rgba BottleFull = new(1f, 1f, 1f, 1f);
    internal static readonly Rgba BottleEmpty = new(1f, 0f, 0f, 1f);

    /// <summary>The glow's flash for a stored snake colour (the white snake flashes black, the black one white).</summary>
    internal static bool FlashColour(string colourName, out Rgba colour)
    {
        switch (colourName)
        {
            case "Green": colour = new Rgba(0f, 1f, 0f, 1f); return true;
            case "Yellow": colour = new Rgba(1f, 1f, 0.5f, 1f); return true;
            case "Blue": colour = new Rgba(0f, 0f, 1f, 1f); return true;
            case "Red": colour = new Rgba(1f, 0f, 0f, 1f); return true;
            case "White": colour = new Rgba(0f, 0f, 0f, 1f); return true;
            case "Black": colour = new Rgba(1f, 1f, 1f, 1f); return true;
            default: colour = default; return false;
        }
    }

    public override void Start()
    {
        Owner.Name = Names.Food;

        string bestKey = StoreKeys.Scores(StoreKeys.DifficultyIn(Store));
        LoadBest(Store.HasKey(bestKey) ? Store.GetFloat(bestKey) : 0f);

        SpriteOf(centoPunti, "centoPunti").Color = Rgba.Clear;

        x = Random.Range(-48, 48);
        y = Random.Range(-28, 28);
        pos = new Vec3(x, y, z);
        Required(Names.CerchioAzzurro).Transform.WorldPosition = new Vec3(x, y - 0.3f, z);
        Owner.Transform.WorldPosition = pos;

        respawned = true;
        zwaterNegative = true;
        rimbalzowater = true;
        zwater = 30f;
        timemovewater = 0f;
        scuotiwater = 0f;
        Owner.Transform.Rotation = 30f;

        bottle = 0;
    }

    public override void Update()
    {
        if (activate)
            testaVerde();
        if (BoolRespawnTime)
            transparentFade();
        if (respawned)
            movewater();
    }

    public override void OnTriggerEnter(Trigger other)
    {
        string name = other.Owner.Name;
        if (name == Names.Erba || name == Names.CavaRight || name == Names.CavaLeft)
        {
            // The spot being tried is taken: the next fade call puts the food down again.
            Btimerbottle = false;
            timerbottle = 0.5f;
        }
        if (name != Names.Snake)
            return;

        pop!.Play();
        count += 1f;
        ncoda += 1f;
        BottleScore += 1;

        if (FlashColour(Store.GetString(StoreKeys.ColourName), out var flash))
            SpriteOf(Find(Names.Aura), Names.Aura).Color = flash;
        activate = true;
        timerGreenSnake = Time + 0.5f;

        // The segment finds the one ahead of it by the number in its name, so the template is
        // renamed before every clone.
        var template = coda ?? throw new InvalidOperationException("food: no tail template (coda).");
        template.Name = Fmt.F(ncoda) + "_";
        Clone(template);

        score!.Text = Words.Of(Runtime)[Word.Score] + Fmt.F(count * 100f);

        Store.SetFloat(StoreKeys.FoodEaten, Store.GetFloat(StoreKeys.FoodEaten) + 1f);

        bottiglie();

        SpriteOf(centoPunti, "centoPunti").Color = new Rgba(0f, 0f, 0f, 1f);
        ycentopunti = -0.5f;
        centoPunti!.Transform.LocalPosition = new Vec3(0f, -0.5f, 0f);

        transparent = 1f;
        RespawnTime = Time + 2f;
        BoolRespawnTime = true;
        OwnTrigger().Enabled = false;

        if (count >= SpawnCaverneAPunteggio && !SpawnCaverneAPunteggio2 && Find(Names.CavaRight) is { } cave)
        {
            cave.Require<CavaSpawning>().setting();
            SpawnCaverneAPunteggio2 = true;
        }
    }

    /// <summary>The replay: score, bottles and counters back to zero, the food at a new place at full colour.</summary>
    public void riprova()
    {
        BottleScore = 0;
        Btimerbottle = false;
        Btimerbottle2 = false;
        ncoda = 0f;
        timerbottle = 0.5f;
        count = 0f;

        x = Random.Range(-48, 48);
        y = Random.Range(-28, 28);
        Required(Names.CerchioAzzurro).Transform.WorldPosition = new Vec3(x, y - 0.3f, z);
        pos = new Vec3(x, y, z);
        Owner.Transform.WorldPosition = pos;

        // A respawn under way is dropped; the light-blue circle keeps its transparency until the next
        // food eaten has been through its own respawn.
        BoolRespawnTime = false;
        RespawnTime = 0f;
        transparent = 1f;

        SpriteOf(centoPunti, "centoPunti").Color = Rgba.Clear;
        SpriteOf(Owner, Owner.Name).Color = new Rgba(1f, 1f, 1f, 1f);
        ycentopunti = -0.5f;

        score!.Text = Words.Of(Runtime)[Word.Score] + Fmt.F(count * 100f);

        if (Find(Fmt.I(1) + Names.BottleSuffix) is not null)
        {
            for (int i = 1; i <= bottle; i++)
                SpriteOf(Find(Fmt.I(i) + Names.BottleSuffix), Fmt.I(i) + Names.BottleSuffix).Color = BottleEmpty;
        }
        bottle = 0;

        OwnTrigger().Enabled = true;
        SpawnCaverneAPunteggio2 = false;

        string bestKey = StoreKeys.Scores(StoreKeys.DifficultyIn(Store));
        LoadBest(Store.HasKey(bestKey) ? Store.GetFloat(bestKey) : 0f);
    }

    /// <summary>The stored best of the difficulty, for the run about to begin.</summary>
    internal void LoadBest(float best)
    {
        highscore = best;
        bestAtStart = best;
    }

    private void bottiglie()
    {
        bottle += 1;
        if (bottle > BottleCount)
        {
            // Eating with every bottle full unlocks the blue snake.
            Store.SetInt(StoreKeys.UnlockBlue, 0);
            bottle = BottleCount;
        }
        if (Find(Fmt.I(bottle) + Names.BottleSuffix) is { } b)
            SpriteOf(b, b.Name).Color = BottleFull;
    }

    private void testaVerde()
    {
        if (timerGreenSnake < Time)
        {
            if (Find(Names.Snake) is not null)
                SpriteOf(Find(Names.Aura), Names.Aura).Color = StandardColor;
            activate = false;
        }
    }

    private void movewater()
    {
        if (!(timemovewater < Time))
            return;
        timemovewater = Time + 0.001f;
        var t = Owner.Transform;
        if (zwater <= -30f)
        {
            zwaterNegative = true;
            scuotiwater += 1f;
            zwater += 3f;
            t.Rotation = zwater;
            if (scuotiwater == 2f)
                rimbalzowater = false;
        }
        else if (zwater >= 30f)
        {
            zwaterNegative = false;
            zwater -= 3f;
            t.Rotation = zwater;
            if (!rimbalzowater)
            {
                respawned = false;
                scuotiwater = 0f;
            }
        }
        else if (zwaterNegative)
        {
            zwater += 3f;
            t.Rotation = zwater;
            if (scuotiwater == 2f)
                rimbalzowater = false;
        }
        else
        {
            zwater -= 3f;
            t.Rotation = zwater;
            if (!rimbalzowater)
            {
                respawned = false;
                scuotiwater = 0f;
            }
        }
    }

    // Each block tests the state the blocks before it left: the fade step that reaches 0 lets the
    // placement run in the same call, and the countdown only from the next one.
    private void transparentFade()
    {
        if (transparent > 0f && RespawnDelay < Time)
        {
            transparent -= 0.01f;
            var circle = SpriteOf(Find(Names.CerchioAzzurro), Names.CerchioAzzurro);
            circle.Color = circle.Color.WithAlpha(transparent);
            var own = SpriteOf(Owner, Owner.Name);
            own.Color = new Rgba(1f, 1f, 1f, transparent);
            SpriteOf(centoPunti, "centoPunti").Color = own.Color;
            ycentopunti = 0.5f - transparent;
            centoPunti!.Transform.LocalPosition = new Vec3(0f, ycentopunti, 0f);
            RespawnDelay = Time + 0.01f;
        }

        if (transparent <= 0f && !Btimerbottle)
        {
            // The trigger stays on until the countdown's first step, so a spot on grass or a cave
            // reports itself in the next contact pass.
            OwnTrigger().Enabled = true;
            x = Random.Range(-53, 53);
            y = Random.Range(-31, 31);
            pos = new Vec3(x, y, z);
            Owner.Transform.WorldPosition = pos;
            Required(Names.CerchioAzzurro).Transform.WorldPosition = new Vec3(x, y - 0.3f, z);
            Btimerbottle = true;
        }

        if (transparent <= 0f && RespawnDelay < Time && Btimerbottle && !Btimerbottle2)
        {
            OwnTrigger().Enabled = false;
            RespawnDelay = Time + 0.01f;
            timerbottle -= 0.01f;
            if (timerbottle <= 0f)
                Btimerbottle2 = true;
        }

        if (transparent <= 0f && Btimerbottle2)
        {
            var circle = SpriteOf(Find(Names.CerchioAzzurro), Names.CerchioAzzurro);
            circle.Color = circle.Color.WithAlpha(1f);
            OwnTrigger().Enabled = true;
            SpriteOf(centoPunti, "centoPunti").Color = Rgba.Clear;
            SpriteOf(Owner, Owner.Name).Color = new Rgba(1f, 1f, 1f, 1f);

            zwater = 30f;
            scuotiwater = 0f;
            Owner.Transform.Rotation = 30f;
            respawned = true;
            rimbalzowater = true;

            BoolRespawnTime = false;
            timerbottle = 0.5f;
            Btimerbottle = false;
            Btimerbottle2 = false;
        }
    }

    private Trigger OwnTrigger() => Owner.Require<Trigger>();

    private SceneObject Required(string name) =>
        Find(name) ?? throw new InvalidOperationException($"food: no active object \"{name}\".");

    private static SpriteRenderer SpriteOf(SceneObject? o, string what) =>
        (o ?? throw new InvalidOperationException($"food: no object \"{what}\"."))
            .Get<SpriteRenderer>() ?? throw new InvalidOperationException($"food: \"{what}\" has no sprite drawing.");
}
