/*
 * Starts the sample scene headless and checks what is drawn at two moments: while the menu fades
 * after a run begins, and when a cave mouth opens. Both tests advance the game by whole frames
 * with Step and then read component state. The first collects enabled images and labels through
 * Drawn; the second reads the arrow's renderer and transforms directly. Each case builds its own
 * store and game, so no state passes between them.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Scene;

namespace Emberline.Tests.Look;

public class RunStartLookTests
{
    /// <summary>
    /// Walks the whole subtree, so an empty result means no enabled image or label at any depth.
    /// Only the Enabled flag counts: a fully transparent image is still returned.
    /// </summary>
    private static IEnumerable<Component> Drawn(SceneObject o)
    {
        foreach (var c in o.AllComponents)
        {
            if (c is UiImage { Enabled: true } or TextLabel { Enabled: true })
                yield return c;
        }
        foreach (var child in o.Transform.Children)
        {
            foreach (var c in Drawn(child.Owner))
                yield return c;
        }
    }

    [Fact]
    public void Once_the_run_begins_nothing_of_the_menu_is_drawn_while_its_fade_runs_on()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });
        game.Step(120);
        var menu = game.Find(Names.MenuImage)!;
        var backdrop = game.Find(Names.Sfondo1)!;
        Assert.NotEmpty(Drawn(menu));
        Assert.NotEmpty(Drawn(backdrop));

        // As the black curtain does once it is opaque.
        var control = menu.Require<GameControl>();
        control.fadeOut();
        // Ten steps of 0.01 leave the fade near alpha 0.9, so the empty results below come from
        // disabled components, not from a finished fade.
        game.Step(10);
        Assert.True(control.fading, "the menu's own fade keeps its timing");
        Assert.Empty(Drawn(menu).Select(c => c.Owner.Name));
        Assert.Empty(Drawn(backdrop).Select(c => c.Owner.Name));
    }

    [Theory]
    // mouth, the side its arrow stands on (the side the head must come from), the way it points
    [InlineData(Names.CavaRight, -1f, 0f)]
    [InlineData(Names.CavaLeft, 1f, 180f)]
    public void A_cave_mouth_shows_the_way_in_while_it_is_drawn(string mouth, float side, float rotation)
    {
        // MEDIUM: the caves are in play.
        var store = new MemoryStore();
        store.SetInt("selezioneLivello", 1);
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = store, QuickStart = true });
        game.Step(2);
        var cave = game.Scene.FindIncludingInactive(mouth)!;
        var arrow = game.Scene.FindIncludingInactive(mouth + "Arrow")!;
        var drawing = arrow.Require<SpriteRenderer>();
        Assert.Equal(side, MathF.Sign(arrow.Transform.WorldPosition.X - cave.Transform.WorldPosition.X));
        Assert.Equal(rotation, arrow.Transform.Rotation);

        Assert.False(drawing.Enabled, "no arrow before the caves open");
        var mouthDrawing = cave.Require<SpriteRenderer>();
        mouthDrawing.Enabled = true;
        mouthDrawing.Color = mouthDrawing.Color.WithAlpha(0.5f);
        game.Step();
        Assert.True(drawing.Enabled, "the arrow shows with its mouth");
        Assert.Equal(0.45f, drawing.Color.A, 3);

        // A mouth held small for most of a round: the arrow keeps its size, outside the mouth's rim.
        foreach (float size in (float[])[1.5f, 4.5f])
        {
            cave.Transform.LocalScale = new Vec3(size, size, 0f);
            game.Step();
            // Multiplying by the mouth's size undoes its scaling: the local scale must be 1.2 at
            // size 1.5 and 0.4 at 4.5, both giving 1.8.
            float world = arrow.Transform.LocalScale.X * size;
            Assert.Equal(1.8f, world, 3);
            float apart = MathF.Abs(arrow.Transform.WorldPosition.X - cave.Transform.WorldPosition.X);
            // Half the arrow is 0.9, so its centre must lie more than 1.44 away at size 1.5 and
            // 2.52 at 4.5.
            Assert.True(apart - world / 2f > 0.36f * size, $"mouth {size}: the arrow's near edge {apart - world / 2f} inside the rim {0.36f * size}");
        }
    }
}
