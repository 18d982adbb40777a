/*
 * Checks the game's texts at three levels: the table indexed by Word, the choice of language from
 * a locale string, and the labels of a running scene. The scene tests step the game before reading
 * labels by object name, and the last one also switches language on a live game and reloads it.
 */
using Emberline.Engine;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Tests.Content;

public class WordsTests
{
    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Italian)]
    public void Every_word_has_a_text_in_each_language(Language language)
    {
        // Table throws on a key the language lacks; an empty text would be a blank label.
        string[] texts = Words.Table(language);
        // The enum value doubles as the array index, so Word has to number its members from 0
        // without gaps; equal lengths also rule out surplus texts.
        var words = Enum.GetValues<Word>();
        Assert.Equal(words.Length, texts.Length);
        foreach (var word in words)
            Assert.False(string.IsNullOrWhiteSpace(texts[(int)word]), $"{language} has a blank text for {word}");
    }

    /// <summary>
    /// The match is exact, including trailing spaces and line breaks: "Best Score:" without its
    /// last space would fail.
    /// </summary>
    [Theory]
    // The game's own original texts, kept as they stand in Italian.
    [InlineData(Word.Score, "Score:")]
    [InlineData(Word.BestScore, "Best Score: ")]
    [InlineData(Word.NewHighscore, "NEW HIGHSCORE!!!\n\n")]
    [InlineData(Word.Highscore, "HIGHSCORE\n")]
    [InlineData(Word.ScoreLine, "\nSCORE\n")]
    [InlineData(Word.Level, "Livello ")]
    public void Italian_keeps_the_original_texts(Word word, string text) =>
        Assert.Equal(text, new Words(Language.Italian)[word]);

    /// <summary>
    /// Null and a locale of neither language fall back to English, while "IT_ch" shows that letter
    /// case and region do not matter.
    /// </summary>
    [Theory]
    [InlineData(null, Language.English)]
    [InlineData("C.UTF-8", Language.English)]
    [InlineData("en_GB.UTF-8", Language.English)]
    [InlineData("it_IT.UTF-8", Language.Italian)]
    [InlineData("IT_ch", Language.Italian)]
    public void The_locale_picks_the_language(string? locale, Language language) =>
        Assert.Equal(language, Words.FromLocale(locale));

    [Theory]
    [InlineData(null, "Level 1\n\n\n0/64", "PLAY", "Score:0")]
    [InlineData("it_IT.UTF-8", "Livello 1\n\n\n0/64", "GIOCA", "Score:0")]
    public void The_scene_speaks_the_locale_language(string? locale, string ring, string play, string score)
    {
        // Built by hand so that the locale can be passed to Install before the scene is loaded;
        // the empty store keeps saved progress out of the expected labels.
        var game = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        SampleScene.Install(game, locale);
        game.LoadSceneNow(Names.SampleScene);
        game.Step(2);
        Assert.Equal(ring, RingLabel(game).Text);
        Assert.Equal(play, Label(game, Names.GiocaText).Text);
        Assert.Equal(score, Label(game, Names.Score).Text);
    }

    [Fact]
    public void A_change_of_language_rewrites_the_live_labels_and_survives_a_reload()
    {
        var game = SampleScene.StartHeadless();
        game.Step(2);
        Assert.Equal("HEALTH", Label(game, "HealthCaption").Text);

        // No step follows, so Use has to rewrite the existing labels itself, hidden ones included.
        Words.Of(game).Use(Language.Italian);
        Assert.Equal("GIOCA", Label(game, Names.GiocaText).Text);
        Assert.Equal("SALUTE", Label(game, "HealthCaption").Text);
        Assert.Equal("Miglior punteggio in EASY", Label(game, Names.GoalTitles).Text);

        // A reload builds every label again in the language now in use; the old scene's labels are let go.
        game.Scenes.Load(Names.SampleScene);
        game.Step(2);
        Assert.Equal("GIOCA", Label(game, Names.GiocaText).Text);
        Assert.StartsWith("Livello ", RingLabel(game).Text);
        // Switching back after the reload shows that the new labels follow a change too, and were
        // not just built in Italian.
        Words.Of(game).Use(Language.English);
        Assert.Equal("PLAY", Label(game, Names.GiocaText).Text);
    }

    /// <summary>
    /// Looks through inactive objects as well, and a missing label fails with its name instead of a
    /// null reference.
    /// </summary>
    private static TextLabel Label(Runtime game, string name) =>
        game.Scene.FindIncludingInactive(name)?.Get<TextLabel>() ?? throw new Xunit.Sdk.XunitException($"no label \"{name}\"");

    /// <summary>
    /// Searches only the direct children of "LivelloPgStart"; Single throws if none or several of
    /// them are called "LivelloText".
    /// </summary>
    private static TextLabel RingLabel(Runtime game) =>
        game.Find("LivelloPgStart")!.Transform.Children.Select(t => t.Owner).Single(o => o.Name == "LivelloText").Require<TextLabel>();
}
