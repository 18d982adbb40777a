/*
 * Pins down what Runtime.Clone copies, what it redirects and what it leaves fresh. Segment holds a
 * field for each kind of value or reference, and Fixture wires them to objects inside and outside
 * the template's subtree. Public fields are carried over, with references into the subtree
 * pointing at the clone's own parts and outside ones kept, while internal fields start from their
 * initialisers. The remaining tests cover later clones, disabled behaviours, the time of Start and
 * destroyed children.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>A tail segment stand-in: public wiring, private state and its own start count.</summary>
internal sealed class Segment : Behaviour
{
    /// <summary>
    /// The fixture sets this to 12, so a clone that shows 3 was never given the template's value.
    /// </summary>
    public int number = 3;
    public float speed;
    public SceneObject? glow;            // inside the template's subtree
    public SceneObject? head;            // outside it
    public Segment? self;                // a behaviour of the template itself
    public SpriteRenderer? glowSprite;   // a component inside the subtree
    public Transform? anchor;            // a transform inside the subtree
    public int[] delays = { 1, 2, 3 };
    public SceneObject?[] links = Array.Empty<SceneObject?>();
    public List<SceneObject> path = new();
    /// <summary>
    /// Not public, so a clone must show the initialiser's 7 and not the 99 the fixture writes.
    /// </summary>
    internal int recorded = 7;
    /// <summary>
    /// Counts the calls of Start, which shows that a clone starts once on its own and does not
    /// inherit the template's count.
    /// </summary>
    internal int starts;

    public override void Start() => starts++;
}

public class CloneTests
{
    /// <summary>
    /// Returns before any step, so each test decides whether Start has run on the template when it
    /// is cloned. Every value set here differs from its initialiser, which makes a field that was
    /// not copied visible.
    /// </summary>
    private static (Runtime Rt, SceneObject Template, Segment Seg, SceneObject Glow, SceneObject Head) Fixture()
    {
        var rt = new Runtime();
        var head = rt.Scene.Create("Snake");
        var template = rt.Scene.Create("Coda");
        template.Transform.LocalPosition = new Vec3(4, 5);
        template.Add(new BoxTrigger(1, 1));
        var glow = rt.Scene.Create("Glow", template);
        glow.Transform.LocalPosition = new Vec3(0.5f, 0);
        var sprite = glow.Add(new SpriteRenderer { Color = new Rgba(1, 0, 0) });
        var seg = template.Add(new Segment());
        seg.number = 12;
        seg.speed = 0.25f;
        seg.glow = glow;
        seg.head = head;
        seg.self = seg;
        seg.glowSprite = sprite;
        seg.anchor = glow.Transform;
        seg.delays = new[] { 7, 8 };
        // Mixes an inside, an outside and a null entry, so each element has to be judged
        // separately; the list below holds the same two objects in the other order.
        seg.links = new SceneObject?[] { glow, head, null };
        seg.path = new List<SceneObject> { head, glow };
        seg.recorded = 99;
        return (rt, template, seg, glow, head);
    }

    [Fact]
    public void Clone_of_an_inactive_template_is_active_named_with_Clone_and_keeps_its_subtree()
    {
        var (rt, template, _, _, _) = Fixture();
        rt.Step();
        template.Name = "5_";
        // Only the template is switched off; the clone must come up active all the same, and Find
        // must see it without a further step.
        template.SetActive(false);

        var copy = rt.Clone(template);

        Assert.Equal("5_(Clone)", copy.Name);
        Assert.True(copy.ActiveSelf, "\"5_(Clone)\" must be active although its template is not");
        Assert.False(template.ActiveSelf);
        Assert.Same(copy, rt.Find("5_(Clone)"));
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vec3(4, 5), copy.Transform.WorldPosition);
        var glowCopy = Assert.Single(copy.Transform.Children).Owner;
        Assert.Equal("Glow", glowCopy.Name);
        // The child keeps its local offset under the copied parent: 4 + 0.5 gives 4.5.
        Assert.Equal(new Vec3(4.5f, 5), glowCopy.Transform.WorldPosition);
        Assert.Equal(new Rgba(1, 0, 0), glowCopy.Get<SpriteRenderer>()!.Color);
        Assert.NotNull(copy.Get<BoxTrigger>());
    }

    [Fact]
    public void Clone_gets_fresh_private_state_the_template_public_fields_and_references_remapped_into_its_own_subtree()
    {
        var (rt, template, seg, glow, head) = Fixture();
        // Runs Start on the template first, so that the clone's count of 0 proves a fresh state
        // and not merely a template that had yet to start.
        rt.Step();
        Assert.Equal(1, seg.starts);

        var copy = rt.Clone(template);
        var c = copy.Get<Segment>()!;
        var glowCopy = copy.Transform.Children[0].Owner;

        Assert.NotSame(seg, c);
        Assert.Equal(7, c.recorded);
        Assert.Equal(0, c.starts);
        Assert.Equal(12, c.number);
        Assert.Equal(0.25f, c.speed);
        Assert.True(ReferenceEquals(c.glow, glowCopy), "the clone's glow must be its own \"Glow\", not the template's");
        Assert.Same(head, c.head);
        Assert.Same(c, c.self);
        Assert.Same(glowCopy.Get<SpriteRenderer>(), c.glowSprite);
        Assert.Same(glowCopy.Transform, c.anchor);
        Assert.Equal(new[] { 7, 8 }, c.delays);
        // Equal contents in a separate array: a shared one would let an edit on the clone reach
        // the template.
        Assert.NotSame(seg.delays, c.delays);
        Assert.Equal(new SceneObject?[] { glowCopy, head, null }, c.links);
        Assert.NotSame(seg.path, c.path);
        Assert.Equal(new[] { head, glowCopy }, c.path);

        // The copies are values of the clone: editing them leaves the template alone.
        c.delays[0] = 100;
        c.path.Clear();
        Assert.Equal(7, seg.delays[0]);
        Assert.Equal(2, seg.path.Count);
        Assert.Same(glow, seg.glow);

        // This step starts the clone only; the template has already started and stays at 1.
        rt.Step();
        Assert.Equal(1, c.starts);
        Assert.Equal(1, seg.starts);
    }

    [Fact]
    public void A_later_clone_of_another_template_keeps_its_references_to_the_first_template_on_the_originals()
    {
        var (rt, template, _, glow, head) = Fixture();
        var other = rt.Scene.Create("Other");
        var wired = other.Add(new Segment
        {
            glow = glow,
            head = head,
            glowSprite = glow.Get<SpriteRenderer>(),
            anchor = glow.Transform,
            links = new SceneObject?[] { glow },
            path = new List<SceneObject> { glow },
        });
        rt.Step();

        // The order matters: this clone gives "Glow" a copy, which the next call would pick up if
        // the pairing of originals and copies outlived a single Clone.
        var first = rt.Clone(template);
        var firstGlow = first.Transform.Children[0].Owner;
        var c = rt.Clone(other).Get<Segment>()!;

        // "Glow" lies outside "Other": the first clone's copy of it must not leak into the second clone.
        Assert.False(ReferenceEquals(c.glow, firstGlow), "the second clone's glow is the first clone's copy of \"Glow\"");
        Assert.Same(glow, c.glow);
        Assert.Same(glow.Get<SpriteRenderer>(), c.glowSprite);
        Assert.Same(glow.Transform, c.anchor);
        Assert.Equal(new SceneObject?[] { glow }, c.links);
        Assert.Equal(new[] { glow }, c.path);
        Assert.Same(head, c.head);
        Assert.Same(glow, wired.glow);
    }

    [Fact]
    public void Clone_keeps_a_disabled_behaviour_disabled_and_made_during_a_frame_it_starts_in_the_next()
    {
        var (rt, template, seg, _, _) = Fixture();
        seg.Enabled = false;
        SceneObject? made = null;
        rt.Scene.Create("Food").Add(new Act
        {
            onUpdate = a =>
            {
                // Frame 1 is the first step, so exactly one clone is made, in the middle of a
                // frame's updates.
                if (a.Rt.FrameCount == 1)
                    made = a.CloneHere(template);
            },
        });

        rt.Step();
        var c = made!.Get<Segment>()!;
        Assert.False(c.Enabled);
        // Enabling does not call Start on the spot; the count stays 0 until the next step runs it.
        c.Enabled = true;
        Assert.Equal(0, c.starts);
        rt.Step();
        Assert.Equal(1, c.starts);
    }

    [Fact]
    public void Clone_leaves_out_a_child_destroyed_earlier_in_the_frame()
    {
        var (rt, template, _, glow, _) = Fixture();
        // No step separates the destroy from the clone, so Clone has to leave out a child that was
        // marked for removal in this same frame.
        rt.Scene.Destroy(glow);
        var copy = rt.Clone(template);
        Assert.True(copy.Transform.Children.Count == 0, "a child destroyed before cloning must not be copied");
        // Neither the destroyed original nor a copy of it may be found by name.
        Assert.Null(rt.Find("Glow"));
    }
}
