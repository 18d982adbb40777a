/*
 * Checks the sample scene as it is built, before a test steps it. Each test builds its own
 * headless game through Fresh, looks objects up by name and asserts on their components, so no
 * state passes between tests. The three tests cover the grass patches and their images, the room
 * around the patches, and the resting state of the combo banners, health bar and end panel.
 */
using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Scene;

namespace Emberline.Tests.Arena;

/// <summary>What the scene holds for fire, before anything has run.</summary>
public class FireSceneTests
{
    private static Runtime Fresh() => SampleScene.StartHeadless(new HeadlessOptions { QuickStart = true });

    [Fact]
    public void Eleven_patches_stand_under_the_grass_group_each_with_trigger_shadow_and_life()
    {
        var game = Fresh();
        var group = game.Find(Names.GrassGroup)!;
        var patches = group.Transform.Children.Select(t => t.Owner).ToList();
        Assert.Equal(11, patches.Count);
        Assert.Equal(Vec3.Zero, group.Transform.WorldPosition);
        foreach (var p in patches)
        {
            Assert.Equal(Names.Erba, p.Name);
            Assert.NotNull(p.Get<BoxTrigger>());
            var life = p.Get<ErbaMove>()!;
            // A patch without a shadow gives null here and fails the assertion instead of
            // throwing.
            Assert.NotNull(life.Ombra?.Get<SpriteRenderer>());
            Assert.True(life.FiammeNonAttive);
            Assert.Equal(new Rgba(0f, 1f, 0f, 1f), p.Get<SpriteRenderer>()!.Color);
        }
        // The images are found at every difficulty: not under the group the settings switch off.
        foreach (var name in new[] { "erba1", "erba2", "fiamme1", "fiamme2" })
        {
            // The lookup goes by name through the whole scene, so the image has to exist even
            // though its renderer is off.
            var image = game.Find(name)!;
            Assert.False(image.Transform.IsDescendantOf(group.Transform), $"\"{name}\" should stand outside the grass group");
            Assert.False(image.Get<SpriteRenderer>()!.Enabled, $"\"{name}\" is an image to look up, not to draw");
        }
    }

    [Fact]
    public void Patches_keep_clear_of_the_start_row_the_cave_places_and_each_other()
    {
        var game = Fresh();
        var caves = new CavaSpawning();
        // Each cave place counts twice, as itself and mirrored through the origin: a pair (20, 10)
        // would also give (-20, -10).
        var places = caves.x.Select((x, i) => new Vec3(x, caves.y[i], 0f)).SelectMany(v => new[] { v, new Vec3(-v.X, -v.Y, 0f) }).ToList();
        var boxes = game.Find(Names.GrassGroup)!.Transform.Children.Select(t =>
        {
            var trigger = t.Owner.Get<BoxTrigger>()!;
            return (t.Owner.Transform.WorldPosition, trigger);
        }).ToList();
        foreach (var (at, trigger) in boxes)
        {
            // The bounds come from the trigger's corners in world space, so the patch's own scale
            // and rotation count too.
            var corners = Enumerable.Range(0, trigger.VertexCount).Select(trigger.WorldVertex).ToList();
            float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
            // The whole box must lie on one side of the row: one reaching from y 4 to 8 passes,
            // one from 2 to 6 fails both halves.
            Assert.True(minY > 3f || maxY < -3f, $"the patch at {at} should keep off the head's start row");
            Assert.True(maxX < 54.2f && minX > -54.2f && maxY < 33.2f && minY > -33.2f, $"the patch at {at} should be inside the walls");
            // A mouth at its largest is 1.6 in radius, its shadow about 3.
            foreach (var c in places)
                Assert.True((at - c).Length2D > 9f, $"the patch at {at} is too near the cave place {c}");
        }
        // Starting at i + 1 takes each pair once and never measures a patch against itself; eleven
        // patches make 55 pairs. The distance runs between positions, not box edges.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.True((boxes[i].WorldPosition - boxes[j].WorldPosition).Length2D > 10f, $"patches at {boxes[i].WorldPosition} and {boxes[j].WorldPosition} crowd each other");
    }

    [Fact]
    public void Banners_wait_parked_and_transparent_and_the_health_bar_starts_full()
    {
        var game = Fresh();
        for (int n = 1; n <= 8; n++)
        {
            var banner = game.Find("combox" + n)!;
            Assert.Equal(new Vec3(-300f, 0f, 0f), banner.Transform.LocalPosition);
            // Only the alpha is checked, so a banner's tint can change freely.
            Assert.Equal(0f, banner.Get<SpriteRenderer>()!.Color.A);
            Assert.False(banner.Get<ComboFading>()!.activate);
        }
        var bar = game.Find(Names.HPverde)!;
        Assert.Equal(new Vec3(50f, 1f, 0f), bar.Transform.LocalScale);
        Assert.Equal(new Vec3(0f, 511f, 0f), bar.Transform.LocalPosition);
        Assert.True(bar.Transform.IsDescendantOf(game.Find(Names.GameHud)!.Transform));
        Assert.NotNull(game.Find(Names.Snake)!.Get<TestaScript>());
        Assert.False(game.Find(Names.EndPanelC)!.Get<EndPanelC>()!.Enabled);
    }
}
