/*
 * Drives small scenes built by hand through the parts of a scene object that others depend on:
 * placement under moving parents, component lookup, pointer events and the active state. Several
 * of the tests read a value, change something above the object and read again, because a
 * remembered answer can only be caught out of date after it has been asked for once. Each test
 * makes its own runtime, and only the pointer test needs frames to be stepped; the others see
 * their changes at the next read.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

public class SceneObjectTests
{
    /// <summary>
    /// World placements and trigger shapes are cached until something moves: moves of any ancestor,
    /// one or several between two reads, read in between or not, must all reach the grandchild.
    /// </summary>
    [Theory]
    [InlineData("each move read", true)]
    [InlineData("moves piled up unread", false)]
    public void Grandchild_follows_every_move_of_its_ancestors(string why, bool readBetween)
    {
        var rt = new Runtime();
        var root = rt.Scene.Create("Root");
        var child = rt.Scene.Create("Child", root);
        var grand = rt.Scene.Create("Grand", child);
        var shape = grand.Add(new BoxTrigger(1f, 1f));
        // The expected world position of the grandchild. Nothing here is rotated or scaled, so it
        // is the plain sum of the moves, whichever of the three objects made them.
        float x = 0f, y = 0f;
        for (int step = 1; step <= 6; step++)
        {
            // Steps 1 to 6 move root, child, grand, child, root, grand, so each level moves twice.
            var mover = step % 3 == 0 ? grand : step % 2 == 0 ? child : root;
            var p = mover.Transform.LocalPosition;
            mover.Transform.LocalPosition = new Vec3(p.X + step, p.Y - 1f);
            x += step;
            y -= 1f;
            if (step % 2 == 0)
            {
                // The root moves again while the rest is still marked from the move above.
                root.Transform.LocalPosition = root.Transform.LocalPosition + new Vec3(0.5f, 0f);
                // Happens at steps 2, 4 and 6. The final x is 1+2+3+4+5+6 plus 1.5, which is 22.5,
                // and the final y is -6.
                x += 0.5f;
            }
            // In the unread case the only read comes at step 6, after nine moves have piled up on
            // the three objects.
            if (readBetween || step == 6)
            {
                Assert.Equal(new Vec3(x, y), grand.Transform.WorldPosition);
                var (cx, cy) = shape.WorldVertex(0);
                // Corner 0 of a 1 by 1 box lies half a unit left of and below its centre. The
                // exact comparison holds because the numbers are multiples of 0.5, which a float
                // stores without rounding.
                Assert.True(cx == x - 0.5f && cy == y - 0.5f, $"{why}, step {step}: the shape's corner is at ({cx}, {cy})");
            }
        }
    }

    [Fact]
    public void Get_returns_the_first_component_that_is_of_the_type_asked()
    {
        var rt = new Runtime();
        var cave = rt.Scene.Create("Cava_Right");
        var polygon = cave.Add(PolygonTrigger.Regular(6, 1f));
        var box = cave.Add(new BoxTrigger());
        // Both triggers match the base type, so the order of adding decides; asked for BoxTrigger,
        // the lookup passes over the polygon.
        Assert.Same(polygon, cave.Get<Trigger>());
        Assert.Same(box, cave.Get<BoxTrigger>());
        Assert.Null(cave.Get<SpriteRenderer>());
    }

    [Fact]
    public void World_position_set_under_a_rotated_scaled_parent_reads_back_and_moves_the_local_one()
    {
        var rt = new Runtime();
        var parent = rt.Scene.Create("Arena");
        parent.Transform.LocalPosition = new Vec3(10, -4, 1);
        parent.Transform.Rotation = 30f;
        parent.Transform.LocalScale = new Vec3(2, 0.5f, 1);
        var child = rt.Scene.Create("Food", parent);

        child.Transform.WorldPosition = new Vec3(3, 7, 5);

        var w = child.Transform.WorldPosition;
        // x and y go back through the parent's rotation and uneven scale and pick up rounding,
        // hence the tolerance. z must come back exactly.
        Assert.True(MathF.Abs(w.X - 3) < 1e-4f && MathF.Abs(w.Y - 7) < 1e-4f && w.Z == 5,
            $"\"Food\": expected world (3, 7, 5), read {w}");
        // The parent stands at z 1 with a z scale of 1, so world 5 leaves a local 4.
        Assert.Equal(4f, child.Transform.LocalPosition.Z);

        // Moving the parent carries the child: local stays, world follows.
        var local = child.Transform.LocalPosition;
        parent.Transform.LocalPosition = new Vec3(11, -4, 1);
        Assert.Equal(local, child.Transform.LocalPosition);
        // The parent goes from x 10 to 11. Its own position is not subject to its rotation or
        // scale, so the child's world x goes from 3 to 4.
        Assert.True(MathF.Abs(child.Transform.WorldPosition.X - 4) < 1e-4f, "\"Food\" moves one unit right with its parent");
    }

    [Fact]
    public void Pointer_enter_reaches_only_the_enabled_behaviours_of_the_object_under_the_pointer()
    {
        var rt = new Runtime();
        var canvas = rt.Scene.Create("Canvas");
        canvas.Add(new Canvas { Width = 1920, Height = 1080 });
        var play = rt.Scene.Create("Play", canvas);
        play.Add(new UiImage { Width = 200, Height = 80 });
        play.Add(new Button { Width = 200, Height = 80 });
        var on = play.Add(new EnterCounter());
        var off = play.Add(new EnterCounter { Enabled = false });

        rt.Pointer.MoveTo(100, 100); // far from the centre
        // One frame with the pointer outside the button, so that the next one sees it come in.
        rt.Step();
        rt.Pointer.MoveTo(960, 540); // the centre of the window is the centre of the canvas
        rt.Step();
        rt.Step(); // still over it: no second enter

        Assert.True(on.enters == 1, $"the enabled behaviour of \"Play\" must hear one pointer enter, heard {on.enters}");
        Assert.True(off.enters == 0, "the disabled behaviour of \"Play\" must not hear pointer enter");
    }

    private sealed class EnterCounter : Behaviour
    {
        internal int enters;
        public override void OnPointerEnter() => enters++;
    }

    /// <summary>
    /// Whether an object is active under its parents is remembered between questions: every change
    /// above it (deactivating, re-parenting, cloning a template with an inactive child) must be seen by the very
    /// next question, asked right before the change as well.
    /// </summary>
    [Theory]
    [InlineData("parent switched off", false)]
    [InlineData("grandparent switched off then on", true)]
    [InlineData("moved under an inactive object", false)]
    [InlineData("moved out from under an inactive parent", true)]
    [InlineData("inactive child of a cloned template", false)]
    public void Active_in_hierarchy_follows_every_change_above(string change, bool expected)
    {
        var rt = new Runtime();
        var root = rt.Scene.Create("Root");
        var parent = rt.Scene.Create("Parent", root);
        var child = rt.Scene.Create("Child", parent);
        var asleep = rt.Scene.Create("Asleep");
        asleep.SetActive(false);
        // This read makes the object remember that it is active. Without it, the question at the
        // end would be the first one and could not show an outdated answer.
        Assert.True(child.ActiveInHierarchy);
        var asked = child;
        switch (change)
        {
            case "parent switched off":
                parent.SetActive(false);
                break;
            case "grandparent switched off then on":
                root.SetActive(false);
                // Asked while switched off, so that "inactive" is the remembered answer which
                // switching back on has to undo.
                Assert.False(child.ActiveInHierarchy);
                root.SetActive(true);
                break;
            case "moved under an inactive object":
                child.Transform.SetParent(asleep.Transform);
                break;
            case "moved out from under an inactive parent":
                child.Transform.SetParent(asleep.Transform);
                Assert.False(child.ActiveInHierarchy);
                // With no parent left, only the object's own flag counts, and that was not
                // touched.
                child.Transform.SetParent(null);
                break;
            // Reached by the clone case. The root copy is active while the copy of "Inner" must
            // keep its own switched-off flag, so the question at the end goes to the copy and not
            // to "Child".
            default:
                var inner = rt.Scene.Create("Inner", root);
                inner.SetActive(false);
                var copy = rt.Clone(root);
                Assert.True(copy.ActiveInHierarchy);
                asked = copy.Transform.Children.Single(c => c.Owner.Name == "Inner").Owner;
                break;
        }
        Assert.Equal(expected, asked.ActiveInHierarchy);
    }
}
