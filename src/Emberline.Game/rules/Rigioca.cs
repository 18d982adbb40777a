using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Snake;
using Stats = Emberline.Game.Progression.PanelStats;

namespace Emberline.Game.Rules;

/// <summary>
/// The end panel: stores the best score, counts the run's score up with a tick per hundred points,
/// calls out a new best, then opens the statistics panel. <see cref="rigioca"/> puts the arena back
/// for the next run without reloading the scene.
/// </summary>
/// <remarks>Despite its name ("replay"), this is the whole end panel; the replay is only <see cref="rigioca"/>.</remarks>
public sealed class Rigioca : Behaviour
{
    public SceneObject? Snake;
    /// <summary>The lead follower "0_(Clone)" (named as the scene names it; it hides the clone call, which this behaviour never makes).</summary>
    public new SceneObject? Clone;
    /// <summary>The statistics panel, carrying <see cref="Stats"/>.</summary>
    public SceneObject? PanelStats;
    public TextLabel? score2;
    internal float timerScore;
    /// <summary>The score the count-up shows, in points (food units x 100).</summary>
    internal float scoreFittizio;
    internal bool TmScore = true;
    internal bool PanelStatsB;
    /// <summary>The tail-end marker; the number in its name is the tail's length.</summary>
    public SceneObject? ncoda;

    internal const float TickSeconds = 0.05f;

    /// <summary>The first showing of the panel in the scene's life saves a best that combos raised during the run.</summary>
    public override void Start()
    {
        Log.Info(Fmt.I(Store.GetInt(StoreKeys.Difficulty)));
        // An absent difficulty reads as EASY, and so does one outside 0..3: either way the best goes with EASY's.
        Store.SetFloat(StoreKeys.Scores(StoreKeys.DifficultyIn(Store)), Food().highscore);
    }

    public override void Update()
    {
        if (TmScore)
        {
            var f = Food();
            float final = f.count * 100f;
            // A tap (or Enter or Space, for a keyboard player) skips to the final score at the next tick.
            if (Input.PointerButtonDown || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
                scoreFittizio = final - 100f;
            if (timerScore < Time)
            {
                timerScore = Time + TickSeconds;
                if (scoreFittizio < final)
                {
                    scoreFittizio += 100f;
                    Need(Names.Din).Require<AudioSource>().Play();
                }
                // Written at every tick, not only when the shown score moved: a run of 0 points then
                // shows its own 0 instead of the text the last run left on the panel.
                ShowScore(f);
                if (scoreFittizio >= final)
                {
                    TmScore = false;
                    PanelStatsB = true;
                }
            }
        }

        if (PanelStatsB)
        {
            PanelStats!.SetActive(true);
            PanelStats.Require<Stats>().attiva();
            PanelStatsB = false;
        }
    }

    private void ShowScore(food f)
    {
        string key = BestKey();
        // Above the best the run began with: a combo that raised the best as the run ended is a new best too.
        if (f.count > f.highscore || f.count > f.bestAtStart)
        {
            score2!.Text = Words.Of(Runtime)[Word.NewHighscore] + Fmt.F(scoreFittizio);
            // The stored best follows the count-up, never below what it was.
            float shown = scoreFittizio / 100f;
            if (shown > Store.GetFloat(key))
                Store.SetFloat(key, shown);
        }
        else
        {
            // A best that the run's last combo raised (the score is the food's best, not above it). The
            // first showing saved it on start; a later showing, after a replay, would lose it.
            if (f.highscore > Store.GetFloat(key))
                Store.SetFloat(key, f.highscore);
            score2!.Text = Words.Of(Runtime)[Word.Highscore] + Fmt.F(Store.GetFloat(key) * 100f) + Words.Of(Runtime)[Word.ScoreLine] + Fmt.F(scoreFittizio);
        }
    }

    /// <summary>The replay: clears the tail, restores the head, the lead follower, the health bar and the camera, hides the panel.</summary>
    public void rigioca()
    {
        Store.SetFloat(StoreKeys.RunsStarted, Store.GetFloat(StoreKeys.RunsStarted) + 1f);

        // The marker leaves the last segment before the segments go, or it would go with them.
        var marker = ncoda!;
        int n = (int)Fmt.NumberOf(marker.Name);
        marker.Transform.LocalPosition = new Vec3(100f, 0f, 0f);
        marker.Transform.SetParent(Snake!.Transform, keepWorld: true);
        marker.Name = Names.FirstMarker;
        // So does the attachment point. The game over handed it to the lead follower, but a segment
        // grown in the run's last frame attaches a frame after that and takes it over; destroyed with
        // that segment, it would leave the next run's segments and game over nothing to attach to.
        if (Find(Names.Attacco) is { } attacco && attacco.Transform.Parent != Clone!.Transform)
        {
            attacco.Transform.SetParent(Clone.Transform, keepWorld: true);
            attacco.Transform.LocalPosition = new Vec3(0f, 0f, 0f);
        }

        for (int k = n; k >= 1; k--)
        {
            if (Find(Fmt.I(k) + Names.SegmentSuffix) is { } segment)
                Destroy(segment);
        }

        timerScore = 0f;
        scoreFittizio = 0f;
        TmScore = true;
        PanelStatsB = false;
        PanelStats!.SetActive(false);

        Need(Names.HighScoreText).Require<TextLabel>().Text = Words.Of(Runtime)[Word.BestScore] + Fmt.F(Store.GetFloat(BestKey()) * 100f);

        Need(Names.PlaySound).Require<AudioSource>().Play();
        if (Find(Names.CavaRight) is { } cave)
            cave.Require<CavaSpawning>().Enabled = true;

        var health = Need(Names.HPverde).Transform;
        health.LocalScale = new Vec3(50f, 1f, 0f);
        health.LocalPosition = new Vec3(0f, 511f, 0f);
        Camera.BackgroundColor = new Rgba(0f, 0f, 0f, 1f);
        Need(Names.GameMusic).Require<AudioSource>().Play();

        var head = Snake.Require<player>();
        head.Enabled = true;
        head.x = 0f;
        head.y = 0f;
        head.z = 0f;
        head.destra = true;
        head.sinistra = false;
        head.su = false;
        head.giu = false;
        head.powerOn = false;
        head.speed = 0.001f;
        head.distanzaPercorsoPerAzione = 0.2f;
        head.trovaPosizioneMouse = false;
        head.movimentoOrizzontale = head.distanzaPercorsoPerAzione;
        head.movimentoVerticale = 0f;
        head.DirezioneX = 0f;
        head.DirezioneY = 0f;
        head.timeSpeed = 0f;
        head.timerPower = 0f;
        head.countpower = 0f;
        head.yellow = 0;
        // A run that ended during a speed power-up: end it as its own end would, without counting it,
        // or the body starts the next run in speed mode and the stale end counts towards the yellow snake.
        head.ControlSpeed = false;
        var signal = head.GControlSpeed ?? throw new InvalidOperationException("player: no speed signal (GControlSpeed).");
        signal.Transform.LocalPosition = new Vec3(0f, 0f, 0f);

        if (Find(Names.Power) is { } power)
        {
            var bar = power.Transform;
            bar.LocalScale = new Vec3(bar.LocalScale.X, 0f, 0f);
            bar.LocalPosition = new Vec3(bar.LocalPosition.X, -30f, 0f);
        }

        head.tempoTraUnAzione = Time + head.speed;
        Snake.Transform.LocalPosition = new Vec3(0f, 0f, 0f);
        Need(Names.Snake).Require<SpriteRenderer>().Color = new Rgba(
            Store.GetFloat(StoreKeys.Red), Store.GetFloat(StoreKeys.Green), Store.GetFloat(StoreKeys.Blue), 1f);

        Camera.OrthographicSize = 120f;
        head.distCamera = 120f;
        head.cameraZoom = true;
        head.camerTime = 0f;

        var lead = Clone!.Require<Chase>();
        lead.Enabled = true;
        lead.startmove = false;
        lead.activate = false;
        lead.k2 = false;
        lead.k3 = false;
        lead.verticale = true;
        lead.orizzontale = true;
        lead.nframe = 9;
        lead.i = 0;
        lead.k = 0;
        lead.frame = new Vec3[9];

        // The grass comes back under its shared name, each patch made fresh at its next frame.
        if (Find(Names.Erba + Fmt.I(1)) is not null)
        {
            for (int i = 1; i <= Names.GrassPatches; i++)
            {
                if (Find(Names.Erba + Fmt.I(i)) is not { } patch)
                    continue;
                var grass = patch.Require<ErbaMove>();
                grass.numeroFiamme = 0;
                grass.restart = true;
                patch.Name = Names.Erba;
            }
        }

        if (Find(Names.CodaRotta) is { } broken)
            broken.Name = Names.Coda;

        Owner.SetActive(false);
    }

    private string BestKey() => StoreKeys.Scores(StoreKeys.DifficultyIn(Store));

    private food Food() => Need(Names.Food).Require<food>();

    private SceneObject Need(string name) =>
        Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
}
