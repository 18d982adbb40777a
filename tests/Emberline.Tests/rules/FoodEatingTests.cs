/*
 * Pins down what one eaten food changes: score, tail, statistic, bottles, glow and the start of
 * the caves. Each test builds a FoodFixture, whose constructor already runs the first frame, so
 * stored values must be in the MemoryStore before the fixture is made. Eat() gives one frame of
 * contact and leaves the food fading, which suits checks made at that moment; EatAndWait() also
 * runs the respawn to its end, which is needed before the food can be eaten again through a
 * contact. Fields such as count and bottle are set directly where reaching the state by eating
 * would be slow or would need a combo.
 */
using Emberline.Engine;

namespace Emberline.Tests.Rules;

public class FoodEatingTests
{
    [Fact]
    public void Start_names_the_food_and_places_it_and_its_circle_from_the_first_two_draws()
    {
        var f = new FoodFixture(seed: 11);
        // A second generator with the same seed repeats the food's draws, as nothing else in the
        // fixture draws. The order matters: x is taken first, then y.
        var r = new GameRandom(11);
        float x = r.Range(-48, 48), y = r.Range(-28, 28);

        Assert.Equal("Food", f.FoodObj.Name);
        // The fixture creates the object as "food item", so this lookup succeeds only because the
        // food's start renamed it.
        Assert.Same(f.FoodObj, f.Game.Find("Food"));
        Assert.Equal(new Vec3(x, y, 0f), f.FoodObj.Transform.WorldPosition);
        Assert.Equal(new Vec3(x, y - 0.3f, 0f), f.Circle.Transform.WorldPosition);
        Assert.True(f.PopupColour == Rgba.Clear, $"centoPunti should be invisible at rest, is {f.PopupColour}");
        Assert.Equal(0, f.Food.bottle);
    }

    [Fact]
    public void Start_places_stay_inside_the_narrow_ranges()
    {
        for (ulong seed = 1; seed <= 60; seed++)
        {
            var p = new FoodFixture(seed: seed).FoodObj.Transform.WorldPosition;
            // The upper bound of Range is left out, so Range(-48, 48) ends at 47 and Range(-28,
            // 28) at 27. Comparing with the floor proves whole numbers.
            Assert.True(p.X >= -48 && p.X <= 47 && p.Y >= -28 && p.Y <= 27 && p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y),
                $"seed {seed}: start place {p} should be whole numbers in -48..47 x -28..27");
        }
    }

    [Fact]
    public void The_first_food_scores_100_makes_segment_1_counts_the_statistic_and_fills_bottle_1()
    {
        var store = new MemoryStore();
        // Starting from 41 tells adding one to the stored value apart from writing a plain 1.
        store.SetFloat("Punteggi4", 41f);
        var f = new FoodFixture(store);

        f.Eat();

        Assert.Equal("Score:100", f.Score.Text);
        Assert.NotNull(f.Game.Find("1_(Clone)"));
        // The template takes the new number itself, and its clone is named after it with "(Clone)"
        // added, hence "1_" here and "1_(Clone)" above.
        Assert.Equal("1_", f.Template.Name);
        Assert.False(f.Template.ActiveSelf, "the template itself must stay as it was (inactive)");
        Assert.Equal(42f, store.GetFloat("Punteggi4"));
        Assert.Equal(1, f.Food.BottleScore);
        Assert.Equal(1f, f.Food.count);
        Assert.Equal(1f, f.Food.ncoda);
        Assert.Equal(1, f.Food.bottle);
        Assert.Equal(new Rgba(1f, 1f, 1f, 1f), f.Bottle(1));
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), f.Bottle(2));
        Assert.Equal(1, f.Game.Audio.PlayCount("popsound"));
        Assert.False(f.FoodTrigger.Enabled, "the food's trigger should be off while it fades");
        Assert.True(f.Food.BoolRespawnTime, "the respawn sequence should be running");
        Assert.False(f.Game.Log.HasErrors, string.Join("\n", f.Game.Log.Lines));
    }

    [Fact]
    public void Each_food_makes_the_next_numbered_segment_and_the_label_follows_the_count()
    {
        var f = new FoodFixture();
        for (int n = 1; n <= 3; n++)
            f.EatAndWait();

        Assert.Equal("Score:300", f.Score.Text);
        for (int n = 1; n <= 3; n++)
            Assert.NotNull(f.Game.Find(n + "_(Clone)"));
        Assert.Null(f.Game.Find("4_(Clone)"));

        // A combo raised the count: the label shows the count, not the food eaten.
        f.Food.count = 7f;
        // The label is count times 100, so 7 + 1 gives 800, while the segment number and
        // BottleScore go on from 3 to 4 because they count food eaten.
        f.EatAndWait();
        Assert.Equal("Score:800", f.Score.Text);
        Assert.NotNull(f.Game.Find("4_(Clone)"));
        Assert.Equal(4, f.Food.BottleScore);
    }

    [Fact]
    public void Contacts_with_anything_but_the_head_change_no_score()
    {
        var f = new FoodFixture();
        var wall = f.Game.Scene.Create("Wall");
        wall.Add(new BoxTrigger(1f, 1f));
        wall.Transform.WorldPosition = f.FoodObj.Transform.WorldPosition;
        // The wall overlaps the food for three frames, so a contact has had time to arrive and be
        // ignored.
        f.Game.Step(3);

        Assert.Equal(0f, f.Food.count);
        Assert.Equal("Score:0", f.Score.Text);
        Assert.Equal(0, f.Game.Audio.PlayCount("popsound"));
        Assert.True(f.FoodTrigger.Enabled, "the food's trigger should stay on");
    }

    [Fact]
    public void The_caves_start_at_the_fifth_food_unit_and_only_once()
    {
        var f = new FoodFixture();
        // Without combos each food adds 1 to count, so this loop stops at 4, one short of the
        // threshold.
        for (int n = 1; n <= 4; n++)
            f.EatAndWait();
        Assert.False(f.Food.SpawnCaverneAPunteggio2 || f.Caves.settet, "caves must not start at 4 food units");

        f.EatAndWait();
        Assert.True(f.Food.SpawnCaverneAPunteggio2, "the food should mark the caves started at the fifth food");
        Assert.True(f.Caves.settet, "the caves should have been set up at the fifth food");
        // Kept for comparison: the round clock is switched off in the fixture, so only another
        // setting() could change this value.
        float roundEnd = f.Caves.time;

        // A second setting() would re-arm the round clock to 10 s after this food.
        f.EatAndWait();
        f.EatAndWait();
        Assert.Equal(roundEnd, f.Caves.time);
        Assert.False(f.Game.Log.HasErrors, string.Join("\n", f.Game.Log.Lines));
    }

    [Fact]
    public void A_combo_jump_past_the_threshold_starts_the_caves_only_at_the_next_food()
    {
        var f = new FoodFixture();
        for (int n = 1; n <= 3; n++)
            f.EatAndWait();

        f.Food.count = 7f;
        // The count is already past 5, but the threshold is tested only while a food is being
        // eaten, so idle frames do not start the caves.
        f.Game.Step(10);
        Assert.False(f.Food.SpawnCaverneAPunteggio2, "a combo alone must not start the caves");

        Assert.False(f.Caves.settet, "a combo alone must not set the caves up");

        f.EatAndWait();
        Assert.Equal(8f, f.Food.count);
        Assert.True(f.Food.SpawnCaverneAPunteggio2 && f.Caves.settet, "the food after the combo should start the caves");
    }

    [Fact]
    public void Without_a_right_cave_the_test_is_made_again_at_each_food()
    {
        // The cave object exists but is inactive, so the food's lookup misses it. That is not an
        // error: the started mark just stays false and the next food tests again.
        var f = new FoodFixture(withCave: false);
        for (int n = 1; n <= 6; n++)
            f.EatAndWait();
        Assert.False(f.Food.SpawnCaverneAPunteggio2, "no cave, so the caves cannot have started");

        f.Cave.SetActive(true);
        f.EatAndWait();
        Assert.True(f.Food.SpawnCaverneAPunteggio2 && f.Caves.settet, "the cave is there now: the seventh food starts it");
        Assert.False(f.Game.Log.HasErrors, string.Join("\n", f.Game.Log.Lines));
    }

    /// <summary>
    /// Columns are the stored colour, whether the food knows it, and the flash's red, green and
    /// blue. "White" flashes black and "Black" flashes white. The numbers in unlisted rows are not
    /// used, and "green" shows that the match is case-sensitive.
    /// </summary>
    public static TheoryData<string, bool, float, float, float> GlowTable => new()
    {
        { "Green", true, 0f, 1f, 0f },
        { "Yellow", true, 1f, 1f, 0.5f },
        { "Blue", true, 0f, 0f, 1f },
        { "Red", true, 1f, 0f, 0f },
        { "White", true, 0f, 0f, 0f },
        { "Black", true, 1f, 1f, 1f },
        { "", false, 0f, 0f, 0f },
        { "Purple", false, 0f, 0f, 0f },
        { "green", false, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(GlowTable))]
    public void The_glow_flashes_by_the_stored_colour_and_rests_in_StandardColor_half_a_second_later(
        string colour, bool listed, float r, float g, float b)
    {
        var store = new MemoryStore();
        if (colour.Length > 0)
            store.SetString("Colore", colour);
        var f = new FoodFixture(store);
        // A colour the glow has before eating, to see an unlisted colour leave it alone.
        var before = new Rgba(0.3f, 0.6f, 0.9f, 0.7f);
        // This has to come after the fixture is built and differ from Rest, otherwise an untouched
        // glow could not be told from one already reset.
        f.Aura.Get<SpriteRenderer>()!.Color = before;

        f.Eat();
        var expected = listed ? new Rgba(r, g, b, 1f) : before;
        Assert.True(f.AuraColour == expected, $"\"{colour}\": the glow should be {expected} after eating, is {f.AuraColour}");
        Assert.True(f.Food.activate, "the flash timer should run whatever the colour");

        // Eat() ran one frame, so these make 30, which is 0.5 s at 1/60 s a frame. The flash still
        // holds there, and the three frames further down carry the timer past the mark.
        f.Game.Step(29);
        Assert.True(f.AuraColour == expected, $"\"{colour}\": the glow should still flash {expected} 0.5 s in, is {f.AuraColour}");

        f.Game.Step(3);
        Assert.True(f.AuraColour == FoodFixture.Rest, $"\"{colour}\": the glow should be back to StandardColor, is {f.AuraColour}");
        Assert.False(f.Food.activate, "the flash should be over");
    }

    [Fact]
    public void Without_a_head_the_flash_ends_but_the_glow_keeps_its_flash_colour()
    {
        var store = new MemoryStore();
        store.SetString("Colore", "Red");
        var f = new FoodFixture(store);
        f.Eat();
        // Renaming the head makes a lookup by name fail while the object and its glow stay in the
        // scene. The timer still runs out, but the step that restores the colour is left undone.
        f.Head.Name = "Headless";
        f.Game.Step(40);

        Assert.False(f.Food.activate, "the flash should end even without a head");
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), f.AuraColour);
        Assert.False(f.Game.Log.HasErrors, string.Join("\n", f.Game.Log.Lines));
    }

    [Fact]
    public void Eating_again_during_a_flash_moves_its_end()
    {
        var store = new MemoryStore();
        store.SetString("Colore", "Green");
        var f = new FoodFixture(store);
        f.Eat();
        // Re-arm the food at once, as if it had come back, and eat it 20 frames into the flash.
        f.Game.Step(19);
        // The hook is called directly because the food's trigger is off during the fade and no
        // real contact could begin.
        f.Food.OnTriggerEnter(f.Head.Get<Trigger>()!);
        // This is 1 + 19 + 25 = 45 frames after the first food, well past its 30-frame flash, but
        // only 25 after the second. Ten more make 35 and end it.
        f.Game.Step(25);
        Assert.True(f.AuraColour == new Rgba(0f, 1f, 0f, 1f), $"the second food should carry the flash on, glow is {f.AuraColour}");
        f.Game.Step(10);
        Assert.True(f.AuraColour == FoodFixture.Rest, $"the flash should end 0.5 s after the later food, glow is {f.AuraColour}");
    }

    /// <summary>
    /// Blue is unlocked by a food eaten when all 36 are already full, not by the one that fills the
    /// last: 35 goes to 36 without it, and 36 stays at 36 with it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(35, 36, false)]
    [InlineData(36, 36, true)]
    public void A_food_fills_the_next_bottle_and_with_all_full_unlocks_blue(int fullBefore, int fullAfter, bool blue)
    {
        var store = new MemoryStore();
        var f = new FoodFixture(store);
        f.Food.bottle = fullBefore;
        for (int n = 1; n <= fullBefore; n++)
            f.Game.Scene.FindIncludingInactive(n + "_Bottiglia")!.Get<SpriteRenderer>()!.Color = Rgba.White;

        f.Eat();

        Assert.Equal(fullAfter, f.Food.bottle);
        // The unlock is the presence of the key; the value stored under it is 0.
        Assert.Equal(blue, store.HasKey("Blue"));
        if (blue)
            Assert.Equal(0, store.GetInt("Blue"));
        for (int n = 1; n <= 36; n++)
        {
            var want = n <= fullAfter ? Rgba.White : new Rgba(1f, 0f, 0f, 1f);
            Assert.True(f.Bottle(n) == want, $"bottle {n} should be {(n <= fullAfter ? "full" : "empty")}, is {f.Bottle(n)}");
        }
    }

    [Fact]
    public void A_missing_bottle_keeps_the_count_right_without_an_error()
    {
        var f = new FoodFixture();
        // An inactive bottle is not found by the food, yet the second food still counts it, so the
        // third moves on to bottle 3 instead of trying 2 again.
        f.Game.Scene.FindIncludingInactive("2_Bottiglia")!.SetActive(false);
        f.EatAndWait();
        f.EatAndWait();
        f.EatAndWait();

        Assert.Equal(3, f.Food.bottle);
        Assert.Equal(Rgba.White, f.Bottle(3));
        // Bottle() also looks among inactive objects, so the hidden one can be read and is seen to
        // be still red.
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), f.Bottle(2));
        Assert.False(f.Game.Log.HasErrors, string.Join("\n", f.Game.Log.Lines));
    }

    /// <summary>
    /// The key is "Punteggi" followed by the chosen difficulty, and no choice counts as 0. A best
    /// score stored for another difficulty is not picked up, and a missing one reads as 0.
    /// </summary>
    [Theory]
    [InlineData(2, "Punteggi2", 12f, 12f)]
    [InlineData(2, null, 0f, 0f)]
    [InlineData(0, "Punteggi0", 7f, 7f)]
    [InlineData(1, "Punteggi2", 12f, 0f)]
    [InlineData(null, "Punteggi0", 3f, 3f)]
    [InlineData(null, "Punteggi2", 3f, 0f)]
    public void The_best_score_is_loaded_for_the_chosen_difficulty(int? difficulty, string? key, float stored, float expected)
    {
        var store = new MemoryStore();
        if (difficulty is int d)
            store.SetInt("selezioneLivello", d);
        if (key is not null)
            store.SetFloat(key, stored);
        var f = new FoodFixture(store);
        Assert.Equal(expected, f.Food.highscore);

        // In the rows that expect 0 the new count of 1 is already higher, so this shows that
        // eating leaves the loaded best score alone.
        f.EatAndWait();
        Assert.Equal(expected, f.Food.highscore);
    }
}
