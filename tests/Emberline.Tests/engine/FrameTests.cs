/*
 * Checks the frame loop by stepping a Runtime a known number of frames and comparing what small
 * behaviours recorded with numbers worked out by hand. The behaviours declared first count their
 * hooks, throw on purpose or run a lambda from inside a frame; the tests add them to scene
 * objects, call Step and then assert. Objects update in the order they were created, so several
 * tests depend on which object is created first. Frames count from 1 after the first Step, and a
 * Runtime built without options runs at 1/60 s a frame, which the worked deadlines rely on.
 */
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Tests.Engine;

/// <summary>Counts its hooks and fires a deadline timer the way the game's behaviours do.</summary>
internal sealed class TimerProbe : Behaviour
{
    public float period = 1f;
    /// <summary>
    /// Deadline on the runtime's clock, not a countdown. It keeps its value while the behaviour is
    /// disabled, so it can already have passed when updates resume.
    /// </summary>
    internal float nextTime;
    internal int starts;
    internal int updates;
    internal int fires;
    internal long lastFireFrame = -1;
    internal readonly List<long> fireFrames = new();

    public override void Start()
    {
        starts++;
        nextTime = Time + period;
    }

    public override void Update()
    {
        updates++;
        // The comparison is strict, so a frame landing exactly on the deadline does not fire. One
        // Update fires at most once, however far the deadline lies behind.
        if (nextTime < Time)
        {
            fires++;
            fireFrames.Add(Runtime.FrameCount);
            nextTime = Time + period;
        }
    }
}

/// <summary>Runs an action in its Update (a fixture's way to act inside a frame).</summary>
internal sealed class Act : Behaviour
{
    /// <summary>
    /// May be left null, in which case Update does nothing. The behaviour itself is passed in so
    /// that the lambda can reach the helpers below.
    /// </summary>
    internal Action<Act>? onUpdate;

    public override void Update() => onUpdate?.Invoke(this);

    internal Runtime Rt => Runtime;

    internal SceneObject? FindHere(string name) => Find(name);
    internal void DestroyHere(SceneObject o) => Destroy(o);
    internal SceneObject CloneHere(SceneObject o) => Clone(o);
}

/// <summary>
/// Throws from every Update. The message can be set per instance, which lets a test produce errors
/// that differ in both object and text.
/// </summary>
internal sealed class Thrower : Behaviour
{
    /// <summary>
    /// Must stay 0: a higher value would mean the hook went on after its exception.
    /// </summary>
    internal int reachedAfterThrow;
    internal string message = "boom";

    public override void Update()
    {
        throw new InvalidOperationException(message);
#pragma warning disable CS0162 // Unreachable: the point is that the rest of the hook never runs.
        reachedAfterThrow++;
#pragma warning restore CS0162
    }
}

/// <summary>A start that throws its first few times, as one reaching for an object not there yet.</summary>
internal sealed class FlakyStart : Behaviour
{
    /// <summary>
    /// How many calls of Start fail before one succeeds. With 2, calls one and two throw and the
    /// third sets completed; with 0 the first call completes.
    /// </summary>
    internal int failures;
    internal int starts;
    internal int updates;
    internal bool completed;

    public override void Start()
    {
        // Counted before the throw, so failed attempts are included.
        starts++;
        if (starts <= failures)
            throw new InvalidOperationException("not ready");
        completed = true;
    }

    public override void Update() => updates++;
}

internal sealed class Counter : Behaviour
{
    public int steps;
    /// <summary>
    /// Marker for the reload test, which overwrites it with -1; reading 42 afterwards shows that a
    /// newly constructed behaviour is there.
    /// </summary>
    internal int fresh = 42;

    public override void Update() => steps++;
}

public class FrameTests
{
    [Fact]
    public void Behaviour_disabled_and_enabled_again_does_not_start_again_and_its_passed_deadline_fires_at_its_first_frame()
    {
        var rt = new Runtime();
        var probe = rt.Scene.Create("Probe").Add(new TimerProbe { period = 1f });

        // Start runs in frame 1 at 1/60 s and sets the deadline to about 1.017 s; frame 10 is only
        // at 0.167 s, so nothing has fired yet.
        rt.Step(10);
        Assert.Equal(1, probe.starts);
        Assert.Equal(0, probe.fires);

        probe.Enabled = false;
        rt.Step(120); // the deadline (start + 1 s) passes while disabled
        // The clock goes on to frame 130, about 2.17 s, but the count stays at the ten updates
        // made before disabling.
        Assert.Equal(10, probe.updates);
        Assert.Equal(0, probe.fires);

        probe.Enabled = true;
        rt.Step();
        Assert.True(probe.starts == 1, $"\"Probe\": Start must run once only, ran {probe.starts} times");
        Assert.True(probe.fires == 1, $"\"Probe\": the passed deadline must fire in the first frame after enabling, fired {probe.fires}");
        Assert.Equal(rt.FrameCount, probe.fireFrames[0]);

        // Re-armed from the clock, not from the old deadline: no burst of catch-up firings.
        rt.Step(30);
        // The firing in frame 131 moved the deadline to about 3.18 s, and frame 161 is at about
        // 2.68 s. Adding the period to the old deadline would have given about 2.02 s and a second
        // firing at once.
        Assert.Equal(1, probe.fires);
    }

    [Fact]
    public void Behaviour_disabled_in_the_scene_starts_in_the_first_frame_it_is_enabled_and_never_before()
    {
        var rt = new Runtime();
        // Two ways of being off are covered: this behaviour's own Enabled flag, and below it an
        // enabled behaviour on an inactive object.
        var probe = rt.Scene.Create("Late").Add(new TimerProbe { Enabled = false });
        var inactive = rt.Scene.Create("Off");
        var offProbe = inactive.Add(new TimerProbe());
        inactive.SetActive(false);

        rt.Step(5);
        Assert.Equal(0, probe.starts);
        Assert.Equal(0, offProbe.starts);
        Assert.Equal(0, offProbe.updates);

        probe.Enabled = true;
        inactive.SetActive(true);
        rt.Step();
        // Start and the first Update both run in the frame of enabling; no frame is spent on Start
        // alone.
        Assert.Equal(1, probe.starts);
        Assert.Equal(1, probe.updates);
        Assert.Equal(1, offProbe.starts);
        Assert.Equal(1, offProbe.updates);
    }

    [Theory]
    // The frame length for each row; a 0.01 s timer must fire in every frame below 100 frames a second.
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 99.0)]
    [InlineData(1.0 / 10.0)]
    public void Timer_of_a_hundredth_of_a_second_fires_once_in_every_frame(double frameSeconds)
    {
        // The tightest row is 1/99 s, about 0.0101 s: each deadline passes only 0.0001 s before
        // the next frame. At the 6 s this row reaches, float steps are far smaller than that, so
        // the strict comparison still holds.
        var rt = new Runtime(new RuntimeOptions { FrameSeconds = frameSeconds });
        var probe = rt.Scene.Create("Fade").Add(new TimerProbe { period = 0.01f });

        rt.Step(600);

        // Start arms it in frame 1 at Time + 0.01, so the first firing is frame 2, then one per frame.
        Assert.True(probe.fires == 599, $"\"Fade\": expected 599 firings in 600 frames of {frameSeconds} s, got {probe.fires}");
        // The total alone would not reveal a gap offset by a double firing, so each entry is
        // matched to its frame: entry 0 is frame 2 and entry 598 is frame 600.
        for (int i = 0; i < probe.fireFrames.Count; i++)
            Assert.Equal(i + 2, probe.fireFrames[i]);
    }

    [Fact]
    public void Clock_is_frame_index_times_frame_length_as_a_float()
    {
        var rt = new Runtime(new RuntimeOptions { FrameSeconds = 1.0 / 60.0 });
        rt.Step();
        Assert.Equal(1f / 60f, rt.Time);
        // Brings the count to 36000 frames, ten minutes of clock. Summing a rounded float every
        // frame would drift by then; one product taken in double and rounded once does not.
        rt.Step(35999);
        Assert.Equal((float)(36000 * (1.0 / 60.0)), rt.Time);
        Assert.Equal(36000, rt.FrameCount);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void Headless_frame_length_given_as_a_float_fraction_runs_the_clock_on_the_exact_fraction(int fps)
    {
        var rt = SampleScene.StartHeadless(new HeadlessOptions { FrameSeconds = 1f / fps });
        // The option arrives as a float, and 1f/60 widened to double is about 8.7e-10 too large.
        // The runtime must hold the double fraction instead.
        Assert.Equal(1.0 / fps, rt.FrameSeconds);
        // Long enough for the float's error to show: at 60 frames a second, 6000 frames x 8.7e-10
        // is about 5.2e-6 s, more than half the float spacing near 100 (7.6e-6), so the clock
        // would read the next float above 100.
        rt.Step(100 * fps);
        Assert.True(rt.Time == 100f, $"after {100 * fps} frames of 1/{fps} s the clock reads {rt.Time:R}, expected exactly 100");
    }

    [Fact]
    public void Frame_length_that_is_no_whole_fraction_of_a_second_is_kept_as_given()
    {
        // 1 / 0.0123 is about 81.3, not a whole number of frames a second, so the result is the
        // float merely widened, with its rounding error left in.
        Assert.Equal((double)0.0123f, Emberline.Engine.RuntimeOptions.FrameLength(0.0123f));
        Assert.Equal(0.25, Emberline.Engine.RuntimeOptions.FrameLength(0.25f));
        // A frame longer than a second has no whole rate either: 1 / 2 is half a frame a second,
        // and rounding that would lose the length.
        Assert.Equal(2.0, Emberline.Engine.RuntimeOptions.FrameLength(2f));
    }

    [Fact]
    public void Renamed_object_is_not_found_under_its_old_name_in_the_same_frame()
    {
        var rt = new Runtime();
        // Two objects share the name on purpose: once the first is renamed, a stale lookup would
        // return it, while a correct one returns the second.
        var erba = rt.Scene.Create("Erba");
        var second = rt.Scene.Create("Erba");
        SceneObject? underOld = null, underNew = null, nextUnderOld = null;
        rt.Scene.Create("Renamer").Add(new Act
        {
            onUpdate = a =>
            {
                if (a.Rt.FrameCount != 1)
                    return;
                var found = a.FindHere("Erba")!;
                found.Name = "Erba1";
                underOld = a.FindHere("Erba");
                underNew = a.FindHere("Erba1");
            },
        });
        // Created after the renamer, so its Update comes later in the same frame and shows that
        // the rename is visible to other behaviours too.
        rt.Scene.Create("Reader").Add(new Act
        {
            onUpdate = a =>
            {
                if (a.Rt.FrameCount == 1)
                    nextUnderOld = a.FindHere("Erba");
            },
        });

        rt.Step();

        Assert.Same(erba, underNew);
        Assert.True(ReferenceEquals(underOld, second), "after renaming the first \"Erba\" the next lookup must find the second one");
        Assert.Same(second, nextUnderOld);
        // Renaming between frames must take effect without another Step as well.
        second.Name = "Erba2";
        Assert.Null(rt.Find("Erba"));
        Assert.Same(second, rt.Find("Erba2"));
    }

    [Fact]
    public void Inactive_objects_and_children_of_inactive_parents_are_not_found_and_run_no_hooks()
    {
        var rt = new Runtime();
        var panel = rt.Scene.Create("Panel");
        // The label is never switched off itself; only its parent is, so the test depends on the
        // state being taken from the whole chain of parents.
        var child = rt.Scene.Create("Label", panel);
        var childCounter = child.Add(new Counter());
        panel.SetActive(false);

        rt.Step(3);

        Assert.Null(rt.Find("Panel"));
        Assert.True(rt.Find("Label") is null, "\"Label\" is under an inactive parent and must not be found");
        // Still present in the scene, which shows that Find skipped it for being inactive and not
        // because it was removed.
        Assert.Same(child, rt.Scene.FindIncludingInactive("Label"));
        Assert.Equal(0, childCounter.steps);

        panel.SetActive(true);
        rt.Step();
        Assert.Same(child, rt.Find("Label"));
        // The three frames spent inactive are not made up for; counting begins with the first
        // active frame.
        Assert.Equal(1, childCounter.steps);
    }

    [Fact]
    public void Find_returns_the_earliest_created_active_object_of_a_name()
    {
        var rt = new Runtime();
        var first = rt.Scene.Create("Exp");
        var second = rt.Scene.Create("Exp");
        var third = rt.Scene.Create("Other");
        Assert.Same(first, rt.Find("Exp"));
        first.SetActive(false);
        Assert.Same(second, rt.Find("Exp"));
        // A later-created object renamed into the name ranks by creation, not by renaming time.
        first.SetActive(true);
        third.Name = "Exp";
        Assert.Same(first, rt.Find("Exp"));
        // With both earlier holders renamed away, the lookup has to fall through to the object
        // that took the name last.
        first.Name = "Gone";
        second.Name = "Gone2";
        Assert.Same(third, rt.Find("Exp"));
    }

    [Fact]
    public void Destroyed_object_and_its_children_are_gone_from_lookups_and_hooks_at_once()
    {
        var rt = new Runtime();
        SceneObject? seenAfterDestroy = null, childSeen = null;
        // Created first, so in frame 2 it runs before the victims' own updates.
        rt.Scene.Create("Destroyer").Add(new Act
        {
            onUpdate = a =>
            {
                // Waits for frame 2 so that both victims update once in frame 1. A final count of
                // 1 then proves that frame 2 skipped them, and not that they never ran.
                if (a.Rt.FrameCount != 2)
                    return;
                // Only the parent is destroyed by name; the child has to go with it, within the
                // same call, as the lookups right after check.
                a.DestroyHere(a.FindHere("Food")!);
                seenAfterDestroy = a.FindHere("Food");
                childSeen = a.FindHere("Glow");
            },
        });
        var victim = rt.Scene.Create("Food");
        var victimCounter = victim.Add(new Counter());
        var child = rt.Scene.Create("Glow", victim);
        var childCounter = child.Add(new Counter());

        rt.Step(2);

        Assert.Null(seenAfterDestroy);
        Assert.Null(childSeen);
        Assert.True(victimCounter.steps == 1, $"\"Food\" destroyed in frame 2 must not update in frame 2, updated {victimCounter.steps} times");
        Assert.True(childCounter.steps == 1, $"\"Glow\" (child of a destroyed object) must not update in frame 2, updated {childCounter.steps} times");
        rt.Step(5);
        Assert.Equal(1, victimCounter.steps);
        Assert.Equal(1, childCounter.steps);
        Assert.True(victim.IsDestroyed && child.IsDestroyed, "\"Food\" and its child \"Glow\" must be destroyed");
        Assert.DoesNotContain(victim, rt.Scene.Objects);
        Assert.DoesNotContain(child, rt.Scene.Objects);
        Assert.Null(rt.Scene.FindIncludingInactive("Food"));
    }

    [Fact]
    public void Start_that_throws_runs_again_each_frame_until_it_completes_and_frames_wait_for_it()
    {
        var rt = new Runtime();
        var flaky = rt.Scene.Create("Snake").Add(new FlakyStart { failures = 2 });

        rt.Step(2);
        // Frames 1 and 2 each make one failed attempt, and Update is held back until a Start has
        // completed.
        Assert.True(flaky.starts == 2 && flaky.updates == 0, $"two failed starts and no frame yet, got {flaky.starts} starts, {flaky.updates} updates");
        // The log key is made of behaviour type, hook, object name, exception type and message;
        // both failures share it and so count as 2.
        Assert.Equal(2, rt.Log.ErrorCount("FlakyStart.Start on \"Snake\": InvalidOperationException: not ready"));

        rt.Step(3);
        // Start completes in frame 3 and Update runs in that same frame, so frames 3 to 5 give
        // three updates and no fourth start.
        Assert.True(flaky.starts == 3 && flaky.completed && flaky.updates == 3,
            $"the third start completes and frames run from then on, got {flaky.starts} starts, {flaky.updates} updates");
    }

    [Fact]
    public void Throwing_hook_is_logged_once_per_distinct_error_with_a_count_while_the_others_run()
    {
        var rt = new Runtime();
        var thrower = rt.Scene.Create("Snake").Add(new Thrower());
        rt.Scene.Create("Thrower2").Add(new Thrower { message = "other" });
        // Created after both throwers, so its updates come after their exceptions in each frame
        // and would be missing if one ended the frame.
        var counter = rt.Scene.Create("Food").Add(new Counter());

        rt.Step(5);

        Assert.Equal(5, counter.steps);
        Assert.Equal(0, thrower.reachedAfterThrow);
        string first = "Thrower.Update on \"Snake\": InvalidOperationException: boom";
        string second = "Thrower.Update on \"Thrower2\": InvalidOperationException: other";
        Assert.Equal(5, rt.Log.ErrorCount(first));
        Assert.Equal(5, rt.Log.ErrorCount(second));
        // Ten errors become two lines, in the order first seen, each with its count at the end.
        Assert.Equal(new[] { "Error: " + first + " (x5)", "Error: " + second + " (x5)" }, rt.Log.Lines);
    }

    [Fact]
    public void Frame_runs_starts_then_contacts_then_updates_and_objects_made_during_a_frame_join_the_next()
    {
        var rt = new Runtime();
        var order = new List<string>();
        // A and B both stay at the default position with 1 x 1 boxes, so they overlap from the
        // first contact pass.
        var a = rt.Scene.Create("A");
        a.Add(new BoxTrigger(1, 1));
        a.Add(new OrderProbe("A", order));
        var b = rt.Scene.Create("B");
        b.Add(new BoxTrigger(1, 1));
        b.Add(new OrderProbe("B", order));
        SceneObject? spawned = null;
        rt.Scene.Create("Spawner").Add(new Act
        {
            onUpdate = s =>
            {
                if (s.Rt.FrameCount == 1)
                {
                    spawned = s.Rt.Scene.Create("C");
                    spawned.Add(new OrderProbe("C", order));
                }
            },
        });

        rt.Step();
        // Every Start comes before any contact, and both sides hear the contact before any Update.
        // C is absent although it was created during this frame.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Enter B", "B.Enter A", "A.Update", "B.Update" }, order);

        order.Clear();
        rt.Step();
        // C's Start leads because starts are a pass of their own, while its Update is last by
        // creation order. A and B still overlap, but only the beginning of a contact calls
        // OnTriggerEnter, so no Enter appears.
        Assert.Equal(new[] { "C.Start", "A.Update", "B.Update", "C.Update" }, order);
    }

    /// <summary>
    /// The instances write to one shared list, which gives the order of hooks across objects and
    /// not just within one.
    /// </summary>
    private sealed class OrderProbe(string tag, List<string> order) : Behaviour
    {
        public override void Start() => order.Add(tag + ".Start");
        public override void Update() => order.Add(tag + ".Update");
        public override void OnTriggerEnter(Trigger other) => order.Add(tag + ".Enter " + other.Owner.Name);
    }

    [Fact]
    public void Scene_reload_happens_at_the_end_of_the_frame_and_recreates_behaviours_while_store_and_clock_carry_on()
    {
        var rt = new Runtime();
        int builds = 0;
        rt.Scenes.Register("Fixture", r =>
        {
            builds++;
            r.Scene.Create("Holder").Add(new Counter());
            r.Scene.Create("Loader").Add(new Act
            {
                onUpdate = a =>
                {
                    // The frame count is not reset by the reload, so the rebuilt loader does not
                    // meet this condition again and the scene loads only once more.
                    if (a.Rt.FrameCount == 10)
                    {
                        a.Rt.Store.SetInt("kept", 5);
                        a.Rt.Scenes.Load("Fixture");
                    }
                },
            });
            r.Scene.Create("After").Add(new Counter());
        });
        // Builds the scene at once, outside any frame, which is build number one; the objects
        // fetched next belong to that build.
        rt.LoadSceneNow("Fixture");
        var oldHolder = rt.Find("Holder")!;
        var oldCounter = oldHolder.Get<Counter>()!;
        var oldAfter = rt.Find("After")!.Get<Counter>()!;
        oldCounter.fresh = -1;

        rt.Step(10);

        // The behaviour after the loader still ran in frame 10: the load waits for the end of the frame.
        Assert.Equal(10, oldAfter.steps);
        Assert.Equal(2, builds);
        var holder = rt.Find("Holder")!;
        var counter = holder.Get<Counter>()!;
        Assert.NotSame(oldHolder, holder);
        Assert.True(oldHolder.IsDestroyed, "the old \"Holder\" must be gone after the reload");
        // The new holder exists by the end of frame 10 but has not been updated; its first Update
        // comes with frame 11.
        Assert.Equal(0, counter.steps);
        Assert.Equal(42, counter.fresh);
        Assert.Equal(5, rt.Store.GetInt("kept"));
        Assert.Equal(10, rt.FrameCount);

        rt.Step();
        Assert.Equal(11, rt.FrameCount);
        Assert.Equal((float)(11 / 60.0), rt.Time);
        Assert.Equal(1, counter.steps);
        Assert.Equal("Fixture", rt.Scenes.Current);
    }
}
