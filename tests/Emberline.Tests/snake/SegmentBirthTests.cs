using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Tests.Snake;

/// <summary>The first segment, made while the lead follower still stands where the run began.</summary>
public class SegmentBirthTests
{
    [Theory]
    // Right as the zoom ends, and the frames after it while the neck still waits for its buffer.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    public void A_segment_born_after_the_zoom_costs_no_health(int framesAfterZoom)
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 7, QuickStart = true, FrameSeconds = 1f / 60f });
        game.Step(SnakeRun.ZoomFrames + framesAfterZoom);
        var food = game.Find(Names.Food)!;
        var head = game.Find(Names.Snake)!;
        food.Transform.LocalPosition = head.Transform.WorldPosition;
        var bar = game.Find(Names.HPverde)!;
        float full = bar.Transform.LocalScale.X;
        game.Step(30);
        Assert.NotNull(game.Find("1" + Names.SegmentSuffix));
        Assert.Equal(full, bar.Transform.LocalScale.X);
    }
}
