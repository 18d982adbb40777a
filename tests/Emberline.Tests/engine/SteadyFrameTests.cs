/*
 * Runs a scene of 40 moving walkers, a food object and five buttons until its lists have grown,
 * then counts the bytes that 3000 more frames allocate on this thread. Walker does the work of a
 * typical behaviour and counts the contacts and pointer enters it hears. Those counts are compared
 * before and after the measured frames, since a scene where nothing happens would allocate nothing
 * and prove nothing.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>A behaviour of the usual shape: a deadline timer, a lookup by name, a move and a colour write.</summary>
internal sealed class Walker : Behaviour
{
    public float period = 0.01f;
    internal float nextTime;
    internal int contacts;
    internal int enters;
    private SceneObject? _other;

    public override void Start() => nextTime = Time + period;

    public override void Update()
    {
        // Looked up again in each frame, so the cost of a find by name is part of what is
        // measured.
        _other = Find("Food");
        var p = Transform.LocalPosition;
        // Back and forth across the food: contacts begin and end all the time.
        float x = (Runtime.FrameCount / 10 % 2 == 0) ? p.X + 0.2f : p.X - 0.2f;
        // Frames 20 to 29 each add 0.2 to x and frames 30 to 39 take it away again, so a walker
        // swings over two units and stays near the food.
        Transform.LocalPosition = new Vec3(x, p.Y);
        if (nextTime < Time)
        {
            nextTime = Time + period;
            if (_other?.Get<SpriteRenderer>() is { } sprite)
                sprite.Color = new Rgba(1, 1, 1, (Runtime.FrameCount % 10) / 10f);
        }
    }

    public override void OnTriggerEnter(Trigger other) => contacts++;
    public override void OnPointerEnter() => enters++;
}

/// <summary>
/// Test classes of one collection do not run in parallel with each other, which keeps the tests
/// that count bytes apart.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void Steady_frames_with_behaviours_triggers_and_buttons_allocate_nothing()
    {
        var rt = new Runtime();
        var food = rt.Scene.Create("Food");
        food.Add(new SpriteRenderer());
        food.Add(new BoxTrigger(1, 1));
        var walkers = new List<Walker>();
        for (int i = 0; i < 40; i++)
        {
            var o = rt.Scene.Create("Walker");
            // Spreads the walkers from x -2 to 1.9 in five rows from y 0 to 1.2, so they meet the
            // food at different times.
            o.Transform.LocalPosition = new Vec3(-2 + i * 0.1f, (i % 5) * 0.3f);
            o.Transform.Rotation = i * 9;
            o.Add<Trigger>(i % 2 == 0 ? new BoxTrigger(0.5f, 0.5f) : PolygonTrigger.Regular(5, 0.3f));
            walkers.Add(o.Add(new Walker()));
        }
        var buttons = new List<Walker>();
        var canvas = rt.Scene.Create("Canvas");
        canvas.Add(new Canvas());
        for (int i = 0; i < 5; i++)
        {
            var b = rt.Scene.Create("Button" + i, canvas);
            b.Transform.LocalPosition = new Vec3(-800 + i * 400, 0);
            b.Add(new UiImage { Width = 200, Height = 80 });
            b.Add(new Button { Width = 200, Height = 80 });
            buttons.Add(b.Add(new Walker()));
        }

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The pointer sweeps across the buttons: enters and a press and release now and then.
                float x = 100 + (rt.FrameCount * 37 % 1720);
                // x gains 37 per frame and wraps at 1720, so one sweep from 100 to at most 1819
                // takes about 46 frames.
                rt.Pointer.MoveTo(x, 540);
                if (rt.FrameCount % 50 == 0)
                    rt.Pointer.Press(x, 540);
                if (rt.FrameCount % 50 == 1)
                    rt.Pointer.Release(x, 540);
                rt.Step();
            }
        }

        Frames(600); // warm-up: every list and table grows to its working size
        int contactsBefore = walkers.Sum(w => w.contacts);
        int entersBefore = buttons.Sum(w => w.enters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(3000);
        // Read before the asserts, because their sums and messages allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(walkers.Sum(w => w.contacts) > contactsBefore + 100, "the walkers keep beginning contacts with \"Food\" over the measured frames");
        Assert.True(buttons.Sum(w => w.enters) > entersBefore + 50, "the pointer keeps entering the buttons over the measured frames");
        Assert.True(rt.Log.Lines.Count == 0, "the fixture runs without errors: " + string.Join(" | ", rt.Log.Lines));
        // A single small object per frame would come to 3000 x 24 = 72000 bytes.
        Assert.True(allocated < 4096, $"3000 steady frames allocated {allocated} bytes on the frame thread, expected none");
    }
}
