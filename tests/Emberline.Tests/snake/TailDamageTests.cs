using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Snake;

namespace Emberline.Tests.Snake;

/// <summary>
/// Tail segments hurt by the head's self-hit trigger and by grass at full flame. The hurting objects
/// are small stand-ins put onto the segment, so each contact begins exactly when the test says.
/// </summary>
public class TailDamageTests
{
    private static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    private sealed class Tail
    {
        public readonly SnakeRun Run;
        public readonly SceneObject[] Segments;

        public Tail(int segments = 4)
        {
            Run = new SnakeRun().PastZoom();
            Run.Game.Step(10);
            Segments = new SceneObject[segments + 1];
            for (int n = 1; n <= segments; n++)
            {
                Segments[n] = Run.Grow(n);
                Run.Game.Step(8);
            }
            Run.Game.Step(20);
        }

        public Runtime Game => Run.Game;
        public SceneObject Bar => Game.Find(Names.HPverde)!;
        public Rgba Background => Game.Camera!.BackgroundColor;
        public bool EndPanelOn => Game.Find(Names.EndPanelC)!.Get<EndPanelC>()!.Enabled;
        /// <summary>The game over has run: it shows the end panel.</summary>
        public bool EndShown => Game.Scene.FindIncludingInactive(Names.EndPanel)!.ActiveSelf;
        public Rgba Colour(int n) => Segments[n].Get<SpriteRenderer>()!.Color;

        /// <summary>A trigger under this name, parked far away until <see cref="Hit"/> brings it.</summary>
        public SceneObject Hurter(string name, Sprite? image = null, float red = 1f)
        {
            var o = Game.Scene.Create(name);
            o.Transform.LocalPosition = new Vec3(300f, 300f, 0f);
            o.Add(new SpriteRenderer { Sprite = image, Color = new Rgba(red, 0f, 0f, 1f), Enabled = false });
            o.Add(new BoxTrigger(0.3f, 0.3f));
            Game.Step();
            return o;
        }

        /// <summary>
        /// Puts the object on segment n for the next frame's contact pass, then parks it again (the park
        /// shows at the pass after, so a contact with the same segment needs a frame in between).
        /// </summary>
        public void Hit(SceneObject hurter, int n)
        {
            hurter.Transform.LocalPosition = Segments[n].Transform.WorldPosition;
            Game.Step();
            hurter.Transform.LocalPosition = new Vec3(300f, 300f, 0f);
        }
    }

    public enum Hurter { Coda, HotFlame1, HotFlame2, WarmFlame, GrassImage, NoImage, OtherName }

    [Theory]
    [InlineData(Hurter.Coda, true)]
    [InlineData(Hurter.HotFlame1, true)]
    [InlineData(Hurter.HotFlame2, true)]
    // A flame at red 0.99 is not at full flame yet.
    [InlineData(Hurter.WarmFlame, false)]
    // Only the two flame images burn, whatever the colour; no image at all never matches.
    [InlineData(Hurter.GrassImage, false)]
    [InlineData(Hurter.NoImage, false)]
    [InlineData(Hurter.OtherName, false)]
    public void A_segment_is_hurt_by_the_self_hit_trigger_and_by_grass_at_full_flame_only(Hurter kind, bool hurts)
    {
        var tail = new Tail();
        var o = kind switch
        {
            Hurter.Coda => tail.Hurter("Coda"),
            Hurter.HotFlame1 => tail.Hurter("Erba", FireArt.Fiamme1),
            Hurter.HotFlame2 => tail.Hurter("Erba", FireArt.Fiamme2),
            Hurter.WarmFlame => tail.Hurter("Erba", FireArt.Fiamme1, 0.99f),
            Hurter.GrassImage => tail.Hurter("Erba", FireArt.Erba1),
            Hurter.NoImage => tail.Hurter("Erba"),
            _ => tail.Hurter("Erba7", FireArt.Fiamme1),
        };
        var before = tail.Colour(3);
        int hisses = tail.Game.Audio.PlayCount("stishsound");
        tail.Hit(o, 3);
        if (hurts)
        {
            Assert.Equal(Red, tail.Colour(3));
            Assert.Equal(Red, tail.Background);
            Assert.Equal(new Vec3(45f, 1f, 0f), tail.Bar.Transform.LocalScale);
            Assert.Equal(new Vec3(-66f, 511f, 0f), tail.Bar.Transform.LocalPosition);
            Assert.Equal(hisses + 1, tail.Game.Audio.PlayCount("stishsound"));
            if (kind == Hurter.Coda)
                Assert.Equal("CodaRotta", o.Name);
        }
        else
        {
            Assert.Equal(before, tail.Colour(3));
            Assert.Equal(50f, tail.Bar.Transform.LocalScale.X);
            Assert.Equal(hisses, tail.Game.Audio.PlayCount("stishsound"));
        }
        Assert.False(tail.Game.Log.HasErrors, tail.Run.LogText);
    }

    [Theory]
    [InlineData(3)]
    // Segment 1 gets the same machinery as the others: the flash ends, it can be hurt again.
    [InlineData(1)]
    public void A_hurt_segment_ignores_contacts_until_its_flash_has_ended_then_can_be_hurt_again(int n)
    {
        var tail = new Tail();
        var coda = tail.Hurter("Coda");
        var flame = tail.Hurter("Erba", FireArt.Fiamme1);
        tail.Hit(coda, n);
        Assert.Equal(45f, tail.Bar.Transform.LocalScale.X);
        Assert.Equal("CodaRotta", coda.Name);

        // The same frame's deadline has not passed yet: a contact now is ignored.
        tail.Hit(flame, n);
        Assert.Equal(45f, tail.Bar.Transform.LocalScale.X);
        // That frame's deadline step (0.01 s later) gave the background and the name back.
        Assert.Equal(new Rgba(0f, 0f, 0f, 1f), tail.Background);
        Assert.Equal("Coda", coda.Name);

        tail.Game.Step();
        tail.Hit(flame, n);
        Assert.Equal(40f, tail.Bar.Transform.LocalScale.X);
        Assert.Equal(Red, tail.Colour(n));

        // Dark red a second after the last hurt, for good.
        tail.Game.Step(61);
        Assert.Equal(new Rgba(0.5f, 0f, 0f, 1f), tail.Colour(n));
        tail.Game.Step(120);
        Assert.Equal(new Rgba(0.5f, 0f, 0f, 1f), tail.Colour(n));
        Assert.False(tail.Game.Log.HasErrors, tail.Run.LogText);
    }

    [Theory]
    [InlineData(3)]
    // A burnt segment 1 that empties the bar ends the run like any other segment.
    [InlineData(1)]
    public void The_tenth_hurt_from_a_full_bar_empties_it_exactly_and_switches_the_game_over_on_once(int last)
    {
        var tail = new Tail();
        var flame = tail.Hurter("Erba", FireArt.Fiamme2);
        for (int hit = 1; hit <= 9; hit++)
        {
            tail.Hit(flame, 1 + hit % 4);
            tail.Game.Step();
            Assert.False(tail.EndPanelOn || tail.EndShown, $"the run should go on after {hit} hurts");
        }
        Assert.Equal(new Vec3(5f, 1f, 0f), tail.Bar.Transform.LocalScale);
        Assert.Equal(0, tail.Game.Audio.PlayCount("End"));

        tail.Hit(flame, last);
        Assert.Equal(new Vec3(0f, 1f, 0f), tail.Bar.Transform.LocalScale);
        Assert.Equal(new Vec3(0f, 511f, 0f), tail.Bar.Transform.LocalPosition);
        Assert.True(tail.EndPanelOn, "the empty bar should switch the game over on");
        Assert.Equal(1, tail.Game.Audio.PlayCount("End"));
        tail.Game.Step();
        Assert.True(tail.EndShown, "the game over should show the end panel");
        Assert.False(tail.EndPanelOn, "the game over is one frame's work");
        tail.Game.Step(30);
        Assert.Equal(1, tail.Game.Audio.PlayCount("End"));
        Assert.False(tail.EndPanelOn);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_tail_hit_that_ends_the_run_leaves_the_end_screen_black_and_the_probe_named_Coda(int n)
    {
        var tail = new Tail();
        var coda = tail.Hurter("Coda");
        // One notch left.
        tail.Bar.Transform.LocalScale = new Vec3(5f, 1f, 0f);
        tail.Bar.Transform.LocalPosition = new Vec3(-594f, 511f, 0f);
        tail.Hit(coda, n);
        Assert.Equal(Red, tail.Background);
        tail.Game.Step();
        Assert.True(tail.EndShown, "the last hurt should end the run");
        // The game over stopped the segment before its flash's deadline: the flash ends with it.
        Assert.Equal(new Rgba(0f, 0f, 0f, 1f), tail.Background);
        Assert.Equal("Coda", coda.Name);
        Assert.Null(tail.Game.Find("CodaRotta"));
        tail.Game.Step(60);
        Assert.Equal(new Rgba(0f, 0f, 0f, 1f), tail.Background);
    }

    [Fact]
    public void Segment_1_knows_the_game_over_and_runs_its_deadlines()
    {
        var tail = new Tail(2);
        var first = tail.Segments[1].Get<Chase2>()!;
        var second = tail.Segments[2].Get<Chase2>()!;
        Assert.False(first.zok);
        Assert.True(second.zok);
        Assert.Same(tail.Game.Find(Names.EndPanelC), first.EndPanel);
        Assert.Same(tail.Game.Find(Names.EndPanelC), second.EndPanel);
    }
}
