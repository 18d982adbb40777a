/*
 * Covers the texts of the menu in small runtimes: the tip label, the choice of tips by locale, and
 * the two alpha fades. The tip tests go through TipFixture, which prepares the store and the
 * resource, steps one frame and hands back the label to inspect. The stored counter is zero-based
 * while the label numbers its tips from 1, so counter 1 shows tip 2. Showing a tip does not
 * advance the counter; it is rewritten only when it is out of range.
 */
using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Scene;

namespace Emberline.Tests.Menus;

public class TextTests
{
    private const string ThreeLines = "first\nsecond\nthird";

    /// <summary>A label with the tip behaviour, in a scene of its own, with a tips text of our choosing.</summary>
    private static (Runtime Game, TextLabel Label, IStore Store) TipFixture(string? tips, int? stored)
    {
        var store = new MemoryStore();
        // Null leaves the key absent, so a test can check that showing the first tip does not
        // create it.
        if (stored is int n)
            store.SetInt(StoreKeys.TipIndex, n);
        var game = new Runtime(new RuntimeOptions { Store = store });
        // Registered before the label's first frame, when the behaviour reads it; null leaves the
        // resource unregistered to stand for missing tips.
        if (tips is not null)
            game.Resources.Register(Names.TipsResource, () => tips);
        var o = game.Scene.Create("Tip");
        var label = o.Add(new TextLabel { Text = "scene text" });
        o.Add(new FormattazioneTesto());
        game.Step();
        return (game, label, store);
    }

    [Theory]
    // stored counter, label, counter afterwards (null: still absent)
    [InlineData(null, "<1 first>", null)]
    [InlineData(1, "<2 second>", 1)]
    [InlineData(2, "<3 third>", 2)]
    [InlineData(3, "<1 first>", 0)]    // one past the last line wraps and is stored
    [InlineData(40, "<1 first>", 0)]
    [InlineData(-2, "<1 first>", 0)]   // a counter edited below 0 wraps the same way
    public void Tip_label_shows_the_numbered_line_the_counter_points_at(int? stored, string shown, int? after)
    {
        var (_, label, store) = TipFixture(ThreeLines, stored);
        Assert.Equal(shown, label.Text);
        Assert.Equal(after is not null, store.HasKey(StoreKeys.TipIndex));
        if (after is int a)
            Assert.Equal(a, store.GetInt(StoreKeys.TipIndex));
    }

    [Fact]
    public void A_final_line_feed_is_an_empty_last_tip_and_a_carriage_return_stays()
    {
        // The text is split at line feeds only, into "a\r", "b" and an empty string, so counter 2
        // shows an empty third tip and counter 0 keeps the carriage return.
        Assert.Equal("<3 >", TipFixture("a\r\nb\n", 2).Label.Text);
        Assert.Equal("<1 a\r>", TipFixture("a\r\nb\n", 0).Label.Text);
    }

    [Fact]
    public void Missing_tips_leave_the_label_as_the_scene_has_it()
    {
        var (game, label, store) = TipFixture(null, 1);
        Assert.Equal("scene text", label.Text);
        Assert.Equal(1, store.GetInt(StoreKeys.TipIndex));
        Assert.False(game.Log.HasErrors);
    }

    [Theory]
    [InlineData(null, "Every food fills a bottle")]
    [InlineData("en_GB.UTF-8", "Every food fills a bottle")]
    [InlineData("it_IT.UTF-8", "Ogni cibo riempie una bottiglia")]
    [InlineData("it", "Ogni cibo riempie una bottiglia")]
    public void Tips_are_English_unless_the_locale_is_Italian(string? locale, string start)
    {
        var game = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        SampleScene.Install(game, locale);
        string tips = game.Resources.Load(Names.TipsResource)!;
        Assert.StartsWith(start, tips);
        Assert.False(tips.EndsWith('\n'), "a final line feed would show an empty tip");
        // Both languages must have the same 12 tips, so a stored counter from 0 to 11 stays in
        // range when the locale changes.
        Assert.Equal(12, tips.Split('\n').Length);
    }

    [Fact]
    public void Locale_follows_LC_ALL_then_LC_MESSAGES_then_LANG()
    {
        var env = new Dictionary<string, string> { ["LANG"] = "it_IT.UTF-8", ["LC_MESSAGES"] = "en_US.UTF-8" };
        Assert.Equal("en_US.UTF-8", SampleScene.LocaleFrom(k => env.GetValueOrDefault(k)));
        // The lookup reads the dictionary at each call, so adding LC_ALL now is enough for it to
        // win over the two variables already set.
        env["LC_ALL"] = "it_CH";
        Assert.Equal("it_CH", SampleScene.LocaleFrom(k => env.GetValueOrDefault(k)));
        Assert.Null(SampleScene.LocaleFrom(_ => null));
    }

    /// <summary>
    /// The end value is not held to 1: FadeInText stops at 1.02, after passing its bound.
    /// </summary>
    public static TheoryData<string, int, float> Fades => new()
    {
        // behaviour, steps to the bound, where it ends
        { nameof(ChooseText), 50, 0.3f },
        { nameof(FadeInText), 51, 1.02f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Text_fades_take_their_steps_and_hold_the_last_alpha(string kind, int steps, float end)
    {
        var game = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        var o = game.Scene.Create("Label");
        var label = o.Add(new TextLabel { Text = "x", Color = new Rgba(0.2f, 0.4f, 0.6f, 1f) });
        TextFadeIn fade = kind == nameof(ChooseText) ? o.Add(new ChooseText()) : o.Add(new FadeInText());

        int taken = 0;
        // Starts at 0 although the label's alpha is 1, so the first frame counts as a step
        // whenever it leaves any alpha other than 0.
        float last = 0f;
        // Runs far past the 50 or 51 steps expected, so a fade that failed to stop would give too
        // high a count.
        for (int frame = 0; frame < 200; frame++)
        {
            game.Step();
            if (label.Color.A != last)
                taken++;
            last = label.Color.A;
        }
        Assert.Equal(steps, taken);
        Assert.False(fade.Btransparent);
        Assert.Equal(end, label.Color.A, 3);
        // The fade may change only the alpha; red, green and blue must come through untouched.
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, label.Color.A), label.Color);
        if (kind == nameof(ChooseText))
            Assert.True(label.Color.A >= 0.3f && label.Color.A < 0.3f + 0.006f, $"ends just above 0.3, was {label.Color.A}");
    }
}
