using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Art;
using Emberline.Tests.Rules;

namespace Emberline.Tests.Arena;

/// <summary>The life of a grass patch in the whole scene: fade, ignition, flames, sway and restart.</summary>
public class GrassTests
{
    private static readonly Rgba Green = new(0f, 1f, 0f, 1f);

    private static int StepsUntil(FireRun run, Func<bool> done, int limit)
    {
        for (int n = 1; n <= limit; n++)
        {
            run.Game.Step();
            if (done())
                return n;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {limit} frames");
    }

    [Fact]
    public void Grass_fades_for_2000_ticks_ignites_for_301_and_then_burns_at_full_red()
    {
        // With no stored start the patches start at food count 0, so the fade begins with the run.
        var run = new FireRun();
        var patch = run.Patch(0);
        var life = FireRun.Life(patch);
        var drawing = FireRun.Drawing(patch);
        var shadow = life.Ombra!.Get<SpriteRenderer>()!;
        Assert.True(life.gamestarted && life.cambiacolore && life.primaPartenza, "the fade should have begun at the end of the zoom");

        StepsUntil(run, () => life.caricaFiamme, 3000);
        Assert.Equal(new Rgba(0f, 0f, 0f, 1f), drawing.Color);
        Assert.Same(FireArt.Fiamme1, drawing.Sprite);
        Assert.Equal(11, run.Plays("ShhhhSound"));
        Assert.Equal(1f, shadow.Color.A);

        int ticksSeen = 0;
        float redAt300 = -1f;
        while (!(drawing.Color.R >= 1f))
        {
            run.Game.Step();
            ticksSeen++;
            if (ticksSeen == 300)
                redAt300 = drawing.Color.R;
            Assert.True(ticksSeen <= 400, "the ignition should end");
        }
        Assert.Equal(301, ticksSeen);
        Assert.True(redAt300 > 0.999f && redAt300 < 1f, $"red just under 1 at the 300th tick, was {redAt300}");
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), drawing.Color);
        Assert.False(life.caricaFiamme);
        Assert.True(life.muoviFiamme);
        Assert.True(shadow.Color.A <= 0f, $"the shadow should have faded out, alpha {shadow.Color.A}");
        Assert.Equal(11f, run.Store.GetFloat("Punteggi5"));
        Assert.Equal(11, run.Plays("FuuuuSound"));
        // Every patch reached full flame in the same frame and counted it on the first one.
        Assert.Equal(11, life.numeroFiamme);
        Assert.All(run.Patches.Skip(1), p => Assert.Equal(0, FireRun.Life(p).numeroFiamme));

        // Burning holds.
        run.Game.Step(600);
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), drawing.Color);
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }

    [Fact]
    public void The_flames_heart_follows_the_patchs_image_and_heat()
    {
        var run = new FireRun();
        var patch = run.Patch(5);
        var life = FireRun.Life(patch);
        var drawing = FireRun.Drawing(patch);
        var heart = patch.Transform.Children.Select(t => t.Owner.Get<SpriteRenderer>()!).Single(r => r.Owner.Get<FlameHeart>() is not null);
        Assert.Equal(0f, heart.Color.A);
        StepsUntil(run, () => life.caricaFiamme && drawing.Color.R >= 0.5f, 3000);
        Assert.InRange(heart.Color.A, 0.24f, 0.27f);
        StepsUntil(run, () => drawing.Color.R >= 1f, 400);
        for (int f = 0; f < 40; f++)
        {
            run.Game.Step();
            Assert.Same(ReferenceEquals(drawing.Sprite, FireArt.Fiamme1) ? FireArt.FlameHeart1 : FireArt.FlameHeart2, heart.Sprite);
            Assert.Equal(1f, heart.Color.A);
        }
        life.rigioca();
        run.Game.Step();
        Assert.Equal(0f, heart.Color.A);
    }

    [Fact]
    public void The_fade_takes_exactly_2000_ticks()
    {
        var run = new FireRun();
        var life = FireRun.Life(run.Patch(3));
        int frames = StepsUntil(run, () => life.caricaFiamme, 3000);
        // The zoom's last frame started the fade without a tick; one tick in each frame since.
        Assert.Equal(2000, frames);
    }

    [Fact]
    public void Flames_swap_one_frame_after_ignition_then_every_half_second()
    {
        var run = new FireRun();
        var patch = run.Patch(0);
        var life = FireRun.Life(patch);
        var drawing = FireRun.Drawing(patch);
        StepsUntil(run, () => life.caricaFiamme, 3000);
        Assert.Same(FireArt.Fiamme1, drawing.Sprite);
        run.Game.Step();
        Assert.Same(FireArt.Fiamme2, drawing.Sprite);
        var swaps = new List<int>();
        var last = drawing.Sprite;
        for (int f = 1; f <= 120; f++)
        {
            run.Game.Step();
            if (!ReferenceEquals(drawing.Sprite, last))
            {
                swaps.Add(f);
                last = drawing.Sprite;
            }
        }
        Assert.Equal([30, 60, 90, 120], swaps);
    }

    [Fact]
    public void Brushing_a_fading_patch_refills_its_green_and_sways_it_once_per_half_second()
    {
        var run = new FireRun();
        var patch = run.Patch(2);
        var life = FireRun.Life(patch);
        var drawing = FireRun.Drawing(patch);
        run.Game.Step(300);
        Assert.True(drawing.Color.G < 0.9f);

        int rustles = run.Plays("ErbaSound");
        run.Touch(patch);
        // The touch refilled the green; the next tick shows it a tick below full.
        run.Game.Step();
        Assert.InRange(drawing.Color.G, 0.998f, 1f);
        Assert.Same(FireArt.Erba2, drawing.Sprite);
        Assert.Equal(rustles + 1, run.Plays("ErbaSound"));

        // A second brush within half a second sways only once its deadline has passed.
        run.Touch(patch);
        Assert.Same(FireArt.Erba2, drawing.Sprite);
        StepsUntil(run, () => ReferenceEquals(drawing.Sprite, FireArt.Erba1), 40);
        Assert.Equal(rustles + 2, run.Plays("ErbaSound"));
        Assert.False(life.muovi);
    }

    [Fact]
    public void Brushing_a_burning_patch_changes_nothing()
    {
        var run = new FireRun();
        var patch = run.Patch(0);
        var life = FireRun.Life(patch);
        StepsUntil(run, () => FireRun.Drawing(patch).Color.R >= 1f, 3000);
        var shadow = life.Ombra!.Get<SpriteRenderer>()!;
        run.Food.bottle = 0;
        run.Touch(patch);
        run.Game.Step(40);
        Assert.True(life.timeColor <= 0f);
        Assert.False(life.muovi);
        Assert.True(shadow.Color.A <= 0f);
        Assert.Equal(0, run.Plays("ErbaSound"));
    }

    [Theory]
    // HARD: a restarted patch stays fresh while the food count is not 10 ...
    [InlineData(2, 12f, false)]
    // ... and starts fading at the first frame the count is exactly 10.
    [InlineData(2, 10f, true)]
    // Every other difficulty: a restarted patch fades at once.
    [InlineData(3, 12f, true)]
    [InlineData(0, 0f, true)]
    public void A_restart_makes_the_patch_fresh_and_starts_its_fade_by_difficulty(int difficulty, float count, bool fading)
    {
        var run = new FireRun(difficulty);
        var patch = run.Patch(1);
        var life = FireRun.Life(patch);
        StepsUntil(run, () => life.muoviFiamme, 3000);
        run.Food.count = count;
        life.rigioca();
        run.Game.Step();
        var drawing = FireRun.Drawing(patch);
        Assert.Same(FireArt.Erba2, drawing.Sprite);
        Assert.Equal(fading, life.cambiacolore);
        // Full green; a fade already running from the restart has had its first tick in the same frame,
        // while the threshold at HARD only starts it at the end of the frame.
        Assert.Equal(fading && difficulty != 2 ? 0.9995f : 1f, drawing.Color.G, 4);
        Assert.Equal(1f, life.Ombra!.Get<SpriteRenderer>()!.Color.A);
        Assert.False(life.muoviFiamme || life.caricaFiamme || life.restart || life.reset);
        Assert.Equal(difficulty == 2 ? 10 : 0, life.valorePartenzaFiamme);
    }

    [Fact]
    public void At_hard_a_fresh_patch_starts_fading_when_the_head_brushes_it_above_the_start_count()
    {
        var run = new FireRun(2);
        var patch = run.Patch(4);
        var life = FireRun.Life(patch);
        life.rigioca();
        run.Food.count = 11f;
        run.Game.Step(30);
        Assert.False(life.cambiacolore);
        run.Touch(patch);
        run.Game.Step();
        Assert.True(life.cambiacolore);
        Assert.Equal(Green.G, FireRun.Drawing(patch).Color.G, 2);
    }

    [Fact]
    public void The_stored_start_count_holds_the_fade_back_and_nothing_lives_before_the_zoom_ends()
    {
        var store = new MemoryStore();
        store.SetInt("valorePartenzaDiFiamma", 9);
        var run = new FireRun(2, store);
        var life = FireRun.Life(run.Patch(0));
        Assert.Equal(9, life.valorePartenzaFiamme);
        Assert.False(life.cambiacolore);
        run.Food.count = 9f;
        run.Game.Step();
        Assert.True(life.cambiacolore && life.primaPartenza);

        // A fresh scene, still zooming: the patches wait.
        var early = Emberline.Game.Scene.SampleScene.StartHeadless(new Emberline.Game.Scene.HeadlessOptions { QuickStart = true });
        FireRun.WithoutSettingsStart(early);
        early.Step(50);
        var waiting = early.Find("Erba")!.Get<ErbaMove>()!;
        Assert.False(waiting.gamestarted || waiting.cambiacolore);
    }
}
