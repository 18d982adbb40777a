/*
 * Drives FramePacer with made-up times in seconds, so no test waits on a real clock. Due takes the
 * current time and returns how many engine frames to run now; it also moves the schedule on, so
 * the order of calls within a test matters.
 */
namespace Emberline.Desktop.Tests;

public class FramePacerTests
{
    private const double P = 1.0 / 60.0;

    [Fact]
    public void On_time_draws_get_one_frame_each_and_early_wakes_get_none()
    {
        var pacer = new FramePacer(P);
        Assert.Equal(1, pacer.Due(10.0));
        Assert.True(pacer.Due(10.0 + P * 0.5) == 0, "half a period later no frame should be due");
        // The extra microsecond puts each draw just past its due time, so rounding in i * P cannot
        // make it early.
        for (int i = 1; i <= 120; i++)
            Assert.True(pacer.Due(10.0 + i * P + 1e-6) == 1, $"tick {i}: expected exactly one frame due");
    }

    [Fact]
    public void A_fast_monitor_does_not_speed_the_game_up()
    {
        // Presenting at 144 Hz for one second still runs 60 engine frames.
        var pacer = new FramePacer(P);
        int frames = 0;
        for (int i = 0; i < 144; i++)
            frames += pacer.Due(i / 144.0);
        // The last draw comes at 143/144 s, or 59.6 periods, so frames 0 to 59 have fallen due.
        Assert.True(frames is 60 or 61, $"expected 60 engine frames in a second at 144 Hz, got {frames}");
    }

    [Fact]
    public void A_late_draw_is_caught_up_and_a_long_stall_is_forgiven()
    {
        var pacer = new FramePacer(P, maxCatchUp: 4);
        pacer.Due(0);
        Assert.True(pacer.Due(3 * P + 1e-6) == 3, "a draw three periods late should run the three frames due");
        Assert.True(pacer.Due(4 * P + 1e-6) == 1, "after catching up the schedule is back to one a period");
        // A two-second stall: only the cap is run, and the schedule starts again from now.
        int run = pacer.Due(2.0);
        // About 116 periods have passed since the last draw, far over the cap.
        Assert.True(run == 4, $"expected the catch-up cap of 4 after a stall, got {run}");
        Assert.True(pacer.Due(2.0 + P * 0.5) == 0, "the frames lost in a stall must not be replayed");
        Assert.True(pacer.Due(2.0 + P + 1e-6) == 1, "one period after the stall one frame is due");
    }

    [Fact]
    public void Restart_after_a_pause_runs_one_frame_not_the_pause()
    {
        var pacer = new FramePacer(P);
        pacer.Due(0);
        pacer.Restart(30.0);
        Assert.True(pacer.Due(30.0) == 1, "resuming should run one frame at once, not half a minute of them");
    }
}
