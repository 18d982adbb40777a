using Emberline.Engine;
using Emberline.Game.Content;
using Emberline.Game.Frame;

namespace Emberline.Game.Snake;

/// <summary>The snake's head: stepping, steering, the opening zoom and the speed power-up's bar.</summary>
public sealed partial class player : Behaviour
{
    public float x;
    public float y;
    public float z;
    public float movimentoOrizzontale;
    public float movimentoVerticale;
    public float tempoTraUnAzione;
    public float speed = 0.001f;
    public float distanzaPercorsoPerAzione = 0.2f;
    public float durataSpeed = 5f;
    internal float PosizioneRispettoAlPrimoToccoX;
    internal float PosizioneRispettoAlPrimoToccoY;
    internal float PosizionePrimoToccoX;
    internal float PosizionePrimoToccoY;
    public float DirezioneX;
    public float DirezioneY;
    public bool trovaPosizioneMouse;
    public bool destra = true;
    public bool sinistra;
    public bool su;
    public bool giu;
    public bool powerOn;
    public int yellow;
    internal float presstime;
    public bool ControlSpeed;
    public SceneObject? GControlSpeed;
    public SceneObject? Power;
    public float timeSpeed;
    public float timerPower;
    public float countpower;
    public AudioSource? psciu;
    public AudioSource? muro;
    internal SceneObject? ondar;
    internal SceneObject? ondar1;
    internal SceneObject? ondal;
    internal SceneObject? ondal1;
    public bool cameraZoom = true;
    public float camerTime;
    public float distCamera = 120f;
    internal float timeSec;

    public override void Start()
    {
        ondal = Find(Names.OndaL);
        ondal1 = Find(Names.OndaL1);
        ondar = Find(Names.OndaR);
        ondar1 = Find(Names.OndaR1);
        Owner.Require<BoxTrigger>().Enabled = true;
        Owner.Require<SpriteRenderer>().Color = new Rgba(
            Store.GetFloat(StoreKeys.Red), Store.GetFloat(StoreKeys.Green), Store.GetFloat(StoreKeys.Blue), 1f);

        var label = Need(Names.HighScoreText).Require<TextLabel>();
        string bestKey = StoreKeys.Scores(StoreKeys.DifficultyIn(Store));
        label.Text = Store.HasKey(bestKey) ? Words.Of(Runtime)[Word.BestScore] + Fmt.F(Store.GetFloat(bestKey) * 100f) : "";

        Power!.SetActive(false);
        tempoTraUnAzione = Time + speed;
        movimentoOrizzontale = distanzaPercorsoPerAzione;
        Camera.OrthographicSize = 120f;
    }

    public override void Update()
    {
        if (timeSec < Time)
        {
            timeSec = Time + 1f;
            Store.SetFloat(StoreKeys.SecondsPlayed, Store.GetFloat(StoreKeys.SecondsPlayed) + 1f);
        }

        if (cameraZoom)
        {
            // The head waits for the zoom: nothing below runs until the size is reached.
            if (!(camerTime < Time))
                return;
            distCamera -= 0.8f;
            camerTime = Time + 0.01f;
            Camera.OrthographicSize = distCamera;
            if (distCamera <= 41.47f)
                cameraZoom = false;
            else
                return;
        }

        if (tempoTraUnAzione < Time)
        {
            x += movimentoOrizzontale;
            y += movimentoVerticale;
            Transform.LocalPosition = new Vec3(x, y, z);
            tempoTraUnAzione = Time + speed;
            Face();
        }

        mouseControl();
        keyboardControl();

        if (powerOn && timerPower < Time)
        {
            timerPower = Time + 0.01f;
            countpower = timeSpeed - Time;
            // The divisor is the default length, not durataSpeed: a longer power-up overfills the bar.
            float h = countpower / 5f * 30f;
            var bar = Power!.Transform;
            bar.LocalScale = new Vec3(bar.LocalScale.X, h, 0f);
            bar.LocalPosition = new Vec3(bar.LocalPosition.X, h - 30f, 0f);
        }

        if (ControlSpeed && timeSpeed < Time)
        {
            yellow += 1;
            if (yellow >= 20)
                Store.SetFloat(StoreKeys.UnlockYellow, 0f);

            powerOn = false;
            var bar = Power!.Transform;
            bar.LocalScale = new Vec3(bar.LocalScale.X, 0f, 0f);
            bar.LocalPosition = new Vec3(bar.LocalPosition.X, -30f, 0f);

            GControlSpeed!.Transform.LocalPosition = new Vec3(0f, 0f, 0f);

            distanzaPercorsoPerAzione = 0.2f;
            if (movimentoOrizzontale > 0f)
                movimentoOrizzontale = 0.2f;
            else if (movimentoOrizzontale < 0f)
                movimentoOrizzontale = -0.2f;
            else if (movimentoVerticale > 0f)
                movimentoVerticale = 0.2f;
            else if (movimentoVerticale < 0f)
                movimentoVerticale = -0.2f;

            ControlSpeed = false;
        }
    }

    /// <summary>Swipe steering: the pointer's travel since the anchor picks the turn.</summary>
    private void mouseControl()
    {
        var input = Input;
        if (input.PointerButtonDown)
        {
            presstime = Time + 0.01f;
            PosizionePrimoToccoX = input.PointerX;
            PosizionePrimoToccoY = input.PointerY;
            trovaPosizioneMouse = true;
        }

        if (input.PointerButtonUp)
        {
            trovaPosizioneMouse = false;
            return;
        }

        if (!trovaPosizioneMouse)
            return;

        PosizioneRispettoAlPrimoToccoX = input.PointerX;
        PosizioneRispettoAlPrimoToccoY = input.PointerY;
        DirezioneX = PosizioneRispettoAlPrimoToccoX - PosizionePrimoToccoX;
        DirezioneY = PosizioneRispettoAlPrimoToccoY - PosizionePrimoToccoY;
        float ax = Math.Abs(DirezioneX), ay = Math.Abs(DirezioneY);

        if (ax > ay && ax > 3f)
        {
            if (DirezioneX > 0f)
                RequestRight();
            else if (DirezioneX < 0f)
                RequestLeft();
        }

        if (ax < ay && ay > 3f)
        {
            if (DirezioneY > 0f)
                RequestUp();
            else if (DirezioneY < 0f)
                RequestDown();
        }

        // While frames come close together the anchor trails the pointer by one frame, so a swipe is
        // the last frame's movement; after a long frame it stays put until the next press.
        if (presstime > Time)
        {
            PosizionePrimoToccoX = PosizioneRispettoAlPrimoToccoX;
            PosizionePrimoToccoY = PosizioneRispettoAlPrimoToccoY;
            presstime = Time + 0.1f;
        }
    }

    /// <summary>Arrow keys, in a fixed order, so with two keys in one frame the later accepted one wins.</summary>
    private void keyboardControl()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Right))
            RequestRight();
        if (input.GetKeyDown(Key.Left))
            RequestLeft();
        if (input.GetKeyDown(Key.Up))
            RequestUp();
        if (input.GetKeyDown(Key.Down))
            RequestDown();
    }

    // Turn requests. A turn straight back along the axis of travel is refused; the comparisons are
    // exact, which holds because the movement fields are only ever set to +d, -d or 0.
    private void RequestRight()
    {
        float d = distanzaPercorsoPerAzione;
        if (movimentoOrizzontale == -d)
            return;
        movimentoOrizzontale = d;
        movimentoVerticale = 0f;
        SetFlags(right: true, left: false, up: false, down: false);
    }

    private void RequestLeft()
    {
        float d = distanzaPercorsoPerAzione;
        if (movimentoOrizzontale == d)
            return;
        movimentoOrizzontale = -d;
        movimentoVerticale = 0f;
        SetFlags(right: false, left: true, up: false, down: false);
    }

    private void RequestUp()
    {
        float d = distanzaPercorsoPerAzione;
        if (movimentoVerticale == -d)
            return;
        movimentoVerticale = d;
        movimentoOrizzontale = 0f;
        SetFlags(right: false, left: false, up: true, down: false);
    }

    private void RequestDown()
    {
        float d = distanzaPercorsoPerAzione;
        if (movimentoVerticale == d)
            return;
        movimentoVerticale = -d;
        movimentoOrizzontale = 0f;
        SetFlags(right: false, left: false, up: false, down: true);
    }

    /// <summary>
    /// Turns the head (its sprite is drawn pointing along +x) to its direction of travel. Only the
    /// picture cares: the head's trigger is a square and its children sit on its centre.
    /// </summary>
    private void Face()
    {
        if (movimentoOrizzontale > 0f)
            Transform.Rotation = 0f;
        else if (movimentoOrizzontale < 0f)
            Transform.Rotation = 180f;
        else if (movimentoVerticale > 0f)
            Transform.Rotation = 90f;
        else if (movimentoVerticale < 0f)
            Transform.Rotation = -90f;
    }

    private void SetFlags(bool right, bool left, bool up, bool down)
    {
        destra = right;
        sinistra = left;
        su = up;
        giu = down;
    }

    /// <summary>An active object the step cannot go on without (a missing one skips the rest of the hook).</summary>
    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}
