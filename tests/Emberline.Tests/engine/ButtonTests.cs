/*
 * Drives one button on a canvas with pointer and key input and checks its colour and its recorded
 * clicks. Input is set on the runtime first and takes effect in the next Step, so each check of a
 * reaction comes after a step. The two handlers of the fixture write to one list, which therefore
 * shows how many clicks ran and in what order.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>A button's hover and press looks and its keys.</summary>
public class ButtonTests
{
    private static (Runtime Game, SceneObject Obj, Button Button, List<string> Clicks) Fixture()
    {
        var game = new Runtime();
        var canvas = game.Scene.Create("Canvas");
        canvas.Add(new Canvas());
        var obj = game.Scene.Create("Play", canvas);
        obj.Add(new UiImage { Width = 200f, Height = 80f });
        var clicks = new List<string>();
        var button = obj.Add(new Button
        {
            NormalColor = new Rgba(0.5f, 0.5f, 0.5f), HighlightedColor = new Rgba(1f, 1f, 1f), PressedColor = new Rgba(0.2f, 0.2f, 0.2f),
        });
        button.AddClick(() => clicks.Add("first"));
        button.AddClick(() => clicks.Add("second"));
        button.AddKey(Key.Enter);
        // One frame passes before any input, so each test starts from a button at rest.
        game.Step();
        return (game, obj, button, clicks);
    }

    [Fact]
    public void The_look_follows_the_pointer_over_press_and_away()
    {
        // The window point for canvas position (0, 0) lies on the button; moving 400 to the right
        // later carries the pointer clear of the 200 wide image.
        var (game, _, button, clicks) = Fixture();
        var (x, y) = game.CanvasToWindow(0f, 0f);
        Assert.Equal(button.NormalColor, button.CurrentColor);

        game.Pointer.MoveTo(x, y);
        game.Step();
        Assert.Equal(button.HighlightedColor, button.CurrentColor);

        game.Pointer.Press(x, y);
        game.Step();
        Assert.Equal(button.PressedColor, button.CurrentColor);

        // Dragged off while held: normal again, and the release there is no click.
        game.Pointer.MoveTo(x + 400f, y);
        game.Step();
        Assert.Equal(button.NormalColor, button.CurrentColor);
        game.Pointer.Release();
        game.Step();
        Assert.Empty(clicks);

        // With the pointer back over the button, only Interactable being off can keep the
        // highlight away.
        button.Interactable = false;
        game.Pointer.MoveTo(x, y);
        game.Step();
        Assert.Equal(button.NormalColor, button.CurrentColor);
    }

    [Fact]
    public void A_press_and_release_arriving_in_one_frame_is_one_click()
    {
        var (game, _, _, clicks) = Fixture();
        var (x, y) = game.CanvasToWindow(0f, 0f);
        // Both events arrive before the step, so a button that looked only at whether the pointer
        // is held during the frame would miss the click.
        game.Pointer.Press(x, y);
        game.Pointer.Release(x, y);
        game.Step();
        Assert.Equal(["first", "second"], clicks);
        // Nothing may stay pressed afterwards, and the further step must not repeat the click: the
        // count stays at 2, one for each handler.
        Assert.Null(game.UiPressed);
        game.Step();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_key_of_the_button_presses_it_only_while_it_is_shown()
    {
        var (game, obj, _, clicks) = Fixture();
        // Space was not added to the button, so it must do nothing.
        game.Keys.Press(Key.Space);
        game.Step();
        Assert.Empty(clicks);

        game.Keys.Press(Key.Enter);
        game.Step();
        Assert.Equal(["first", "second"], clicks);

        // The count of 2 comes from the earlier Enter; the same key on the hidden button adds
        // nothing.
        obj.SetActive(false);
        game.Keys.Press(Key.Enter);
        game.Step();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_clone_keeps_the_looks_and_the_keys()
    {
        var (game, obj, button, _) = Fixture();
        // Compared without a step in between, so Clone itself has to carry over the colours and
        // the keys.
        var copy = game.Clone(obj).Get<Button>()!;
        Assert.Equal((button.HighlightedColor, button.PressedColor), (copy.HighlightedColor, copy.PressedColor));
        Assert.Equal([Key.Enter], copy.Keys);
    }
}
