using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>Records every contact it hears as "frame:other".</summary>
internal sealed class ContactRecorder : Behaviour
{
    internal readonly List<string> heard = new();

    public override void OnTriggerEnter(Trigger other) =>
        heard.Add(Owner.Runtime.FrameCount + ":" + other.Owner.Name);
}

public class ContactTests
{
    private static (SceneObject Obj, ContactRecorder Rec) Box(Runtime rt, string name, float x, float y, float w = 1f, float h = 1f, SceneObject? parent = null)
    {
        var o = rt.Scene.Create(name, parent);
        o.Transform.LocalPosition = new Vec3(x, y);
        o.Add(new BoxTrigger(w, h));
        return (o, o.Add(new ContactRecorder()));
    }

    [Fact]
    public void Contact_begins_once_per_overlap_and_again_after_separating()
    {
        var rt = new Runtime();
        var (_, foodRec) = Box(rt, "Food", 0, 0);
        var (snake, snakeRec) = Box(rt, "Snake", 3, 0);

        rt.Step(); // apart
        snake.Transform.LocalPosition = new Vec3(0.5f, 0);
        rt.Step(5); // frames 2..6 overlapping
        snake.Transform.LocalPosition = new Vec3(3, 0);
        rt.Step(); // frame 7 apart
        snake.Transform.LocalPosition = new Vec3(-0.5f, 0.2f);
        rt.Step(); // frame 8 overlapping again

        Assert.Equal(new[] { "2:Snake", "8:Snake" }, foodRec.heard);
        Assert.Equal(new[] { "2:Food", "8:Food" }, snakeRec.heard);
    }

    [Fact]
    public void Contact_begins_again_after_a_trigger_is_disabled_or_its_object_deactivated_while_overlapping()
    {
        var rt = new Runtime();
        var (_, wallRec) = Box(rt, "Wall", 0, 0);
        var (head, headRec) = Box(rt, "Snake", 0.5f, 0);

        rt.Step(); // frame 1: begins
        var trigger = head.Get<Trigger>()!;
        trigger.Enabled = false;
        rt.Step(2); // frames 2,3: forgotten
        trigger.Enabled = true;
        rt.Step(); // frame 4: begins again
        head.SetActive(false);
        rt.Step(); // frame 5
        head.SetActive(true);
        rt.Step(2); // frame 6 begins again, frame 7 still overlapping

        Assert.Equal(new[] { "1:Snake", "4:Snake", "6:Snake" }, wallRec.heard);
        Assert.Equal(new[] { "1:Wall", "4:Wall", "6:Wall" }, headRec.heard);
    }

    /// <summary>
    /// Objects destroyed before the pair that meets (their triggers dropped from the pass) must not shift
    /// who hears the contact: the pair's own objects hear it, and only they.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 2, 3, 4 })]
    [InlineData(new[] { 0, 5, 9 })]
    public void Contact_reaches_its_own_objects_after_others_are_destroyed(int[] destroyed)
    {
        var rt = new Runtime();
        var boxes = new (SceneObject Obj, ContactRecorder Rec)[12];
        for (int k = 0; k < boxes.Length; k++)
            boxes[k] = Box(rt, "B" + k, 10f * k, 0f);
        rt.Step();
        foreach (int k in destroyed)
            rt.Scene.Destroy(boxes[k].Obj);
        rt.Step();
        boxes[10].Obj.Transform.LocalPosition = new Vec3(70.5f, 0f);
        boxes[7].Obj.Transform.LocalPosition = new Vec3(70f, 0f);
        rt.Step();

        for (int k = 0; k < boxes.Length; k++)
        {
            string[] want = k == 7 ? ["3:B10"] : k == 10 ? ["3:B7"] : [];
            Assert.Equal(want, boxes[k].Rec.heard);
        }
    }

    [Fact]
    public void Contact_is_heard_by_every_behaviour_of_both_objects_enabled_or_not()
    {
        var rt = new Runtime();
        var (food, foodRec) = Box(rt, "Food", 0, 0);
        var disabled = food.Add(new ContactRecorder { Enabled = false });
        var (_, snakeRec) = Box(rt, "Snake", 0.5f, 0);

        rt.Step();

        Assert.Equal(new[] { "1:Snake" }, foodRec.heard);
        Assert.True(disabled.heard.Count == 1, "a disabled behaviour of \"Food\" must hear the contact too");
        Assert.Equal(new[] { "1:Food" }, snakeRec.heard);
    }

    [Fact]
    public void Object_deactivated_by_the_first_hook_does_not_hear_the_contact()
    {
        var rt = new Runtime();
        var (food, _) = Box(rt, "Food", 0, 0);
        var eater = food.Add(new Deactivator());
        var (_, snakeRec) = Box(rt, "Snake", 0.5f, 0);

        rt.Step();

        Assert.True(eater.calls == 1, "\"Food\" hears the contact first");
        Assert.True(snakeRec.heard.Count == 0, "\"Snake\" was deactivated by the food's hook and must not hear it");
    }

    private sealed class Deactivator : Behaviour
    {
        internal int calls;

        public override void OnTriggerEnter(Trigger other)
        {
            calls++;
            other.Owner.SetActive(false);
        }
    }

    [Fact]
    public void Object_never_touches_its_ancestor_but_does_touch_its_siblings()
    {
        var rt = new Runtime();
        var (body, bodyRec) = Box(rt, "Body", 0, 0, 2, 2);
        var (arm, armRec) = Box(rt, "Arm", 0.2f, 0, parent: body);
        var (_, handRec) = Box(rt, "Hand", 0.1f, 0, parent: arm);
        var (_, siblingRec) = Box(rt, "Sibling", 0.5f, 0, parent: body);

        rt.Step();

        Assert.DoesNotContain("1:Arm", bodyRec.heard);
        Assert.DoesNotContain("1:Hand", bodyRec.heard);
        Assert.DoesNotContain("1:Hand", armRec.heard);
        Assert.DoesNotContain("1:Body", handRec.heard);
        Assert.Contains("1:Sibling", armRec.heard);
        Assert.Contains("1:Sibling", handRec.heard);
        Assert.Equal(new[] { "1:Arm", "1:Hand" }, siblingRec.heard.Order());
        Assert.True(bodyRec.heard.Count == 0, $"\"Body\" overlaps only its own descendants and must hear nothing, heard {string.Join(",", bodyRec.heard)}");
    }

    public enum Shape { Box, Triangle, FarTriangle, Bar }

    [Theory]
    // A: a 1 x 1 box at the origin. B: the shape below, placed, rotated (degrees) and scaled.
    [InlineData("plain box touching edge to edge", Shape.Box, 1.0f, 0f, 0f, 1f, 1f, false)]
    [InlineData("plain box just overlapping", Shape.Box, 0.99f, 0f, 0f, 1f, 1f, true)]
    [InlineData("box beside A: no overlap unrotated", Shape.Box, 1.15f, 0f, 0f, 1f, 1f, false)]
    [InlineData("same place rotated 45: its corner reaches into A", Shape.Box, 1.15f, 0f, 45f, 1f, 1f, true)]
    [InlineData("diagonal box overlapping corner to corner", Shape.Box, 0.95f, 0.95f, 0f, 1f, 1f, true)]
    [InlineData("same place rotated 45: bounds overlap, the shape does not", Shape.Box, 0.95f, 0.95f, 45f, 1f, 1f, false)]
    [InlineData("box at 1.5 unscaled", Shape.Box, 1.5f, 0f, 0f, 1f, 1f, false)]
    [InlineData("box at 1.5 scaled 2.2 wide reaches A", Shape.Box, 1.5f, 0f, 0f, 2.2f, 1f, true)]
    [InlineData("box at 1.5 scaled 2.2 tall does not", Shape.Box, 1.5f, 0f, 0f, 1f, 2.2f, false)]
    [InlineData("box scaled, rotated 90: the wide side turns upright", Shape.Box, 1.5f, 0f, 90f, 2.2f, 1f, false)]
    [InlineData("thin bar above A, lying", Shape.Bar, 0f, 1.2f, 0f, 1f, 1f, false)]
    [InlineData("thin bar above A, stood up by 90", Shape.Bar, 0f, 1.2f, 90f, 1f, 1f, true)]
    [InlineData("triangle with its corner inside A", Shape.Triangle, 0.4f, 0.4f, 0f, 1f, 1f, true)]
    [InlineData("triangle whose bounds overlap A but whose hypotenuse faces away", Shape.FarTriangle, 0.1f, 0.1f, 0f, 1f, 1f, false)]
    [InlineData("same triangle scaled 0.5 towards its origin reaches A", Shape.FarTriangle, 0.1f, 0.1f, 0f, 0.5f, 0.5f, true)]
    [InlineData("same triangle rotated 180 about its origin faces A", Shape.FarTriangle, 1.1f, 1.1f, 180f, 1f, 1f, true)]
    public void Overlap_follows_the_shape_as_moved_rotated_and_scaled(string why, Shape shape, float x, float y, float degrees, float sx, float sy, bool expected)
    {
        foreach (bool allPairs in new[] { false, true })
        {
            var rt = new Runtime();
            rt.Contacts.UseAllPairs = allPairs;
            var (_, aRec) = Box(rt, "A", 0, 0);
            var b = rt.Scene.Create("B");
            b.Transform.LocalPosition = new Vec3(x, y);
            b.Transform.Rotation = degrees;
            b.Transform.LocalScale = new Vec3(sx, sy, 1);
            b.Add<Trigger>(shape switch
            {
                Shape.Box => new BoxTrigger(1, 1),
                Shape.Bar => new BoxTrigger(3, 0.2f),
                Shape.Triangle => new PolygonTrigger((0, 0), (1, 0), (0, 1)),
                _ => new PolygonTrigger((1, 1), (0, 1), (1, 0)),
            });

            rt.Step();

            Assert.True(aRec.heard.Count == (expected ? 1 : 0),
                $"{why} ({(allPairs ? "all pairs" : "grid")}): expected \"A\" to {(expected ? "" : "not ")}touch \"B\"");
        }
    }

    [Fact]
    public void Child_trigger_follows_a_scaled_and_rotated_parent()
    {
        var rt = new Runtime();
        var (_, aRec) = Box(rt, "A", 0, 0);
        var parent = rt.Scene.Create("Arm");
        parent.Transform.LocalPosition = new Vec3(2, 0);
        parent.Transform.Rotation = 90f;
        var (child, _) = Box(rt, "Tip", 0, 0, parent: parent);
        // The parent's local +y points along world -x: the tip sits at world (1.1, 0), spanning 0.6..1.6.
        child.Transform.LocalPosition = new Vec3(0, 0.9f);

        rt.Step();
        Assert.True(aRec.heard.Count == 0, "\"Tip\" at world x 0.6..1.6 must not touch \"A\" (up to 0.5)");

        // Stretching the parent's y moves the tip to world x 0.74 and stretches it to 1.4 wide: 0.04..1.44.
        parent.Transform.LocalScale = new Vec3(1, 1.4f, 1);
        rt.Step();
        Assert.Equal(new[] { "2:Tip" }, aRec.heard);
    }

    /// <summary>
    /// Boxes turned to right angles (whose cosines are not exactly 0 or 1) take the pass's shortcut
    /// for shapes lying along the axes: every placement, touching and a hair either side included,
    /// must begin a contact exactly when the separating-axis test finds an overlap.
    /// </summary>
    [Fact]
    public void Boxes_at_right_angles_meet_exactly_when_the_separating_axis_test_says_so()
    {
        float[] turns = [0f, 90f, 180f, 270f, -90f, 450f, 0.00001f, 30f];
        // Centre distances around 1.1, where a 1.2 x 0.8 box and a unit box touch side by side (0.6 + 0.5)
        // and 0.9 where they touch end to end turned (0.4 + 0.5).
        float[] gaps = [1.1f, 1.1f - 1e-6f, 1.1f + 1e-6f, 1.0999f, 1.05f, 0.9f, 0.9f - 1e-6f, 0.9f + 1e-6f, 0.5f, 0f];
        int shortcuts = 0, overlaps = 0, cases = 0;
        foreach (float ta in turns)
        {
            foreach (float tb in turns)
            {
                foreach (float gap in gaps)
                {
                    foreach (bool alongY in new[] { false, true })
                    {
                        var rt = new Runtime();
                        var a = rt.Scene.Create("A");
                        a.Transform.Rotation = ta;
                        var ta_ = a.Add(new BoxTrigger(1.2f, 0.8f));
                        var b = rt.Scene.Create("B");
                        b.Transform.LocalPosition = alongY ? new Vec3(0.3f, gap) : new Vec3(gap, 0.2f);
                        b.Transform.Rotation = tb;
                        var tb_ = b.Add(new BoxTrigger(1f, 1f));
                        rt.Contacts.Detect();
                        bool sat = ContactSystem.Overlap(ta_, tb_);
                        Assert.True(sat == (rt.Contacts.LastBegun.Count == 1),
                            $"A turned {ta}, B turned {tb} at {(alongY ? "y" : "x")} {gap}: the separating axes say {sat}, the pass began {rt.Contacts.LastBegun.Count}");
                        if (ContactSystem.ClearlyOverlapping(ta_, tb_))
                            shortcuts++;
                        if (sat)
                            overlaps++;
                        cases++;
                    }
                }
            }
        }
        // The table must reach both sides and the shortcut itself.
        Assert.True(shortcuts > cases / 4 && overlaps < cases, $"{shortcuts} shortcuts and {overlaps} overlaps in {cases} placements");
    }

    /// <summary>
    /// Turned boxes, and boxes sheared into parallelograms by a stretched, turned parent, take the
    /// pass's closed-form box test: at every placement, from deep inside to well apart and within a
    /// hair of touching on either side, the pass must begin a contact exactly when the separating-axis
    /// test on the corners finds an overlap. Far from the origin the rounding grows with the
    /// coordinates, so the table is repeated out there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37.3f, -21.9f)]
    [InlineData(-93.7f, 88.1f)]
    [InlineData(4000f, 0f)]
    public void Turned_boxes_meet_exactly_when_the_separating_axis_test_says_so(float originX, float originY)
    {
        float[] turns = [0f, 90f, 17f, 45f, -63.4f, 135.00001f];
        (float W, float H)[] sizes = [(1.2f, 0.8f), (0.4f, 0.4f)];
        float[] nearly = [-0.5f, -1e-2f, -1e-4f, -1e-6f, 0f, 1e-6f, 1e-4f, 1e-2f, 0.5f];
        var rt = new Runtime();
        var a = rt.Scene.Create("A");
        var ta = a.Add(new BoxTrigger(1.2f, 0.8f));
        var parent = rt.Scene.Create("P");
        var b = rt.Scene.Create("B", parent);
        var tb = b.Add(new BoxTrigger());
        var said = new int[3];
        int cases = 0;
        foreach (float ra in turns)
        {
            foreach (float rb in turns)
            {
                foreach (bool sheared in new[] { false, true })
                {
                    foreach (var (w, h) in sizes)
                    {
                        a.Transform.LocalPosition = new Vec3(originX, originY);
                        a.Transform.Rotation = ra;
                        parent.Transform.Rotation = sheared ? 25f : 0f;
                        parent.Transform.LocalScale = sheared ? new Vec3(1.6f, 0.7f, 1f) : Vec3.One;
                        b.Transform.Rotation = rb;
                        tb.Width = w;
                        tb.Height = h;
                        for (float heading = 0f; heading < 360f; heading += 53f)
                        {
                            float dx = MathF.Cos(heading * MathF.PI / 180f), dy = MathF.Sin(heading * MathF.PI / 180f);
                            // Where along this heading the separating-axis test stops finding an overlap.
                            float inside = 0f, outside = 4f;
                            for (int step = 0; step < 60; step++)
                            {
                                float mid = (inside + outside) / 2f;
                                PlaceB(mid);
                                if (ContactSystem.Overlap(ta, tb))
                                    inside = mid;
                                else
                                    outside = mid;
                            }
                            foreach (float by in nearly)
                            {
                                ReadOnlySpan<float> edges = [inside, outside];
                                foreach (float edge in edges)
                                {
                                    // Out of reach first, so the placement below begins any overlap it has.
                                    PlaceB(50f);
                                    rt.Contacts.Detect();
                                    PlaceB(edge * (1f + by));
                                    rt.Contacts.Detect();
                                    bool sat = ContactSystem.Overlap(ta, tb);
                                    // The message only on a failure: the table must not feed the collector.
                                    if (sat != (rt.Contacts.LastBegun.Count == 1))
                                        Assert.Fail($"A turned {ra}, B turned {rb} {w}x{h}{(sheared ? " sheared" : "")} at {heading} deg, {edge * (1f + by)}: the separating axes say {sat}, the pass began {rt.Contacts.LastBegun.Count}");
                                    said[ContactSystem.BoxesMeet(ContactSystem.ShapeOf(ta), ContactSystem.ShapeOf(tb)) + 1]++;
                                    cases++;
                                }
                            }

                            void PlaceB(float distance)
                            {
                                b.Transform.WorldPosition = new Vec3(originX + dx * distance, originY + dy * distance);
                                ta.UpdateWorldShape();
                                tb.UpdateWorldShape();
                            }
                        }
                    }
                }
            }
        }
        // Within the arena the table must reach all three answers of the closed form: apart, overlapping
        // and too close to tell; far out it must leave everything to the exact test.
        if (originX < 1000f)
            Assert.True(said[0] > cases / 6 && said[2] > cases / 6 && said[1] > cases / 6, $"apart {said[0]}, unsure {said[1]}, overlapping {said[2]} of {cases}");
        else
            Assert.Equal(cases, said[1]);
    }

    /// <summary>
    /// The pass keeps the closed form's answers by the two shapes' bits, two pairs to a slot. For each of
    /// the twelve floats of a pair of boxes, a second pair differing in that float alone gets another
    /// answer and falls in the same slot; asked in turn with a third pair of that slot, the kept answers
    /// must follow the closed form every time.
    /// </summary>
    [Fact]
    public void Kept_box_answers_follow_every_float_of_both_shapes()
    {
        var p = new ContactSystem.BoxShape(true, 0f, 0f, 0.6f, 0f, 0f, 0.4f);
        var q = new ContactSystem.BoxShape(true, 0.7f, 0.25f, 0.2f, 0f, 0f, 0.2f);
        int baseSlot = ContactSystem.AnswerSlot(p, q);
        Assert.Equal(1, ContactSystem.BoxesMeet(p, q));
        var variants = new (ContactSystem.BoxShape P, ContactSystem.BoxShape Q)[12];
        for (int field = 0; field < 12; field++)
        {
            float was = Field(field < 6 ? p : q, field % 6);
            // Moved, shrunk, set to nothing or stretched to a sliver, whichever moves the closed form's
            // answer; then nudged a bit at a time until it shares the first pair's slot.
            float[] tries = [was + 0.5f, was - 0.5f, was + 2f, was - 2f, was * 0.25f, 0f, was + 50f];
            bool found = false;
            foreach (float start in tries)
            {
                float value = start;
                for (int nudge = 0; nudge < 2000 && !found; nudge++, value = MathF.BitIncrement(value))
                {
                    var (vp, vq) = field < 6 ? (With(p, field, value), q) : (p, With(q, field - 6, value));
                    variants[field] = (vp, vq);
                    found = ContactSystem.BoxesMeet(vp, vq) != 1 && ContactSystem.AnswerSlot(vp, vq) == baseSlot;
                }
                if (found)
                    break;
            }
            Assert.True(found, $"float {field}: no change found that moves the answer in the same slot");
        }
        for (int field = 0; field < 12; field++)
        {
            var pass = new ContactSystem();
            var asked = new[] { (p, q), variants[field], variants[(field + 1) % 12] };
            for (int n = 0; n < 3 * asked.Length; n++)
            {
                var (ap, aq) = asked[n % asked.Length];
                Assert.Equal(ContactSystem.BoxesMeet(ap, aq), pass.RememberedBoxesMeet(ap, aq));
            }
        }
    }

    /// <summary>More pairs than the pass keeps answers for, asked over and over in a shuffled order.</summary>
    [Fact]
    public void Kept_box_answers_hold_among_more_pairs_than_slots()
    {
        var random = new Random(23);
        float R(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        var pairs = new (ContactSystem.BoxShape P, ContactSystem.BoxShape Q, int Answer)[500];
        var seen = new int[3];
        for (int k = 0; k < pairs.Length; k++)
        {
            var p = new ContactSystem.BoxShape(true, R(1f), R(1f), 0.6f + R(0.1f), R(0.3f), R(0.3f), 0.4f + R(0.1f));
            var q = new ContactSystem.BoxShape(true, R(1.5f), R(1.5f), 0.2f, R(0.2f), R(0.2f), 0.2f);
            pairs[k] = (p, q, ContactSystem.BoxesMeet(p, q));
            seen[pairs[k].Answer + 1]++;
        }
        Assert.True(seen[0] > 50 && seen[2] > 50, $"apart {seen[0]}, unsure {seen[1]}, overlapping {seen[2]}");
        var pass = new ContactSystem();
        for (int n = 0; n < 20_000; n++)
        {
            var (p, q, answer) = pairs[random.Next(n < 10_000 ? 40 : pairs.Length)];
            int kept = pass.RememberedBoxesMeet(p, q);
            if (kept != answer)
                Assert.Fail($"ask {n}: kept {kept}, the closed form {answer}");
        }
    }

    private static float Field(ContactSystem.BoxShape s, int field) => field switch
    {
        0 => s.Cx,
        1 => s.Cy,
        2 => s.Ax,
        3 => s.Ay,
        4 => s.Bx,
        _ => s.By,
    };

    private static ContactSystem.BoxShape With(ContactSystem.BoxShape s, int field, float value) => field switch
    {
        0 => s with { Cx = value },
        1 => s with { Cy = value },
        2 => s with { Ax = value },
        3 => s with { Ay = value },
        4 => s with { Bx = value },
        _ => s with { By = value },
    };

    [Fact]
    public void Grid_begins_the_same_contacts_as_all_pairs_frame_for_frame()
    {
        var grid = RandomArena(allPairs: false, out var gridLog);
        var reference = RandomArena(allPairs: true, out var refLog);
        int total = 0;
        for (int frame = 1; frame <= 300; frame++)
        {
            grid.Step();
            reference.Step();
            Assert.True(refLog.Count == frame && gridLog.Count == frame, "each pass is recorded");
            Assert.True(refLog[^1].SequenceEqual(gridLog[^1]),
                $"frame {frame}: grid began [{string.Join(",", gridLog[^1])}], all pairs began [{string.Join(",", refLog[^1])}]");
            total += refLog[^1].Length;
        }
        // The arena must really exercise the broad phase: many contacts, and far fewer candidates.
        Assert.True(total > 300, $"expected a busy arena, only {total} contacts began");
        Assert.True(grid.Contacts.LastCandidateCount * 10 < reference.Contacts.LastCandidateCount,
            $"the grid tested {grid.Contacts.LastCandidateCount} candidates against {reference.Contacts.LastCandidateCount} of all pairs");
    }

    /// <summary>
    /// Boxes of mixed size and rotation wandering in an arena with long walls (larger than the grid
    /// takes), objects blinking inactive, triggers switched off and on, and a few parent-child pairs.
    /// </summary>
    /// <param name="allPairs">Every pair tested, not only those the grid puts side by side.</param>
    /// <param name="begunPerFrame">The pairs whose contact began, frame by frame.</param>
    /// <param name="layered">Boxes spread over three layers: the default (with the walls), "Self" that
    /// meets "Apart" only, and "Apart" that meets everything but itself.</param>
    /// <param name="ignoreLayers">The reference: every pair tested whatever the layers.</param>
    internal static Runtime RandomArena(bool allPairs, out List<long[]> begunPerFrame, bool layered = false, bool ignoreLayers = false)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 11 });
        rt.Contacts.UseAllPairs = allPairs;
        rt.Contacts.IgnoreLayers = ignoreLayers;
        var layers = rt.Scene.ContactLayers;
        int self = layers.Add("Self"), apart = layers.Add("Apart");
        if (layered)
        {
            layers.SetMeets(self, self, false);
            layers.SetMeets(self, ContactLayers.Default, false);
            layers.SetMeets(apart, apart, false);
        }
        var log = new List<long[]>();
        begunPerFrame = log;
        var scene = rt.Scene;
        var walls = new[] { (0f, 20f, 200f, 1f), (0f, -20f, 200f, 1f), (-30f, 0f, 1f, 200f), (30f, 0f, 1f, 200f) };
        foreach (var (x, y, w, h) in walls)
        {
            var wall = scene.Create("Wall");
            wall.Transform.LocalPosition = new Vec3(x, y);
            wall.Add(new BoxTrigger(w, h));
        }
        for (int i = 0; i < 250; i++)
        {
            var o = scene.Create("Box" + i);
            float size = 0.5f + rt.Random.Range(0, 100) / 60f;
            if (i % 7 == 0)
                o.Add(PolygonTrigger.Regular(5, size * 0.6f));
            else
                o.Add(new BoxTrigger(size, size * (0.5f + rt.Random.Value())));
            o.Transform.LocalPosition = new Vec3(rt.Random.Range(-300, 300) / 10f, rt.Random.Range(-200, 200) / 10f);
            o.Transform.Rotation = rt.Random.Range(0, 360);
            o.Add(new Wanderer());
            // Walls stay in the default layer; the boxes take turns.
            o.Get<Trigger>()!.Layer = i % 3 == 0 ? ContactLayers.Default : i % 3 == 1 ? self : apart;
            if (i % 25 == 0)
            {
                var child = scene.Create("Box" + i + "child", o);
                child.Transform.LocalPosition = new Vec3(0.4f, 0);
                child.Add(new BoxTrigger(1, 1));
            }
        }
        scene.Create("Recorder").Add(new Act { onUpdate = a => log.Add(a.Rt.Contacts.LastBegun.ToArray()) });
        return rt;
    }

    private sealed class Wanderer : Behaviour
    {
        public override void Update()
        {
            var p = Transform.LocalPosition;
            float x = Math.Clamp(p.X + (Random.Range(0, 41) - 20) / 40f, -31f, 31f);
            float y = Math.Clamp(p.Y + (Random.Range(0, 41) - 20) / 40f, -21f, 21f);
            Transform.LocalPosition = new Vec3(x, y);
            Transform.Rotation += Random.Range(-3, 4);
            int roll = Random.Range(0, 200);
            var trigger = Get<Trigger>()!;
            if (roll == 0)
                trigger.Enabled = !trigger.Enabled;
            else if (roll == 1 && Transform.Children.Count > 0)
                Transform.Children[0].Owner.SetActive(!Transform.Children[0].Owner.ActiveSelf);
        }
    }
}
