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
        }
        var want = scene.Find("A");
        Assert.Same(want, remembered.Find(scene, "A"));
        // And again, from what it now remembers.
        Assert.Same(want, remembered.Find(scene, "A"));
    }
}
