/*
 * Checks when things that appear during a frame begin to take part, mostly by placing 1 x 1
 * triggers on one spot and reading what each ContactRecorder heard. Entries read as frame number,
 * colon, name of the other object. A frame runs starts, then contacts, then updates, so something
 * made in a Start exists before that frame's contact pass and must still be left out of it. The
 * last test covers lookups by name under an inactive parent.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>Runs an action in its Start (a fixture's way to act early in a frame).</summary>
internal sealed class StartAct : Behaviour
{
    internal Action<StartAct>? onStart;

    public override void Start() => onStart?.Invoke(this);

    internal SceneObject CloneHere(SceneObject o) => Clone(o);
}

/// <summary>Objects, triggers and behaviours that appear in the middle of a frame take part from the next one.</summary>
public class JoiningTests
{
    /// <summary>
    /// The position is set before the trigger is added. Boxes given the same x and y overlap fully;
    /// at x = 0 and x = 5 they are well apart.
    /// </summary>
    private static SceneObject BoxAt(Runtime rt, string name, float x, float y)
    {
        var o = rt.Scene.Create(name);
        o.Transform.LocalPosition = new Vec3(x, y);
        o.Add(new BoxTrigger(1, 1));
        return o;
    }

    [Fact]
    public void Clone_made_in_a_start_hook_over_a_trigger_begins_its_contact_in_the_next_frame()
    {
        var rt = new Runtime();
        var food = BoxAt(rt, "Food", 0, 0);
        var foodEars = food.Add(new ContactRecorder());
        var template = BoxAt(rt, "Seg", 0, 0);
        template.Add(new ContactRecorder());
        // Inactive, the template touches nothing itself, so any contact the food hears comes from
        // the copy, which takes part even though its template is off.
        template.SetActive(false);
        SceneObject? copy = null;
        rt.Scene.Create("Spawner").Add(new StartAct { onStart = s => copy = s.CloneHere(template) });

        rt.Step();
        var copyEars = copy!.Get<ContactRecorder>()!;
        Assert.True(copyEars.heard.Count == 0, $"\"{copy.Name}\" was made this frame and must not hear contacts in it, heard {string.Join(",", copyEars.heard)}");
        Assert.True(foodEars.heard.Count == 0, $"\"Food\" must not hear a trigger that joined this frame, heard {string.Join(",", foodEars.heard)}");

        rt.Step();
        // Exactly one entry: the contact is delayed by a frame, neither lost nor reported twice.
        Assert.Equal(new[] { "2:Seg(Clone)" }, foodEars.heard);
        Assert.Equal(new[] { "2:Food" }, copyEars.heard);
    }

    [Fact]
    public void Behaviour_added_in_a_start_hook_to_a_touching_object_hears_contacts_from_the_next_frame()
    {
        var rt = new Runtime();
        var a = BoxAt(rt, "A", 0, 0);
        var b = BoxAt(rt, "B", 0, 0);
        var old = a.Add(new ContactRecorder());
        ContactRecorder? late = null;
        // The late recorder joins an object whose trigger already overlaps B, so only the recorder
        // is new, not the contact.
        a.Add(new StartAct { onStart = s => late = s.Owner.Add(new ContactRecorder()) });
        // B steps away after the first pass and comes back for the third.
        rt.Scene.Create("Mover").Add(new Act
        {
            onUpdate = s => b.Transform.LocalPosition = new Vec3(s.Rt.FrameCount == 1 ? 5 : 0, 0),
        });

        rt.Step();
        Assert.Equal(new[] { "1:B" }, old.heard);
        Assert.True(late!.heard.Count == 0, $"a recorder added to \"A\" in frame 1 heard {string.Join(",", late.heard)} in frame 1");
        rt.Step(2);
        // Only the beginning of a contact is heard, so B has to leave and return: it is moved away
        // in frame 1's update, is apart in frame 2's pass, is moved back in that frame's update
        // and touches again in frame 3.
        Assert.Equal(new[] { "3:B" }, late.heard);
    }

    [Fact]
    public void Trigger_created_by_a_click_handler_joins_the_contact_pass_of_the_next_frame()
    {
        var rt = new Runtime();
        var canvas = rt.Scene.Create("Canvas");
        canvas.Add(new Canvas());
        var play = rt.Scene.Create("Play", canvas);
        play.Add(new Button());
        var target = BoxAt(rt, "Target", 0, 0);
        var ears = target.Add(new ContactRecorder());
        // The handler runs while the click is processed, so here the trigger is made by input
        // handling and not by a behaviour's hook.
        play.Get<Button>()!.AddClick(() => BoxAt(rt, "Spawned", 0, 0).Add(new ContactRecorder()));

        rt.Click("Play"); // frames 1 and 2; the release in frame 2 runs the handler
        Assert.True(ears.heard.Count == 0, $"\"Target\" heard {string.Join(",", ears.heard)} in the frame the trigger was made");
        rt.Step();
        Assert.Equal(new[] { "3:Spawned" }, ears.heard);
        Assert.Equal(new[] { "3:Target" }, rt.Find("Spawned")!.Get<ContactRecorder>()!.heard);
    }

    [Fact]
    public void Renamed_child_of_an_inactive_parent_is_found_under_its_new_name_once_the_parent_is_active()
    {
        var rt = new Runtime();
        var parent = rt.Scene.Create("Panel");
        var first = rt.Scene.Create("Erba", parent);
        var later = rt.Scene.Create("Erba");
        parent.SetActive(false);

        Assert.Same(later, rt.Find("Erba"));
        // Renamed there and back while hidden: the lookup must follow names of objects it cannot
        // return yet, or the checks after reactivation would find the wrong one.
        first.Name = "Erba1";
        Assert.Null(rt.Find("Erba1"));
        first.Name = "Erba";
        parent.SetActive(true);
        Assert.True(ReferenceEquals(first, rt.Find("Erba")), "the earliest-created \"Erba\" wins once its parent is active again");
        first.Name = "Erba3";
        Assert.Same(first, rt.Find("Erba3"));
        Assert.Same(later, rt.Find("Erba"));
    }
}
