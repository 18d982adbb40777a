/*
 * Runs the sample scene headless for 60 frames with a fixed seed, and shows the log's lines as the
 * failure message if an error was logged.
 */
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Tests.Engine;

public class SampleSceneSmokeTests
{
    [Fact]
    public void Scene_builds_and_runs_a_second_without_errors()
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 7, Store = new MemoryStore(), QuickStart = true });
        game.Step(60);
        Assert.Equal(60, game.FrameCount);
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Lines));
        Assert.NotNull(game.Camera);
    }
}
