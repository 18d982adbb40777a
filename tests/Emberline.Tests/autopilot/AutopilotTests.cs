/*
 * Plays whole runs headlessly with the autopilot at stored difficulty 0 and checks every frame
 * that the head's probe stays clear of the body. Each pass asks the pilot for a key, steps the
 * game once and only then compares boxes, so the positions are those the frame left behind. The
 * loop ends at 50 food or when the frame budget runs out, and the assertions after it tell the two
 * apart.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Scene;

namespace Emberline.Tests.AutopilotTests;

public class AutopilotTests
{
    /// <summary>
    /// Starting from inverted extremes lets the first vertex set all four sides. The result is
    /// axis-aligned, so a turned trigger gets a box larger than itself: a unit square at 45 degrees
    /// measures about 1.41 across.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Box(Trigger t)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < t.VertexCount; i++)
        {
            var (x, y) = t.WorldVertex(i);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        return (minX, minY, maxX, maxY);
    }

    /// <summary>
    /// At EASY, from a fresh store, the autopilot eats 50 food items and never runs its head into its
    /// own body: the self-hit probe "Coda" never overlaps a segment from 2 on (segment 1 sits behind
    /// the head's reach), no hit sound plays and the game-over behaviour stays off.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(2024UL)]
    public void Reaches_fifty_food_at_easy_without_a_hit(ulong seed)
    {
        var store = new MemoryStore();
        store.SetInt(StoreKeys.Difficulty, 0);
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = store, QuickStart = true });
        var pilot = new Emberline.Game.Autopilot.Autopilot();
        var rules = game.Find(Names.Food)!.Get<food>()!;
        var probe = game.Find(Names.Coda)!.Require<BoxTrigger>();
        // Comes to 43,200 frames, so a pilot that stops finding food fails the test instead of
        // looping forever.
        const int Budget = 60 * 60 * 12;

        int frame = 0;
        for (; frame < Budget && rules.count < 50f; frame++)
        {
            var key = pilot.Next(game);
            if (key != Key.None)
                game.Keys.Press(key);
            game.Step();

            var c = Box(probe);
            var at = probe.Owner.Transform.WorldPosition;
            foreach (var o in game.Scene.Objects)
            {
                // The underscore belongs to the prefix: "1_" is skipped while "10_" and "12_" are
                // still checked.
                if (!o.ActiveInHierarchy || o.Get<Emberline.Game.Snake.Chase2>() is null || o.Name.StartsWith("1_", StringComparison.Ordinal))
                    continue;
                var p = o.Transform.WorldPosition;
                // A cheap filter before the boxes are built; it holds only while two overlapping
                // boxes have origins within 2 units on both axes.
                if (Math.Abs(p.X - at.X) > 2f || Math.Abs(p.Y - at.Y) > 2f)
                    continue;
                var s = Box(o.Require<BoxTrigger>());
                // The comparisons are inclusive, so boxes that merely share an edge count as a
                // hit.
                bool hit = c.MaxX >= s.MinX && c.MinX <= s.MaxX && c.MaxY >= s.MinY && c.MinY <= s.MaxY;
                Assert.False(hit, $"seed {seed}: the head ran into {o.Name} at frame {frame} with {rules.count} food eaten");
            }
        }

        Assert.True(rules.count >= 50f, $"seed {seed}: only {rules.count} food eaten in {Budget} frames");
        Assert.Equal(0, game.Audio.PlayCount(Names.StishSound));
        Assert.False(game.Scene.FindIncludingInactive(Names.EndPanelC)?.Get<EndPanelC>()?.Enabled ?? false, $"seed {seed}: the run ended");
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }
}
