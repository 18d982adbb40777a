/*
 * Starts a run through MenuGame, pauses it with Escape, and checks which side of the head the card
 * takes and that Quit raises a request on the runtime.
 */
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Menus;

public class PauseCardTests
{
    [Fact]
    public void The_card_sits_away_from_the_head_and_Quit_asks_the_host_to_close()
    {
        var menu = new MenuGame().PastLaunch().OpenColours().ChooseColour("Green");
        var game = menu.Game;
        game.Step(200);
        var head = menu.Obj(Names.Snake);
        var card = game.Scene.FindIncludingInactive("PauseCard")!;
        float headX = head.Transform.WorldPosition.X;

        game.Keys.Press(Key.Escape);
        game.Step();
        Assert.True(game.Paused);
        float cardX = card.Transform.WorldPosition.X;
        // A head at exactly 0 counts as positive, so the card must then have a negative x; a plain
        // Math.Sign would give 0 and demand a centred card.
        Assert.True(Math.Sign(cardX) == -Math.Sign(headX == 0f ? 1f : headX), $"the card at canvas x {cardX} should be on the other side from the head at world x {headX}");
        Assert.False(game.QuitRequested);

        game.Click(Names.QuitButton);
        Assert.True(game.QuitRequested, "Quit should ask the host to close");
        Assert.False(game.Log.HasErrors, menu.Log);
    }
}
