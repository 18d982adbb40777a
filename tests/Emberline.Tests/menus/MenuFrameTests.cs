/*
 * Measures that the menu's frame loop allocates no managed memory once warm. One test steps the
 * scene past its launch curtain, warms up for 600 frames, then compares the thread's allocation
 * counter around 1200 more.
 */
using Emberline.Game.Frame;

namespace Emberline.Tests.Menus;

[Collection(AllocationCollection.Name)]
public class MenuFrameTests
{
    [Fact]
    public void The_living_menu_allocates_nothing_in_its_steady_frames()
    {
        // The pointer stays 40 frames on Play and 40 off, so 1200 frames give about 15 entries,
        // and at least 11 new hover sounds must follow.
        var menu = new MenuGame().PastLaunch();
        var game = menu.Game;
        var (px, py) = game.WindowPointOf(Names.PlayButton);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The pointer wanders on and off the Play button: hover sounds now and then.
                float x = game.FrameCount / 40 % 2 == 0 ? px : 5f;
                game.Pointer.MoveTo(x, py);
                game.Step();
            }
        }
        // Warm-up comes before the counter is read, so first-use allocations stay out of it.
        Frames(600);
        int plinsBefore = menu.Plays(Names.Plin);
        var chaser = menu.Obj("Chaser").Transform;
        var at = chaser.LocalPosition;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(menu.Plays(Names.Plin) > plinsBefore + 10, "the pointer keeps entering Play over the measured frames");
        Assert.NotEqual(at, chaser.LocalPosition);
        Assert.False(game.Log.HasErrors, menu.Log);
        Assert.True(allocated < 4096, $"1200 menu frames allocated {allocated} bytes on the frame thread, expected none");
    }
}
