using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Rules;
using Emberline.Game.Scene;
using Emberline.Game.Snake;
using Emberline.Tests.Rules;

namespace Emberline.Tests.Snake;

/// <summary>
/// The scene's contact layers keep the tail segments from being paired with one another and with the
/// head's own trigger (no rule reacts to either; the self-hit is the probe "Coda"), and nothing else:
/// every contact a rule reacts to still begins, exactly when it did without layers.
/// </summary>
public class TailLayerTests
{
    // At VERY HARD, with the grass in play; a seed whose long game also takes the head through a cave.
    private static Runtime Start() =>
        SampleScene.StartHeadless(new HeadlessOptions { Seed = 22, Store = VeryHard(), FrameSeconds = 1f / 60f, QuickStart = true });

    private static MemoryStore VeryHard()
    {
        var store = new MemoryStore();
        store.SetInt("selezioneLivello", 3);
        return store;
    }

    private static IEnumerable<Trigger> Triggers(Runtime game) =>
        game.Scene.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.AllComponents.OfType<Trigger>());

    private static bool IsSegment(SceneObject o) => o.Get<Chase2>() is not null;

    private static bool IsProbe(SceneObject o) => o.Name is Names.Coda or Names.CodaRotta;

    /// <summary>
    /// The pairs the layers may keep apart: two segments, a segment and the head, or the head's
    /// self-hit probe and anything that is not a segment.
    /// </summary>
    private static bool MayBeApart(SceneObject a, SceneObject b) =>
        (IsSegment(a) && (IsSegment(b) || b.Name == Names.Snake)) || (IsSegment(b) && a.Name == Names.Snake)
        || (IsProbe(a) && !IsSegment(b)) || (IsProbe(b) && !IsSegment(a));

    [Theory]
    // The head's own rules: walls carry it, caves take it through or turn it back.
    [InlineData("Snake", "Wall")]
    [InlineData("Snake", "Cava_Right")]
    [InlineData("Snake", "Cava_Left")]
    // The food is eaten by the head, and looks for another place when it lands on a cave.
    [InlineData("Food", "Snake")]
    [InlineData("Food", "Cava_Right")]
    [InlineData("Food", "Cava_Left")]
    // Grass: the head sways it and puts its flames out, the food moves off it, burning grass hurts a segment.
    [InlineData("Erba", "Snake")]
    [InlineData("Erba", "Food")]
    [InlineData("2_(Clone)", "Erba")]
    // The cave round resumes when its resume object meets the left cave.
    [InlineData("RipartiCava", "Cava_Left")]
    // A segment breaks where the head's self-hit probe meets it; segments touch walls and food too.
    [InlineData("2_(Clone)", "Coda")]
    [InlineData("2_(Clone)", "Wall")]
    [InlineData("2_(Clone)", "Food")]
    public void A_pair_some_rule_reacts_to_is_tested(string a, string b)
    {
        var run = SnakeRun.Wrap(Start());
        run.Grow(1);
        run.Grow(2);
        var layers = run.Game.Scene.ContactLayers;
        var ta = run.Game.Scene.FindIncludingInactive(a)?.Get<Trigger>() ?? throw new Xunit.Sdk.XunitException($"no trigger on \"{a}\"");
        var tb = run.Game.Scene.FindIncludingInactive(b)?.Get<Trigger>() ?? throw new Xunit.Sdk.XunitException($"no trigger on \"{b}\"");

        Assert.True(layers.Meets(ta.Layer, tb.Layer),
            $"\"{a}\" (layer {layers.NameOf(ta.Layer)}) and \"{b}\" (layer {layers.NameOf(tb.Layer)}) must meet");
    }

    [Fact]
    public void The_only_pairs_kept_apart_are_two_tail_segments_or_a_segment_and_the_head()
    {
        var run = SnakeRun.Wrap(Start());
        for (int n = 1; n <= 3; n++)
            run.Grow(n);
        run.Game.Step();
        var layers = run.Game.Scene.ContactLayers;
        var all = Triggers(run.Game).ToArray();
        int apart = 0;
        for (int i = 0; i < all.Length; i++)
        {
            for (int j = i + 1; j < all.Length; j++)
            {
                if (layers.Meets(all[i].Layer, all[j].Layer))
                    continue;
                if (!IsProbe(all[i].Owner) && !IsProbe(all[j].Owner))
                    apart++;
                Assert.True(MayBeApart(all[i].Owner, all[j].Owner),
                    $"\"{all[i].Owner.Name}\" and \"{all[j].Owner.Name}\" are kept apart, but only two tail segments, a segment and the head, or the probe and what is no segment may be");
            }
        }
        // The template and three segments: six pairs of them, and four with the head.
        Assert.Equal(10, apart);
        var probe = run.Game.Find(Names.Coda)!.Get<Trigger>()!;
        Assert.True(layers.Meets(probe.Layer, run.Segment(2).Get<Trigger>()!.Layer), "the self-hit probe must meet the tail");
    }

    /// <summary>
    /// A long game played twice from one seed with the same keys: once as the game runs (grid and
    /// layers), once on the all-pairs reference with the layers ignored. Frame for frame the game
    /// begins the reference's contacts less the segment-with-segment and segment-with-head ones, and the
    /// two games end alike.
    /// The driver chases the food (so the tail grows and the caves open) and every few seconds circles
    /// on the spot, turning every five frames, so the tail coils up and the head runs into it.
    /// </summary>
    [Fact]
    public void A_long_game_begins_every_contact_the_layerless_reference_begins_but_the_tail_with_itself_and_the_head()
    {
        const int Frames = 7000;
        var game = Start();
        var reference = Start();
        reference.Contacts.UseAllPairs = true;
        reference.Contacts.IgnoreLayers = true;
        var layers = game.Scene.ContactLayers;
        var seen = new Dictionary<string, int>();
        int filtered = 0;
        var circle = new[] { Key.Right, Key.Up, Key.Left, Key.Down };

        for (int frame = 1; frame <= Frames; frame++)
        {
            foreach (var g in new[] { game, reference })
            {
                var foodObj = g.Find(Names.Food)!;
                if (frame % 900 >= 600)
                {
                    if (frame % 5 == 0)
                        g.Keys.Press(circle[frame / 5 % 4]);
                }
                else if (foodObj.Get<Trigger>()!.Enabled)
                {
                    Steering.Toward(g, foodObj.Transform.WorldPosition);
                }
                g.Step();
                // The bar is kept full, so the run goes on however often the head runs into its tail.
                var bar = g.Find(Names.HPverde)!.Transform;
                bar.LocalScale = new Vec3(50f, 1f, 0f);
                bar.LocalPosition = new Vec3(0f, 511f, 0f);
            }

            var expected = new List<long>();
            foreach (long key in reference.Contacts.LastBegun)
            {
                var a = reference.Contacts.FindRegistered((int)(key >> 32))!;
                var b = reference.Contacts.FindRegistered((int)(key & 0xffffffff))!;
                if (!layers.Meets(a.Layer, b.Layer))
                {
                    Assert.True(MayBeApart(a.Owner, b.Owner), $"frame {frame}: \"{a.Owner.Name}\" with \"{b.Owner.Name}\" filtered");
                    filtered++;
                    continue;
                }
                expected.Add(key);
                string kind = Kind(a.Owner) + "-" + Kind(b.Owner);
                seen[kind] = seen.GetValueOrDefault(kind) + 1;
            }
            var begun = game.Contacts.LastBegun;
            Assert.True(expected.SequenceEqual(begun),
                $"frame {frame}: the game began [{string.Join(",", begun)}], the reference less segment pairs [{string.Join(",", expected)}]");
        }

        var food = game.Find(Names.Food)!.Get<food>()!;
        var refFood = reference.Find(Names.Food)!.Get<food>()!;
        Assert.True(food.count >= 8, $"the game should have eaten enough to open the caves, ate {food.count}");
        Assert.Equal(refFood.count, food.count);
        Assert.Equal(reference.Find(Names.Snake)!.Transform.LocalPosition, game.Find(Names.Snake)!.Transform.LocalPosition);
        Assert.Equal(reference.Log.Lines, game.Log.Lines);
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
        // The run must have exercised what the layers are for, and what they must not touch.
        Assert.True(filtered > 200, $"only {filtered} contacts of the tail with itself or the head were left out");
        foreach (string kind in new[] { "Snake-Food", "Snake-Wall", "Snake-Cave", "Segment-Coda", "Segment-Wall", "Snake-Erba", "Segment-Erba" })
            Assert.True(seen.GetValueOrDefault(kind) + seen.GetValueOrDefault(Flip(kind)) > 0, $"no {kind} contact in the run: {string.Join(", ", seen)}");
    }

    private static string Kind(SceneObject o) =>
        IsSegment(o) ? "Segment"
        // The probe is named "CodaRotta" from the contact that hurts a segment until the flash ends.
        : o.Name is Names.Coda or Names.CodaRotta ? "Coda"
        : o.Name is Names.CavaLeft or Names.CavaRight ? "Cave"
        : o.Name;

    private static string Flip(string kind)
    {
        int dash = kind.IndexOf('-');
        return kind[(dash + 1)..] + "-" + kind[..dash];
    }
}
