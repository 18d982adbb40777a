using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Tests.Snake;

/// <summary>
/// A long tail costs no allocation once it has grown: not when it lies coiled on itself under the
/// head, nor when it wanders across the arena, with the head's self-hit trigger running into it and
/// its pieces meeting cells and pairs they never met before.
/// </summary>
[Collection(AllocationCollection.Name)]
public class LongTailSteadyFrameTests
{
    [Fact]
    public void Steady_frames_with_a_coiling_then_wandering_400_segment_tail_allocate_nothing()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = new MemoryStore(), QuickStart = true });
        // The grass clones by the food's count; only the tail is under test here.
        game.Find(Names.GrassGroup)!.SetActive(false);
        // The head runs into its own tail all the time: the bar is made too deep to run out.
        game.Scene.FindIncludingInactive(Names.HPverde)!.Transform.LocalScale = new Vec3(1e6f, 1f, 0f);
        game.Step(99);
        Key[] circle = [Key.Right, Key.Up, Key.Left, Key.Down];
        long frame = 0;
        Key Coil() => frame++ % 5 == 0 ? circle[frame / 5 % 4] : Key.None;
        SampleScene.GrowTail(game, 400, Coil);
        void Coiling(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                if (Coil() is var key && key != Key.None)
                    game.Keys.Press(key);
                game.Step();
            }
        }
        var random = new Random(7);
        void Wandering(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                if (random.Next(12) == 0)
                    game.Keys.Press(circle[random.Next(4)]);
                game.Step();
            }
        }
        // Every segment has settled into the coil and every table has met the coil's crowd.
        Coiling(300);
        var hit = game.Find(Names.HPverde)!.Transform.LocalScale;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Coiling(600);
        Wandering(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(game.Log.Lines.Count == 0, "the run goes without errors: " + string.Join(" | ", game.Log.Lines));
        Assert.True(game.Find(Names.HPverde)!.Transform.LocalScale.X < hit.X, "the head kept running into its own tail over the measured frames");
        Assert.True(allocated == 0, $"1800 steady frames with a 400-segment tail allocated {allocated} bytes on the frame thread, expected none");
    }
}
