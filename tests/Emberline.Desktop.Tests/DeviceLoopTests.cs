/*
 * Pulls samples from a feed as an audio device would, through a raw pointer and a count, and
 * checks that a looped array comes out unbroken whatever the chunk size. Feeds come from a limited
 * set through Take, which returns null once none is free, so each test gives back what it took in
 * a finally block.
 */
namespace Emberline.Desktop.Tests;

public sealed unsafe class DeviceLoopTests
{
    [Theory]
    // chunk sizes the device asks for: shorter than the loop, across its end, several loops at once
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(23)]
    public void The_device_gets_the_loop_sample_after_sample_across_its_end(int chunk)
    {
        float[] loop = [1f, 2f, 3f, 4f, 5f];
        var feed = DeviceLoop.Take() ?? throw new Xunit.Sdk.XunitException("no free feed");
        try
        {
            feed.Restart(loop);
            var heard = new List<float>();
            var buffer = new float[chunk];
            // Six pulls of 3 make 18 samples; the second pull already crosses the end and must
            // hold 4, 5, 1.
            for (int pull = 0; pull < 6; pull++)
            {
                fixed (float* p = buffer)
                    feed.Fill(p, (uint)chunk);
                heard.AddRange(buffer);
            }
            for (int i = 0; i < heard.Count; i++)
                Assert.True(heard[i] == loop[i % loop.Length], $"sample {i}: {heard[i]}, expected {loop[i % loop.Length]}");

            // A restart plays from the loop's start again, at the volume now set.
            feed.Restart(loop);
            feed.Gain = 0.5f;
            fixed (float* p = buffer)
                feed.Fill(p, 2);
            Assert.Equal([0.5f, 1f], buffer[..2]);
        }
        finally
        {
            feed.Release();
        }
    }

    [Fact]
    public void Released_entry_points_are_taken_again()
    {
        var taken = new List<DeviceLoop>();
        try
        {
            while (DeviceLoop.Take() is { } f)
                taken.Add(f);
            Assert.InRange(taken.Count, 1, DeviceLoop.Slots);
            taken[0].Release();
            var again = DeviceLoop.Take();
            Assert.NotNull(again);
            // The list holds the feed's new holder, so the finally block releases that one.
            taken[0] = again!;
        }
        finally
        {
            foreach (var f in taken)
                f.Release();
        }
    }
}
