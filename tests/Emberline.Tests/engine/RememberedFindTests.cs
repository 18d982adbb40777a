using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>
/// A remembered lookup must answer as the scene's own lookup does after anything that can change that
/// answer: renames either way, activity, parents, destruction, new objects.
/// </summary>
public class RememberedFindTests
{
    public static TheoryData<string> Changes() => new()
    {
        "nothing", "found renamed away", "earlier object renamed to the name", "earlier twin switched on",
        "found switched off", "found destroyed", "found moved under a switched-off parent",
        "renamed away and back", "new twin made", "parent of later twin switched off",
        "another object renamed", "another object renamed to the found one's old name and away",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Answers_as_the_scene_does_after_every_change(string change)
    {
        var rt = new Runtime();
        var scene = rt.Scene;
        var x = scene.Create("X");
        var a1 = scene.Create("A");
        a1.SetActive(false);
        var a2 = scene.Create("A");
        var parent = scene.Create("P");
        scene.Create("A", parent);
        var off = scene.Create("Off");
        off.SetActive(false);

        var remembered = new RememberedFind();
        Assert.Same(a2, remembered.Find(scene, "A"));
        switch (change)
        {
            case "found renamed away": a2.Name = "B"; break;
            case "earlier object renamed to the name": x.Name = "A"; break;
            case "earlier twin switched on": a1.SetActive(true); break;
            case "found switched off": a2.SetActive(false); break;
            case "found destroyed": scene.Destroy(a2); break;
            case "found moved under a switched-off parent": a2.Transform.SetParent(off.Transform); break;
            case "renamed away and back": a2.Name = "B"; a2.Name = "A"; break;
            case "new twin made": scene.Create("A"); break;
            case "parent of later twin switched off": parent.SetActive(false); break;
            case "another object renamed": off.Name = "Q"; break;
            case "another object renamed to the found one's old name and away": a2.Name = "B"; x.Name = "A"; x.Name = "X"; break;
        }
        var want = scene.Find("A");
        Assert.Same(want, remembered.Find(scene, "A"));
        // And again, from what it now remembers.
        Assert.Same(want, remembered.Find(scene, "A"));
    }

    /// <summary>
    /// One remembered lookup asked for one name, then another: what it keeps about the first (which
    /// renames concern it) must not stand for the second.
    /// </summary>
    [Theory]
    [InlineData("renamed away")]
    [InlineData("earlier object renamed to it")]
    public void Follows_the_name_it_is_asked_for(string change)
    {
        var rt = new Runtime();
        var scene = rt.Scene;
        var y = scene.Create("Y");
        var x = scene.Create("X");
        var a = scene.Create("A");

        var remembered = new RememberedFind();
        Assert.Same(a, remembered.Find(scene, "A"));
        Assert.Same(x, remembered.Find(scene, "X"));
        if (change == "renamed away")
            x.Name = "Z";
        else
            y.Name = "X";
        var want = scene.Find("X");
        Assert.Same(want, remembered.Find(scene, "X"));
        Assert.Same(a, remembered.Find(scene, "A"));
    }
}
