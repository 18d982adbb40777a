using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Arena;

/// <summary>
/// The two cave mouths: their places, the rounds and the round clock. Lives on "Cava_Right", whose
/// own position and scale are the right mouth's; "Cava_Left" is found by name.
/// </summary>
public sealed class CavaSpawning : Behaviour
{
    internal float time;
    // The right mouth's places; the left mouth stands on their mirror images through the origin.
    internal float[] x = [50f, 50f, 15f, 15f, 30f, 30f, 30f, 40f, 20f, 20f];
    internal float[] y = [30f, -30f, 30f, -30f, -15f, 15f, 0f, 0f, 20f, -20f];
    internal Vec3[] pos = [];
    internal Vec3[] posOpposto = [];
    internal int random;
    internal int randomprec;
    internal int random2;
    internal int randomprec2;
    internal float scarica;
    internal float timing = 10f;
    internal TextLabel? Round;
    internal float cavesize = 15f;
    internal float nRound = 1f;
    internal SceneObject? ondal;
    internal SceneObject? ondal1;
    internal SceneObject? ondar1;
    internal SceneObject? ondar;
    internal SceneObject? Ombra1;
    internal SceneObject? Ombra2;
    internal bool settet;
    public bool stopping;
    public bool attesadiripartenza;
    public bool parti = true;
    internal float temporimasto;

    public override void Update()
    {
        if (stopping)
        {
            stopping = false;
            attesadiripartenza = true;
            if (!parti)
                return;
        }
        else if (attesadiripartenza)
        {
            if (!parti)
                return;
        }
        else if (!parti)
        {
            time = temporimasto + Time;
            parti = true;
        }

        if (!settet)
            return;

        if (time < Time)
            EndRound();

        scarica = time - Time;
        float f = scarica / timing;

        // The bar is optional: a scene without it still has rounds.
        if (Find(Names.Caricamento) is { } bar)
        {
            bar.Transform.LocalScale = new Vec3(50f * f, 0.2f, 0f);
            bar.Transform.LocalPosition = new Vec3(50f * f - 50f, 37.3f, 0f);
        }

        // Grow over the first 30 % of the round, hold, shrink over the last 30 %: a mouth is closed at
        // the moment it jumps.
        float s;
        if (f > 0.7f)
            s = cavesize * (1f - f);
        else if (f < 0.3f)
            s = cavesize * f;
        else
            return;
        Find(Names.CavaLeft)!.Transform.LocalScale = new Vec3(s, s, 0f);
        Transform.LocalScale = new Vec3(s, s, 0f);
    }

    private void EndRound()
    {
        Held(ondal, Names.OndaL).Require<SpriteRenderer>().Enabled = false;
        Held(ondal1, Names.OndaL1).Require<SpriteRenderer>().Enabled = false;
        Held(ondar1, Names.OndaR1).Require<SpriteRenderer>().Enabled = false;
        Held(ondar, Names.OndaR).Require<SpriteRenderer>().Enabled = false;
        ondar!.Require<onda>().Enabled = false;
        ondal!.Require<onda>().Enabled = false;

        nRound += 1f;
        Held(Round?.Owner, Names.NRound);
        Round!.Text = Fmt.F(nRound);
        time = Time + timing;

        // Each mouth is compared with its own previous place only: the two may land on the same index.
        randomprec = random;
        do
            random = Random.Range(0, x.Length);
        while (random == randomprec);
        Transform.LocalPosition = pos[random];

        randomprec2 = random2;
        do
            random2 = Random.Range(0, x.Length);
        while (random2 == randomprec2);
        Find(Names.CavaLeft)!.Transform.LocalPosition = posOpposto[random2];
    }

    /// <summary>Shows both mouths on their first places and starts the first round.</summary>
    public void setting()
    {
        ondal = Find(Names.OndaL);
        ondal1 = Find(Names.OndaL1);
        ondar = Find(Names.OndaR);
        ondar1 = Find(Names.OndaR1);
        Round = Find(Names.NRound)!.Require<TextLabel>();
        Ombra1 = Find(Names.Ombra1);
        Ombra2 = Find(Names.Ombra2);

        pos = new Vec3[x.Length];
        posOpposto = new Vec3[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            pos[i] = new Vec3(x[i], y[i], 0f);
            posOpposto[i] = new Vec3(-x[i], -y[i], 0f);
        }

        time = Time + timing;

        var left = Find(Names.CavaLeft)!;
        Owner.Require<SpriteRenderer>().Enabled = true;
        left.Require<SpriteRenderer>().Enabled = true;
        Owner.Require<PolygonTrigger>().Enabled = true;
        left.Require<PolygonTrigger>().Enabled = true;
        Ombra1!.Require<SpriteRenderer>().Enabled = true;
        Ombra2!.Require<SpriteRenderer>().Enabled = true;

        random = randomprec = Random.Range(0, x.Length);
        random2 = randomprec2 = Random.Range(0, x.Length);

        Transform.LocalPosition = pos[random];
        left.Transform.LocalPosition = posOpposto[random2];

        settet = true;
    }

    /// <summary>
    /// Freezes the round clock, the bar and the mouth sizes with the time that is left; the round goes on
    /// once the resume contact (<see cref="ripartiCava"/>) has cleared the wait.
    /// </summary>
    public void ferma()
    {
        temporimasto = time - Time;
        stopping = true;
        parti = false;
    }

    /// <summary>Puts the caves back as they were before <see cref="setting"/>: hidden, round 1, clock idle.</summary>
    public void Rigioca()
    {
        nRound = 1f;
        stopping = false;
        attesadiripartenza = false;
        parti = true;
        temporimasto = 0f;
        Find(Names.NRound)!.Require<TextLabel>().Text = Fmt.F(nRound);
        settet = false;
        Owner.Require<SpriteRenderer>().Enabled = false;
        // The round bar waits empty for the next run's first round, not at the fill the last run left.
        if (Find(Names.Caricamento) is { } bar)
        {
            bar.Transform.LocalScale = new Vec3(0f, 0.2f, 0f);
            bar.Transform.LocalPosition = new Vec3(-50f, 37.3f, 0f);
        }

        if (Find(Names.Ombra1) is not null)
        {
            Find(Names.Ombra1)!.Require<SpriteRenderer>().Enabled = false;
            Find(Names.Ombra2)!.Require<SpriteRenderer>().Enabled = false;
            var left = Find(Names.CavaLeft)!;
            left.Require<SpriteRenderer>().Enabled = false;
            Owner.Require<PolygonTrigger>().Enabled = false;
            left.Require<PolygonTrigger>().Enabled = false;
        }

        HideWave(ondal, blinking: true);
        HideWave(ondal1, blinking: false);
        HideWave(ondar1, blinking: false);
        HideWave(ondar, blinking: true);
    }

    // The round end needs the objects that setting() found; one destroyed since then is as missing as
    // one never found, and writing to its leftover parts would hide the fault.
    private static SceneObject Held(SceneObject? held, string name) =>
        held is { IsDestroyed: false }
            ? held
            : throw new InvalidOperationException($"CavaSpawning: no object \"{name}\" for the round end.");

    private static void HideWave(SceneObject? wave, bool blinking)
    {
        if (wave is null || wave.IsDestroyed)
            return;
        wave.Require<SpriteRenderer>().Enabled = false;
        if (blinking)
            wave.Require<onda>().Enabled = false;
    }
}
