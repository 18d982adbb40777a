/*
 * Checks that contact layers decide which overlapping triggers begin a contact, whichever way the
 * pass finds its pairs. The small tests build a runtime, place boxes with recorders through Box,
 * step it, and compare the "frame:other" entries each recorder holds. The last test instead steps
 * three equally seeded arenas from ContactTests in lockstep and compares their logs of begun
 * pairs. Layers belong to the scene, so they are taken from the runtime's current scene and set up
 * before the step that should obey them.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

public class ContactLayerTests
{
    /// <summary>
    /// The layer is set before the trigger joins the object, so no pass can see the box in the
    /// default layer first. A box is centred on its position: x = 0.3 with width 1 spans -0.2 to
    /// 0.8.
    /// </summary>
    private static (SceneObject Obj, ContactRecorder Rec) Box(Runtime rt, string name, float x, float w = 1f, int layer = ContactLayers.Default, float y = 0f)
    {
        var o = rt.Scene.Create(name);
        o.Transform.LocalPosition = new Vec3(x, y);
        o.Add(new BoxTrigger(w, 1f) { Layer = layer });
        return (o, o.Add(new ContactRecorder()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_triggers_of_layers_that_meet_begin_contacts_and_a_change_of_the_matrix_counts_from_the_next_pass(bool allPairs)
    {
        var rt = new Runtime();
        rt.Contacts.UseAllPairs = allPairs;
        var layers = rt.Scene.ContactLayers;
        // The default layer holds index 0, so Tail becomes 1 and Floor 2.
        int tail = layers.Add("Tail");
        int floor = layers.Add("Floor");
        layers.SetMeets(tail, tail, false);
        // One call covers both orders of the pair: below, neither the floor nor the segments hear
        // each other.
        layers.SetMeets(floor, tail, false);
        // All four overlap: a head in the default layer, two segments, and a floor far wider than the
        // grid takes (it is tested against everything, so the matrix must hold on that path too).
        var (_, headRec) = Box(rt, "Head", 0f);
        // Seg1 spans -0.2 to 0.8 and Seg2 0.1 to 1.1, so only the matrix keeps the two from
        // beginning a contact.
        var (_, seg1Rec) = Box(rt, "Seg1", 0.3f, layer: tail);
        var (_, seg2Rec) = Box(rt, "Seg2", 0.6f, layer: tail);
        var (_, floorRec) = Box(rt, "Floor", 0f, w: 50_000f, layer: floor);
        // Small triggers elsewhere set the grid's cells to their size, so the floor really is outsize.
        for (int i = 0; i < 4; i++)
            Box(rt, "Far" + i, 10f * i, y: 100f);

        rt.Step();
        string mode = allPairs ? "all pairs" : "grid";
        // Sorted first, because the order in which the head hears its three contacts is not part
        // of what is tested.
        Assert.True(headRec.heard.Order().SequenceEqual(new[] { "1:Floor", "1:Seg1", "1:Seg2" }), $"{mode}: the head meets all: {string.Join(",", headRec.heard)}");
        Assert.True(seg1Rec.heard.SequenceEqual(new[] { "1:Head" }), $"{mode}: a segment meets the head only: {string.Join(",", seg1Rec.heard)}");
        Assert.True(seg2Rec.heard.SequenceEqual(new[] { "1:Head" }), $"{mode}: {string.Join(",", seg2Rec.heard)}");
        Assert.True(floorRec.heard.SequenceEqual(new[] { "1:Head" }), $"{mode}: the floor does not meet the tail: {string.Join(",", floorRec.heard)}");

        // Overlapping all along, the segments begin their contact once their layers meet.
        layers.SetMeets(tail, tail, true);
        rt.Step();
        // Nothing has moved, so the new entry in frame 2 comes from the matrix alone, and "1:Head"
        // must not be repeated.
        Assert.True(seg1Rec.heard.SequenceEqual(new[] { "1:Head", "2:Seg2" }), $"{mode}: {string.Join(",", seg1Rec.heard)}");
        Assert.True(headRec.heard.Count == 3, $"{mode}: the head's contacts go on and do not begin again");
    }

    [Fact]
    public void The_reference_that_ignores_layers_begins_every_overlap()
    {
        var rt = new Runtime();
        rt.Contacts.IgnoreLayers = true;
        var layers = rt.Scene.ContactLayers;
        int tail = layers.Add("Tail");
        // The matrix forbids this pair, yet the contact is expected: IgnoreLayers must override
        // it.
        layers.SetMeets(tail, tail, false);
        var (_, seg1Rec) = Box(rt, "Seg1", 0f, layer: tail);
        Box(rt, "Seg2", 0.5f, layer: tail);

        rt.Step();

        Assert.Equal(new[] { "1:Seg2" }, seg1Rec.heard);
    }

    [Fact]
    public void A_clone_keeps_its_layer_and_a_reloaded_scene_starts_with_every_layer_meeting()
    {
        var rt = new Runtime();
        rt.Scenes.Register("Test", r =>
        {
            var layers = r.Scene.ContactLayers;
            int tail = layers.Add("Tail");
            // Only Tail against itself is switched off. A clone that lost its layer would be in
            // the default one, which still meets Tail, and would hear the template.
            layers.SetMeets(tail, tail, false);
            var template = r.Scene.Create("Seg");
            template.Add(new BoxTrigger(1f, 1f) { Layer = tail });
            template.Add(new ContactRecorder());
        });
        rt.LoadSceneNow("Test");
        var template = rt.Scene.FindIncludingInactive("Seg")!;
        var clone = rt.Clone(template);

        Assert.Equal(template.Get<Trigger>()!.Layer, clone.Get<Trigger>()!.Layer);
        rt.Step();
        Assert.True(clone.Get<ContactRecorder>()!.heard.Count == 0, "a clone of a segment does not meet the segment it was made from");

        rt.Scenes.Load("Test");
        // Load is followed by a step before the scene is read, whereas LoadSceneNow above is read
        // straight away.
        rt.Step();
        var layersAfter = rt.Scene.ContactLayers;
        // Two layers are the default and Tail. Had the old Tail survived, the setup's Add would
        // have thrown on the duplicate name.
        Assert.True(layersAfter.Count == 2 && layersAfter.IndexOf("Tail") == 1, "the reload defines the layer again, once");
        Assert.False(layersAfter.Meets(1, 1), "and sets it up again from the scene's own data");
        rt.Scene.Clear();
        Assert.True(rt.Scene.ContactLayers.Count == 1 && rt.Scene.ContactLayers.Meets(0, 0), "a cleared scene keeps the default layer only");
    }

    [Fact]
    public void Misused_layers_fail_loudly_with_the_call_named()
    {
        var layers = new Runtime().Scene.ContactLayers;
        layers.Add("Tail");

        Assert.Contains("defined already", Assert.Throws<InvalidOperationException>(() => layers.Add("Tail")).Message);
        Assert.Contains("no layer named \"Grass\"", Assert.Throws<KeyNotFoundException>(() => layers["Grass"]).Message);
        // Only indices 0 and 1 are defined here, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Meets(0, 2));
        // The trigger belongs to no scene yet, so the setter can check only against the capacity,
        // not against the layers defined.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxTrigger { Layer = ContactLayers.Capacity });
        // Two layers exist already, so L2 to L31 fill the table to its 32 and the next Add must
        // throw.
        for (int i = layers.Count; i < ContactLayers.Capacity; i++)
            layers.Add("L" + i);
        Assert.Contains("at most 32", Assert.Throws<InvalidOperationException>(() => layers.Add("One too many")).Message);
    }

    /// <summary>
    /// The wandering arena with its boxes in three layers: the grid and all pairs begin the same contacts
    /// frame for frame, and those are exactly the contacts of the reference that ignores the layers,
    /// less the pairs whose layers do not meet.
    /// </summary>
    [Fact]
    public void Layered_grid_begins_what_the_layerless_reference_begins_between_layers_that_meet()
    {
        var grid = ContactTests.RandomArena(allPairs: false, out var gridLog, layered: true);
        var allPairs = ContactTests.RandomArena(allPairs: true, out var pairsLog, layered: true);
        // Ignoring layers affects only the pass. The matrix is still filled in, so it can serve as
        // the filter below.
        var reference = ContactTests.RandomArena(allPairs: true, out var refLog, layered: true, ignoreLayers: true);
        var layers = reference.Scene.ContactLayers;
        int kept = 0, dropped = 0;
        for (int frame = 1; frame <= 300; frame++)
        {
            grid.Step();
            allPairs.Step();
            reference.Step();
            var expected = new List<long>();
            foreach (long key in refLog[^1])
            {
                // A key packs two trigger ids, the first in the upper 32 bits and the second in
                // the lower: 0x0000000500000009 stands for 5 and 9.
                var a = reference.Contacts.FindRegistered((int)(key >> 32))!;
                var b = reference.Contacts.FindRegistered((int)(key & 0xffffffff))!;
                // Filtering begun contacts is enough because neither the matrix nor a box's layer
                // changes during the run. Keys stay in the reference's order, which the
                // comparisons below also require.
                if (layers.Meets(a.Layer, b.Layer))
                    expected.Add(key);
                else
                    dropped++;
            }
            kept += expected.Count;
            Assert.True(expected.SequenceEqual(gridLog[^1]),
                $"frame {frame}: the grid began [{string.Join(",", gridLog[^1])}], expected [{string.Join(",", expected)}]");
            Assert.True(expected.SequenceEqual(pairsLog[^1]),
                $"frame {frame}: all pairs began [{string.Join(",", pairsLog[^1])}], expected [{string.Join(",", expected)}]");
        }
        // Without this, a run with no contacts, or none filtered, would pass while proving
        // nothing.
        Assert.True(kept > 100 && dropped > 100, $"the arena must exercise both sides: {kept} contacts kept, {dropped} filtered");
    }
}
