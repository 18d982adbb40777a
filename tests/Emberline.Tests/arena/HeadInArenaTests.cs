using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Arena;

/// <summary>The head moving in the real scene: walls, caves and the power-up through real contacts.</summary>
public class HeadInArenaTests
{
    private const int FramesPerSecond = 60;

    private static Runtime Run(ulong seed = 7) =>
        SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = CaveRoundTests.AtMedium(), QuickStart = true });

    private static player Head(Runtime game) => game.Find(Names.Snake)!.Require<player>();

    /// <summary>Steps until the opening zoom is over and the head runs.</summary>
    private static void StepPastZoom(Runtime game)
    {
        for (int i = 0; i < 400 && Head(game).cameraZoom; i++)
            game.Step();
        Assert.False(Head(game).cameraZoom, "the opening zoom should be over within 400 frames");
    }

    private static void AssertNoErrors(Runtime game) =>
        Assert.False(game.Log.HasErrors, "the log should hold no error:\n" + string.Join("\n", game.Log.Lines));

    [Fact]
    public void Running_right_into_the_right_wall_comes_back_in_from_the_left()
    {
        var game = Run();
        StepPastZoom(game);
        var head = Head(game);
        var snake = game.Find(Names.Snake)!.Transform;

        float lastX = snake.LocalPosition.X;
        for (int i = 0; i < 2000 && snake.LocalPosition.X >= lastX; i++)
        {
            lastX = snake.LocalPosition.X;
            game.Step();
        }

        Assert.True(lastX > 53.6f, $"the head should reach the right wall before it turns up on the left, last x {lastX}");
        Assert.True(-53.5f + 0.2f == snake.LocalPosition.X, $"the head should step on from 1.5 - 55 to -53.3, is at {snake.LocalPosition.X}");
        Assert.True(head.destra && head.movimentoOrizzontale == 0.2f, "the head should keep heading right");
        Assert.Equal(1, game.Audio.PlayCount(Names.MuroSound));
        AssertNoErrors(game);
    }

    [Fact]
    public void A_real_passage_starts_the_power_up_and_its_end_brings_the_step_back_to_0_2()
    {
        var game = Run();
        StepPastZoom(game);
        var rounds = game.Find(Names.CavaRight)!.Require<CavaSpawning>();
        rounds.setting();
        // Into the holding part of the round, mouths at full size.
        game.Step(4 * FramesPerSecond);
        var right = game.Find(Names.CavaRight)!.Transform.LocalPosition;
        var left = game.Find(Names.CavaLeft)!.Transform.LocalPosition;
        var head = Head(game);
        head.x = right.X - 6f;
        head.y = right.Y;
        head.movimentoOrizzontale = 0.2f;
        head.movimentoVerticale = 0f;
        head.destra = true;
        head.sinistra = head.su = head.giu = false;

        int frames = 0;
        while (!head.ControlSpeed && frames++ < FramesPerSecond)
            game.Step();
        Assert.True(head.ControlSpeed, "the head should have entered the right mouth within a second");
        // The contact pass comes before the step, so the frame of the passage has already stepped once.
        var at = game.Find(Names.Snake)!.Transform.LocalPosition;
        Assert.True(left.X + 2.9f + 0.47f == at.X && left.Y == at.Y,
            $"the head should come out 2.9 beyond the left mouth and step 0.47: ({left.X + 2.9f + 0.47f}, {left.Y}), is at ({at.X}, {at.Y})");
        Assert.Equal(1f, game.Find(Names.ControlSpeed)!.Transform.LocalPosition.X);

        // Out of the way of the mouths, so the power-up is not restarted while it runs out.
        rounds.Rigioca();
        game.Step(5 * FramesPerSecond + 2);

        Assert.False(head.ControlSpeed || head.powerOn, "the power-up should be over after 5 s");
        Assert.True(0.2f == head.distanzaPercorsoPerAzione, $"the step should be back at 0.2, is {head.distanzaPercorsoPerAzione}");
        Assert.True(0.2f == head.movimentoOrizzontale && head.movimentoVerticale == 0f,
            $"the head should go on right at 0.2, moves ({head.movimentoOrizzontale}, {head.movimentoVerticale})");
        Assert.Equal(Vec3.Zero, game.Find(Names.ControlSpeed)!.Transform.LocalPosition);
        Assert.Equal(1, game.Audio.PlayCount(Names.PsciuSound));
        AssertNoErrors(game);
    }

    [Fact]
    public void After_a_turn_back_the_flags_still_refuse_the_old_direction_of_the_keys()
    {
        var game = Run();
        StepPastZoom(game);
        var head = Head(game);
        var mouth = game.Find(Names.CavaRight)!;
        // Heading left into the right mouth turns the head right while sinistra stays true.
        head.movimentoOrizzontale = -0.2f;
        head.destra = false;
        head.sinistra = true;
        head.OnTriggerEnter(mouth.Require<PolygonTrigger>());
        Assert.True(head.sinistra && head.movimentoOrizzontale == 0.2f, "the turn-back should head right with sinistra still set");

        game.Keys.Press(Key.Left);
        game.Step();
        Assert.True(0.2f == head.movimentoOrizzontale, "a left key should be refused: the head is heading right");
        game.Keys.Press(Key.Right);
        game.Step();
        Assert.True(head.destra && !head.sinistra && head.movimentoOrizzontale == 0.2f, "a right key should be accepted and set the flags to right");
    }

    [Fact]
    public void Two_keys_that_turn_the_head_back_at_a_wall_leave_it_inside_the_arena()
    {
        // Down from frame 200; at frame 364 the head touches the bottom wall and Left then Up turn it
        // straight back up in one frame. The mirror rule alone landed it above the top wall for good.
        var game = Run(seed: 1);
        var snake = game.Find(Names.Snake)!.Transform;
        float highest = float.NegativeInfinity;
        for (int frame = 1; frame <= 1200; frame++)
        {
            if (frame == 200)
                game.Keys.Press(Key.Down);
            if (frame == 364)
            {
                game.Keys.Press(Key.Left);
                game.Keys.Press(Key.Up);
            }
            game.Step();
            var p = snake.WorldPosition;
            Assert.True(MathF.Abs(p.X) < 54.7f && MathF.Abs(p.Y) < 33.7f, $"frame {frame}: the head left the arena, at ({p.X}, {p.Y})");
            if (frame > 364)
                highest = MathF.Max(highest, p.Y);
        }
        // It went on up from just inside the top wall, met it and was carried across as usual.
        Assert.True(highest > 32.5f, $"after the turn the head should have run up to the top wall, highest y {highest}");
        Assert.True(game.Audio.PlayCount(Names.MuroSound) >= 2, "the head should have met the bottom wall and then the top one");
        AssertNoErrors(game);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(21)]
    [InlineData(31)]
    public void Twenty_thousand_frames_of_random_steering_keep_the_head_in_the_arena(int seed)
    {
        var game = Run((ulong)seed);
        game.Step();
        // This run is about walls and caves: without the grass no flame hurts the head and ends it.
        game.Scene.FindIncludingInactive(Names.GrassGroup)!.SetActive(false);
        game.Find(Names.Food)!.SetActive(false);
        game.Find(Names.CavaRight)!.Require<CavaSpawning>().setting();
        var walls = game.Scene.Objects.Where(o => o.Name == Names.Wall).Select(o => o.Require<BoxTrigger>()).ToArray();
        Assert.Equal(4, walls.Length);
        var snake = game.Find(Names.Snake)!;
        var rightMouth = game.Find(Names.CavaRight)!;
        var steering = new System.Random(seed);
        var keys = new[] { Key.Right, Key.Left, Key.Up, Key.Down };
        int nextTurn = 0, insideFor = 0, crossings = 0;

        for (int frame = 1; frame <= 20_000; frame++)
        {
            if (frame >= nextTurn)
            {
                // Every other stretch of 1000 frames aims at the right mouth (line up with it, then head
                // right), so each run goes through the caves as well as across the walls.
                bool aiming = frame / 1000 % 2 == 1;
                Key key = keys[steering.Next(keys.Length)];
                if (aiming)
                {
                    float dy = rightMouth.Transform.WorldPosition.Y - snake.Transform.WorldPosition.Y;
                    key = MathF.Abs(dy) > 0.5f ? (dy > 0 ? Key.Up : Key.Down) : Key.Right;
                }
                game.Keys.Press(key);
                // Now and then a second key in the same frame: a turn straight back is then possible,
                // also while the head touches a wall.
                if (!aiming && steering.Next(4) == 0)
                    game.Keys.Press(keys[steering.Next(keys.Length)]);
                nextTurn = frame + (aiming ? 2 : steering.Next(4, 90));
            }
            int murBefore = game.Audio.PlayCount(Names.MuroSound);
            game.Step();
            if (game.Audio.PlayCount(Names.MuroSound) != murBefore)
                crossings++;

            var p = snake.Transform.WorldPosition;
            Assert.True(MathF.Abs(p.X) < 54.7f && MathF.Abs(p.Y) < 33.7f, $"frame {frame}: the head left the arena, at ({p.X}, {p.Y})");
            bool inside = walls.Any(w => Overlaps(p, w));
            insideFor = inside ? insideFor + 1 : 0;
            Assert.True(insideFor <= 1, $"frame {frame}: the head has stayed inside a wall for {insideFor} frames, at ({p.X}, {p.Y})");
        }

        AssertNoErrors(game);
        // The run should have exercised what it checks.
        Assert.True(crossings > 20, $"the head should have crossed walls many times, crossed {crossings}");
        Assert.True(game.Audio.PlayCount(Names.PsciuSound) > 0, "the head should have passed through a mouth at least once");
        Assert.True(game.Find(Names.CavaRight)!.Require<CavaSpawning>().nRound > 20, "the caves should have gone through many rounds");
    }

    private static bool Overlaps(Vec3 head, BoxTrigger wall)
    {
        var t = wall.Transform;
        var c = t.WorldPosition;
        float hw = 0.5f * MathF.Abs(t.LocalScale.X) * wall.Width, hh = 0.5f * MathF.Abs(t.LocalScale.Y) * wall.Height;
        // Touching edge to edge is no overlap; the slack keeps float rounding of the edges out of it.
        const float Slack = 1e-3f;
        return MathF.Abs(head.X - c.X) < hw + 0.5f - Slack && MathF.Abs(head.Y - c.Y) < hh + 0.5f - Slack;
    }
}
