/*
 * Checks the food's part of the scene as FoodArea.Build wires it, where the objects, their parents
 * and their drawing order matter as much as the score. BuildArea supplies the surrounding objects
 * first and then runs the build, and each test steps one frame so that the start hooks have run
 * before it looks anything up. One test reads the state at rest; the other moves the head onto the
 * food for a single frame and follows the result through label, bottle, tail, sound and pop-up.
 */
using Emberline.Engine;
using Emberline.Game.Rules;
using Emberline.Game.Scene;

namespace Emberline.Tests.Rules;

/// <summary>The food's part of the scene, built on its own over a stand-in head, tail template and pop sound.</summary>
public class FoodAreaTests
{
    private static (Runtime Game, SceneObject Head) BuildArea()
    {
        var game = new Runtime(new RuntimeOptions { Seed = 3 });
        var b = new SceneBuilder(game);
        b.Canvas = b.Obj("Canvas");
        b.Canvas.Add(new Canvas());
        b.Hud = b.Obj("GameHud", 0, 0, b.Canvas);
        b.Obj("popsound").Add(new AudioSource());
        // The head waits at 300, 300, far outside the places where the food can land, so no
        // contact begins until a test moves it.
        var head = b.Obj("Snake", 300f, 300f);
        head.Add(new BoxTrigger(1f, 1f));
        b.Draw(head, Emberline.Game.Art.GameArt.SnakeHead, Rgba.Black, Layers.Head);
        var template = b.Obj("0_");
        template.SetActive(false);
        FoodArea.Build(b);
        return (game, head);
    }

    [Fact]
    public void The_scene_pieces_start_as_a_player_expects()
    {
        var (game, head) = BuildArea();
        game.Step();

        var foodObj = game.Find("Food")!;
        var popup = foodObj.Transform.Children.Single().Owner;
        Assert.True(popup.Get<SpriteRenderer>()!.Color == Rgba.Clear, "the pop-up should be invisible at rest");
        // The pop-up's height is 0.5 minus the food's alpha, so an opaque food (alpha 1) puts it
        // at -0.5.
        Assert.Equal(new Vec3(0f, -0.5f, 0f), popup.Transform.LocalPosition);

        var circle = game.Find("CerchioAzzurro")!;
        Assert.Equal(1f, circle.Get<SpriteRenderer>()!.Color.A);
        Assert.True(circle.Get<SpriteRenderer>()!.SortingOrder < foodObj.Get<SpriteRenderer>()!.SortingOrder, "the circle should be drawn under the food");

        var aura = game.Find("Aura")!;
        Assert.Same(head.Transform, aura.Transform.Parent);
        Assert.True(aura.Get<SpriteRenderer>()!.SortingOrder < head.Get<SpriteRenderer>()!.SortingOrder, "the glow should be drawn under the head");
        // The glow returns to StandardColor after each flash, so any other starting colour would
        // be lost for good at the first food.
        Assert.Equal(foodObj.Get<food>()!.StandardColor, aura.Get<SpriteRenderer>()!.Color);

        var group = game.Find("SetBottiglie")!;
        for (int n = 1; n <= 36; n++)
        {
            var bottle = game.Find(n + "_Bottiglia");
            Assert.True(bottle is not null, $"bottle {n} should exist");
            Assert.Same(group.Transform, bottle!.Transform.Parent);
            Assert.True(bottle.Get<SpriteRenderer>()!.Color == new Rgba(1f, 0f, 0f, 1f), $"bottle {n} should start empty (red)");
            var p = bottle.Transform.WorldPosition;
            Assert.True(p.X > -72f && p.X < -55.8f - 1f && p.Y > -31f && p.Y < 31f, $"bottle {n} at {p} should be beside the left wall, on screen");
        }
        // Rows of two, filled from the bottom: the meter rises as it fills.
        for (int n = 1; n <= 36; n += 2)
        {
            var left = game.Find(n + "_Bottiglia")!.Transform.WorldPosition;
            var right = game.Find(n + 1 + "_Bottiglia")!.Transform.WorldPosition;
            Assert.True(right.Y == left.Y && right.X > left.X, $"bottle {n + 1} should sit right of bottle {n}");
            // The bottom row has no row below it to compare with; after that bottle 3 is checked
            // against 1, 5 against 3, up to 35 against 33.
            if (n > 1)
                Assert.True(left.Y > game.Find(n - 2 + "_Bottiglia")!.Transform.WorldPosition.Y, $"bottle {n} should sit above bottle {n - 2}");
        }
    }

    [Fact]
    public void Eating_shows_on_the_wired_label_bottles_popup_and_tail()
    {
        var (game, head) = BuildArea();
        game.Step();
        var foodObj = game.Find("Food")!;
        head.Transform.WorldPosition = foodObj.Transform.WorldPosition;
        game.Step();
        head.Transform.WorldPosition = new Vec3(300f, 300f, 0f);

        Assert.Equal("Score:100", game.Find("Score")!.Get<TextLabel>()!.Text);
        Assert.Equal(Rgba.White, game.Find("1_Bottiglia")!.Get<SpriteRenderer>()!.Color);
        // Find passes over inactive objects, so this also shows that the clone is active although
        // its template is not.
        Assert.NotNull(game.Find("1_(Clone)"));
        Assert.Equal(1, game.Audio.PlayCount("popsound"));
        var popup = foodObj.Transform.Children.Single().Owner;
        Assert.True(popup.Get<SpriteRenderer>()!.Color.A > 0.9f, "the pop-up should show after eating");
        // With the eating frame this makes 51 fade steps of 0.01: alpha is about 0.49 and the
        // height about 0.5 - 0.49 = 0.01, just past the centre.
        game.Step(50);
        Assert.True(popup.Transform.LocalPosition.Y > 0f, "the pop-up should have risen above the food's centre");
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
    }
}
