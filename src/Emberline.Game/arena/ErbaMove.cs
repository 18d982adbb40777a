using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Snake;

namespace Emberline.Game.Arena;

/// <summary>
/// A grass patch and its life: fresh green; from a food count on, its green fades to black; then it
/// ignites, black to red, while the two flame images flicker and its shadow fades out; fully red it
/// burns until something restarts it. The head brushing a patch that is not on fire makes it rustle
/// and sway, and starts its fade over from full green.
/// </summary>
/// <remarks>
/// The patch's own sprite drawing is what the head's and the tail's rules read: a patch is on fire
/// while it shows one of the two flame images, and fully lit when its red is 1 as well.
/// </remarks>
public sealed class ErbaMove : Behaviour
{
    internal Sprite? frame1;
    internal Sprite? frame2;
    internal Sprite? Fiamme1;
    internal Sprite? Fiamme2;
    internal AudioSource? ErbaSound;
    // Never played by the patch.
    internal AudioSource? BackGroundSound;
    /// <summary>A sway is pending.</summary>
    internal bool muovi;
    /// <summary>When the flame images swap next.</summary>
    internal float timeMuoviFiamme;
    /// <summary>Deadline of the next sway.</summary>
    internal float timeMove = 0.1f;
    /// <summary>Deadline of the next colour tick, shared by the fade and the ignition.</summary>
    internal float DCTConfronto;
    /// <summary>The colour tick's period in seconds, and what each tick takes off.</summary>
    internal float DCT = 0.01f;
    /// <summary>Green left, from <see cref="impostaTimecolor"/> down to 0.</summary>
    internal float timeColor;
    internal float impostaTimecolor = 20f;
    /// <summary>Length of the ignition.</summary>
    internal float timerAccensione = 3f;
    /// <summary>Ignition left, from <see cref="timerAccensione"/> down to below 0.</summary>
    internal float timerFiamme;
    /// <summary>The green is fading.</summary>
    internal bool cambiacolore;
    /// <summary>The patch is igniting.</summary>
    internal bool caricaFiamme;
    /// <summary>The flame images alternate.</summary>
    internal bool muoviFiamme;
    /// <summary>Make the patch fresh at its next frame.</summary>
    public bool restart;
    /// <summary>Set with <see cref="restart"/> by a put-out; the restart clears it.</summary>
    public bool reset;
    public bool FiammeNonAttive = true;
    /// <summary>The opening zoom is over and the patch lives; never cleared.</summary>
    public bool gamestarted;
    /// <summary>The food count at which the fade starts.</summary>
    public int valorePartenzaFiamme;
    /// <summary>Flames that reached full red, counted on whichever patch "Erba" finds first.</summary>
    public int numeroFiamme;
    /// <summary>The fade start at the threshold has happened since the last restart.</summary>
    public bool primaPartenza;
    /// <summary>The patch's shadow; only the alpha of its colour changes.</summary>
    public SceneObject? Ombra;

    private SpriteRenderer Drawing => Owner.Require<SpriteRenderer>();

    /// <summary>Offered to the scene: makes the patch fresh at its next frame.</summary>
    public void rigioca() => restart = true;

    public override void Start()
    {
        TakeImages();
        timeColor = impostaTimecolor;
        if (Store.HasKey(StoreKeys.FlameStart))
            valorePartenzaFiamme = Store.GetInt(StoreKeys.FlameStart);
    }

    public override void Update()
    {
        if (Find(Names.Snake) is { } snake && !snake.Require<player>().cameraZoom)
            gamestarted = true;
        if (!gamestarted)
            return;

        var sprite = Drawing;
        if (restart)
        {
            sprite.Sprite = frame2;
            if (StoreKeys.DifficultyIn(Store) == 2)
            {
                cambiacolore = false;
                valorePartenzaFiamme = 10;
            }
            else
            {
                cambiacolore = true;
                valorePartenzaFiamme = 0;
            }
            reset = false;
            caricaFiamme = false;
            muoviFiamme = false;
            TakeImages();
            timeColor = impostaTimecolor;
            sprite.Color = new Rgba(0f, timeColor / impostaTimecolor, 0f, 1f);
            ShadowAlpha(1f);
            restart = false;
            primaPartenza = false;
        }

        if (cambiacolore)
        {
            if (DCTConfronto < Time)
            {
                DCTConfronto = Time + DCT;
                timeColor -= DCT;
                sprite.Color = new Rgba(0f, timeColor / impostaTimecolor, 0f, 1f);
            }
            if (timeColor <= 0f)
            {
                muovi = false;
                cambiacolore = false;
                sprite.Color = new Rgba(0f, 0f, 0f, 1f);
                caricaFiamme = true;
                sprite.Sprite = Fiamme1;
                muoviFiamme = true;
                timerFiamme = timerAccensione;
                timeMuoviFiamme = Time;
                Need(Names.ShhhhSound).Require<AudioSource>().Play();
            }
        }

        if (caricaFiamme)
        {
            if (DCTConfronto < Time)
            {
                DCTConfronto = Time + DCT;
                timerFiamme -= DCT;
                ShadowAlpha(timerFiamme / timerAccensione);
                sprite.Color = new Rgba(1f - timerFiamme / timerAccensione, 0f, 0f, 1f);
            }
            if (timerFiamme < 0f)
            {
                if (Find(Names.Erba) is { } first)
                    first.Require<ErbaMove>().numeroFiamme += 1;
                Store.SetFloat(StoreKeys.FullFlames, Store.GetFloat(StoreKeys.FullFlames) + 1f);
                Need(Names.FuuuuSound).Require<AudioSource>().Play();
                sprite.Color = new Rgba(1f, 0f, 0f, 1f);
                caricaFiamme = false;
            }
        }

        if (muoviFiamme && timeMuoviFiamme < Time)
        {
            // Added to the old value: swaps missed by slow frames are caught up one per frame.
            timeMuoviFiamme += 0.5f;
            if (ReferenceEquals(sprite.Sprite, Fiamme1))
                sprite.Sprite = Fiamme2;
            else if (ReferenceEquals(sprite.Sprite, Fiamme2))
                sprite.Sprite = Fiamme1;
        }

        if (muovi)
        {
            if (FoodCount() > valorePartenzaFiamme)
                cambiacolore = true;
            if (timeMove < Time)
            {
                ErbaSound!.Play();
                timeMove = Time + 0.5f;
                if (ReferenceEquals(sprite.Sprite, frame1))
                {
                    sprite.Sprite = frame2;
                    muovi = false;
                }
                else if (ReferenceEquals(sprite.Sprite, frame2))
                {
                    sprite.Sprite = frame1;
                    muovi = false;
                }
            }
        }

        if (FoodCount() == valorePartenzaFiamme && !primaPartenza)
        {
            cambiacolore = true;
            primaPartenza = true;
        }
    }

    /// <summary>The head brushing the patch.</summary>
    public override void OnTriggerEnter(Trigger other)
    {
        if (other.Owner.Name != Names.Snake)
            return;
        if (!caricaFiamme && !muoviFiamme)
        {
            ShadowAlpha(1f);
            // The fade, if it runs, starts over from full green at its next tick.
            timeColor = impostaTimecolor;
        }
        if (timeColor > 0f)
            muovi = true;
    }

    private void TakeImages()
    {
        frame1 = ImageOf(Names.ErbaImage1);
        frame2 = ImageOf(Names.ErbaImage2);
        Fiamme1 = ImageOf(Names.Fiamme1);
        Fiamme2 = ImageOf(Names.Fiamme2);
        ErbaSound = Need(Names.ErbaSound).Require<AudioSource>();
    }

    private Sprite? ImageOf(string name) => Need(name).Require<SpriteRenderer>().Sprite;

    private void ShadowAlpha(float alpha)
    {
        var shadow = (Ombra ?? throw new InvalidOperationException($"ErbaMove on \"{Owner.Name}\": no shadow (Ombra).")).Require<SpriteRenderer>();
        shadow.Color = shadow.Color.WithAlpha(alpha);
    }

    private float FoodCount() => Need(Names.Food).Require<food>().count;

    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}
