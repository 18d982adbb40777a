using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;

namespace Emberline.Tests.Menus;

public class LockedColourTests
{
    [Fact]
    public void A_click_on_a_locked_colour_shakes_it_knocks_and_lights_its_hint_without_starting_a_run()
    {
        var menu = new MenuGame().PastLaunch().OpenColours();
        var cover = menu.Game.Scene.FindWith<LockedColour>("Red")!;
        var hint = menu.Obj("RedHint").Require<TextLabel>();
        var rest = hint.Color;

        menu.Game.Click("Red");
        Assert.Equal(1, menu.Plays(Names.LockedSound));
        Assert.Equal(LockedColour.HintLit, hint.Color);
        menu.Game.Step(3);
        Assert.NotEqual(0f, cover.Transform.LocalPosition.X);
        // Settled again, and the hint back to its resting colour once its time is up.
        menu.Game.Step((int)(LockedColour.HintSeconds * 60f) + 2);
        Assert.Equal(Vec3.Zero, cover.Transform.LocalPosition);
        Assert.Equal(rest, hint.Color);

        Assert.False(menu.Obj(Names.NeroPanel).ActiveSelf, "a locked colour starts no run");
        Assert.Equal(0f, menu.Store.GetFloat(StoreKeys.RunsStarted));
        // The confirm sound of Play alone: no colour was taken.
        Assert.Equal(1, menu.Plays(Names.PlaySound));
    }
}
