using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Snake;

public class HeadMovementTests
{
    [Fact]
    public void Zoom_takes_99_steps_and_the_head_waits_for_it()
    {
        var run = new SnakeRun();
        run.Game.Step(98);
        Assert.True(run.Player.cameraZoom, "after 98 frames the zoom should still run");
        Assert.Equal(new Vec3(0, 0, 0), run.Head.Transform.LocalPosition);
        run.Game.Step(1);
        Assert.False(run.Player.cameraZoom, "the 99th zoom step should end the zoom");
        Assert.Equal(40.8f, run.Game.Camera!.OrthographicSize, 3);
        Assert.Equal(0.2f, run.Head.Transform.LocalPosition.X);
        Assert.False(run.Game.Log.HasErrors, run.LogText);
    }
}
