using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>
/// The frame reads each behaviour's started and enabled flags from the scene's list, not from the
/// behaviour: every change, in the middle of a frame too, must show at once, and a behaviour that has
/// left the list (its object destroyed, its scene cleared) must not reach a place in it any more.
/// </summary>
public class BehaviourFlagsTests
{
    /// <summary>
    /// "Early" (an Act made first), then "A", "B", "C" (counters), then "Late" (an Act made last): Early
    /// acts before the counters' updates in a frame, Late after them.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Runtime Rt = new();
        public readonly Act Early, Late;
        public readonly Counter A, B, C;
        public readonly SceneObject AObject;
        public Action<Fixture, long>? EarlyDoes, LateDoes;

        public Fixture()
        {
            Early = Rt.Scene.Create("Early").Add(new Act());
            Early.onUpdate = a => EarlyDoes?.Invoke(this, a.Rt.FrameCount);
            AObject = Rt.Scene.Create("A");
            A = AObject.Add(new Counter());
            B = Rt.Scene.Create("B").Add(new Counter());
            C = Rt.Scene.Create("C").Add(new Counter());
            Late = Rt.Scene.Create("Late").Add(new Act());
            Late.onUpdate = a => LateDoes?.Invoke(this, a.Rt.FrameCount);
        }
    }

    public static TheoryData<string> Cases => new(Changes.Keys);

    private static readonly Dictionary<string, (Action<Fixture> Setup, int A, int B, int C)> Changes = new()
    {
        ["switched off by an earlier hook, misses that very frame"] =
            (f => f.EarlyDoes = (x, frame) => { if (frame == 2) x.B.Enabled = false; }, 3, 1, 3),
        ["switched off by a later hook and on by an earlier one, runs in that very frame"] =
            (f =>
            {
                f.LateDoes = (x, frame) => { if (frame == 1) x.B.Enabled = false; };
                f.EarlyDoes = (x, frame) => { if (frame == 2) x.B.Enabled = true; };
            }, 3, 3, 3),
        ["switched off by an earlier hook and on by a later one, waits for the next frame"] =
            (f =>
            {
                f.EarlyDoes = (x, frame) => { if (frame == 1) x.B.Enabled = false; };
                f.LateDoes = (x, frame) => { if (frame == 2) x.B.Enabled = true; };
            }, 3, 1, 3),
        ["switched off and on again by an earlier hook, keeps running"] =
            (f => f.EarlyDoes = (x, frame) => { if (frame == 2) { x.B.Enabled = false; x.B.Enabled = true; } }, 3, 3, 3),
        ["switched off by a later hook, misses the next frame only"] =
            (f => f.LateDoes = (x, frame) => { if (frame == 1) x.B.Enabled = false; else if (frame == 2) x.B.Enabled = true; }, 3, 2, 3),
        ["switched off before its first frame, neither starts nor runs"] =
            (f => f.C.Enabled = false, 3, 3, 0),
        // A left the list when the first frame ended; a stale place in it would now be B's.
        ["destroyed, then switched off: the others keep running"] =
            (f => f.EarlyDoes = (x, frame) =>
            {
                if (frame == 1)
                    x.Rt.Scene.Destroy(x.AObject);
                else if (frame == 2)
                    x.A.Enabled = false;
            }, 0, 3, 3),
        // B and C moved up a place when A left; a stale place of B's would now be C's.
        ["one ahead destroyed, then switched off: it stops, the one after it runs on"] =
            (f => f.EarlyDoes = (x, frame) =>
            {
                if (frame == 1)
                    x.Rt.Scene.Destroy(x.AObject);
                else if (frame == 2)
                    x.B.Enabled = false;
            }, 0, 1, 3),
        ["destroyed while off, then switched on: the others keep their own flags"] =
            (f =>
            {
                f.B.Enabled = false;
                f.EarlyDoes = (x, frame) =>
                {
                    if (frame == 1)
                    {
                        x.A.Enabled = false;
                        x.Rt.Scene.Destroy(x.AObject);
                    }
                    else if (frame == 2)
                    {
                        x.A.Enabled = true;
                    }
                };
            }, 0, 0, 3),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaviour_flags_changed_in_a_frame_show_at_once_and_nowhere_else(string change)
    {
        var (setup, a, b, c) = Changes[change];
        var f = new Fixture();
        setup(f);
        f.Rt.Step(3);
        Assert.True((f.A.steps, f.B.steps, f.C.steps) == (a, b, c),
            $"{change}: updates of A, B, C over three frames were ({f.A.steps}, {f.B.steps}, {f.C.steps}), expected ({a}, {b}, {c})");
    }

    [Fact]
    public void Behaviour_of_a_scene_that_was_replaced_reaches_nothing_of_the_new_scene()
    {
        var rt = new Runtime();
        var made = new List<Counter>();
        rt.Scenes.Register("Fixture", r =>
        {
            for (int i = 0; i < 3; i++)
                made.Add(r.Scene.Create("Piece" + i).Add(new Counter()));
        });
        rt.LoadSceneNow("Fixture");
        rt.Step();
        var old = made.ToArray();
        made.Clear();
        rt.Scenes.Load("Fixture");
        rt.Step();
        // The old scene's counters held places 0 to 2 of the list, which the new ones hold now.
        made[2].Enabled = false;
        old[1].Enabled = false;
        old[2].Enabled = true;
        rt.Step(2);
        Assert.Equal([2, 2, 0], made.Select(m => m.steps).ToArray());
        Assert.Equal([2, 2, 2], old.Select(m => m.steps).ToArray());
    }
}
