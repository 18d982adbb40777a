using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Tests.Snake;

public class LongRunTests
{
    /// <summary>
    /// Ten thousand frames of random steering while the tail grows, one segment every eight frames
    /// (faster than any food), to 500 segments.
    ///
    /// The property: every piece stands where the piece ahead stood seven ticks earlier, and no piece
    /// moves more than one head step (0.2) per tick, so once a piece has filled its buffer it is never
    /// more than 7 x 0.2 = 1.4 from the piece ahead (plus float rounding). The one thing that breaks the
    /// chain is a carry across the arena by a wall, which makes the path itself jump; the driver keeps
    /// the head clear of the walls, and the test checks that it did.
    /// </summary>
    [Fact]
    public void Five_hundred_segments_stay_linked_through_10000_frames_of_random_steering()
    {
        const int Segments = 500, Frames = 10_000, GrowEvery = 8, Settled = 10;
        var run = new SnakeRun(seed: 11).PastZoom();
        // The chain is the subject: with the self-hit probe off, crossing the body ends nothing.
        run.Game.Find(Names.Coda)!.SetActive(false);
        var steering = new RandomSteering(12345);
        var pieces = new List<SceneObject> { run.Head, run.Lead };
        var bornAt = new List<int> { 0, 0 };
        float worst = 0f;
        string worstAt = "";

        for (int frame = 1; frame <= Frames; frame++)
        {
            if (frame % GrowEvery == 0 && pieces.Count - 2 < Segments)
            {
                pieces.Add(run.Grow(pieces.Count - 1));
                bornAt.Add(frame);
            }
            steering.Steer(run.Game, run.Player);
            run.Game.Step();

            var head = run.Head.Transform.LocalPosition;
            Assert.True(Math.Abs(head.X) < 50f && Math.Abs(head.Y) < 30f, $"the driver let the head reach {head} at frame {frame}");
            for (int n = 1; n < pieces.Count; n++)
            {
                if (frame - bornAt[n] < Settled)
                    continue;
                var d = pieces[n].Transform.WorldPosition - pieces[n - 1].Transform.WorldPosition;
                float gap = d.Length2D;
                if (gap > worst)
                {
                    worst = gap;
                    worstAt = $"{pieces[n].Name} behind {pieces[n - 1].Name} at frame {frame}";
                }
            }
        }

        Assert.Equal(Segments + 2, pieces.Count);
        Assert.True(worst < 1.5f, $"largest gap {worst}: {worstAt}");
        Assert.True(worst > 1.39f, $"the chain should be stretched to the full spacing somewhere, largest gap was {worst}");
        Assert.False(run.Game.Log.HasErrors, run.LogText);
        var marker = run.Game.Find(Fmt.I(Segments) + Names.MarkerSuffix);
        Assert.True(marker is not null && marker.Transform.Parent == pieces[^1].Transform, "the tail-end marker should sit on the last segment");
    }
}
