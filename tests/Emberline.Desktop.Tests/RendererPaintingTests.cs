using Emberline.Engine;

namespace Emberline.Desktop.Tests;

public class RendererPaintingTests
{
    // The large sprites are painted a few at a time, each waiting for the one before it in its lane:
    // never more at once than the bound, and a recipe that throws must not keep the ones behind it
    // from being painted.
    [Fact]
    public void Large_sprites_paint_a_few_at_a_time_and_a_failure_holds_none_back()
    {
        const int count = 7;
        int inFlight = 0, most = 0;
        var ran = new bool[count];
        var runtime = new Runtime();
        int side = (int)Math.Sqrt(Renderer.LargePixels) + 1;
        for (int i = 0; i < count; i++)
        {
            int n = i;
            var sprite = new Sprite($"panel-{n}", side, side, side, side, () =>
            {
                int now = Interlocked.Increment(ref inFlight);
                int seen;
                while (now > (seen = Volatile.Read(ref most)) && Interlocked.CompareExchange(ref most, now, seen) != seen) { }
                Thread.Sleep(5); // long enough for the other lanes' paints to overlap this one
                Interlocked.Decrement(ref inFlight);
                ran[n] = true;
                if (n == 0)
                    throw new InvalidOperationException("a recipe that fails");
                return new byte[side * side * 4];
            });
            runtime.Scene.Create($"panel-{n}").Add(new SpriteRenderer { Sprite = sprite });
        }

        using var renderer = new Renderer();
        renderer.BakeInBackground(runtime.Scene);
        Assert.True(SpinWait.SpinUntil(() => renderer.AllPainted, TimeSpan.FromSeconds(30)), "the painting never finished");

        Assert.All(ran, Assert.True);
        Assert.InRange(most, 1, Renderer.LargeAtOnce);
    }

    // A cold start begins the hidden full-screen panels while the window opens, before the rest: that
    // call must start those alone, neither what the first picture shows nor the small hidden sprites.
    [Fact]
    public void Only_the_large_hidden_sprites_are_begun_ahead()
    {
        int large = (int)Math.Sqrt(Renderer.LargePixels) + 1;
        var runtime = new Runtime();
        var ran = new Dictionary<string, bool>();
        void Add(string name, int side, bool active)
        {
            ran[name] = false;
            var sprite = new Sprite(name, side, side, side, side, () =>
            {
                lock (ran)
                    ran[name] = true;
                return new byte[side * side * 4];
            });
            runtime.Scene.Create(name).Add(new SpriteRenderer { Sprite = sprite }).Owner.SetActive(active);
        }
        Add("hidden panel", large, active: false);
        Add("shown panel", large, active: true);
        Add("hidden icon", 8, active: false);
        Add("shown icon", 8, active: true);

        using var renderer = new Renderer();
        renderer.BakeLargeHidden(runtime.Scene);
        Assert.True(SpinWait.SpinUntil(() => renderer.AllPainted, TimeSpan.FromSeconds(30)), "the painting never finished");

        lock (ran)
            Assert.Equal(["hidden panel"], ran.Where(r => r.Value).Select(r => r.Key));
    }
}
