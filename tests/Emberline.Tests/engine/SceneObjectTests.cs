using Emberline.Engine;

namespace Emberline.Tests.Engine;

public class SceneObjectTests
{
    [Fact]
    public void Get_returns_the_first_component_that_is_of_the_type_asked()
    {
        var rt = new Runtime();
        var cave = rt.Scene.Create("Cava_Right");
        var polygon = cave.Add(PolygonTrigger.Regular(6, 1f));
        var box = cave.Add(new BoxTrigger());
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
        Assert.True(MathF.Abs(w.X - 3) < 1e-4f && MathF.Abs(w.Y - 7) < 1e-4f && w.Z == 5,
            $"\"Food\": expected world (3, 7, 5), read {w}");
        Assert.Equal(4f, child.Transform.LocalPosition.Z);

        // Moving the parent carries the child: local stays, world follows.
        var local = child.Transform.LocalPosition;
        parent.Transform.LocalPosition = new Vec3(11, -4, 1);
        Assert.Equal(local, child.Transform.LocalPosition);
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
}
