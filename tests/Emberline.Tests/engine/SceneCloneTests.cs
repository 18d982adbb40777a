/*
 * Builds the sample scene headless, clones the owner of one behaviour of each type found there,
 * and compares template and copy field by field. Pair walks the two subtrees side by side and maps
 * each template object and component to its counterpart. Twin reads that map to tell which
 * reference the copy should hold, so Pair has to finish before the fields are compared. A last
 * test looks by reflection at the behaviour types of the game's assembly, whether or not the scene
 * uses them.
 */
using System.Collections;
using System.Reflection;
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Tests.Engine;

/// <summary>
/// Every behaviour type of the built scene cloned as the game clones it: through the type's public
/// parameterless constructor (the one member, with the public fields, that the native build keeps for
/// cloning), with every public field taken from the template and references into the subtree remapped.
/// </summary>
public class SceneCloneTests
{
    /// <summary>
    /// Each call builds a new runtime on its own store, so the flag one case flips and the clone it
    /// adds do not reach the next case.
    /// </summary>
    private static Runtime Built() => SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });

    public static TheoryData<string> SceneBehaviourTypes()
    {
        var data = new TheoryData<string>();
        foreach (var name in Built().Scene.Objects.SelectMany(o => o.AllComponents).OfType<Behaviour>()
            .Select(b => b.GetType().FullName!).Distinct().Order(StringComparer.Ordinal))
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneBehaviourTypes))]
    public void A_behaviour_of_the_scene_clones_with_its_public_fields(string typeName)
    {
        var rt = Built();
        var template = rt.Scene.Objects.SelectMany(o => o.AllComponents).OfType<Behaviour>().First(b => b.GetType().FullName == typeName);
        // Flipped before cloning, so the comparison below tests a value set at run time and not
        // the one the scene was built with.
        template.Enabled = !template.Enabled;
        var copyRoot = rt.Clone(template.Owner);

        // The copy's counterpart of each object and component of the template's subtree, walked in parallel.
        var twin = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Pair(template.Owner, copyRoot, twin);
        var copy = (Behaviour)twin[template];
        Assert.Equal(template.GetType(), copy.GetType());
        Assert.Equal(template.Enabled, copy.Enabled);

        foreach (var field in template.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly))
        {
            object? from = field.GetValue(template), to = field.GetValue(copy);
            switch (from)
            {
                case null:
                    Assert.Null(to);
                    break;
                // Elements are compared in order after remapping: a list of two objects of the
                // subtree must hold their two counterparts. An empty collection passes the sharing
                // check even when both sides hold the same one.
                case IList list when from is Array || from.GetType().IsGenericType:
                    var copied = Assert.IsAssignableFrom<IList>(to);
                    Assert.False(list.Count > 0 && ReferenceEquals(list, copied), $"{field.Name}: the clone shares the template's collection");
                    Assert.Equal(list.Cast<object?>().Select(x => Twin(x, twin)), copied.Cast<object?>());
                    break;
                default:
                    // Reflection boxes a value type anew on each read, so these compare by value;
                    // other references must be the very same object.
                    if (from.GetType().IsValueType || from is string)
                        Assert.Equal(from, to);
                    else
                        Assert.True(ReferenceEquals(Twin(from, twin), to), $"{field.Name}: expected the template's reference, remapped into the copy");
                    break;
            }
        }
    }

    [Fact]
    public void Every_behaviour_type_of_the_game_can_be_made_by_cloning()
    {
        var types = typeof(SampleScene).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Behaviour)) && !t.IsAbstract).ToList();
        // Assert.All passes on an empty list, so a search that finds no types has to fail here.
        Assert.NotEmpty(types);
        Assert.All(types, t => Assert.True(t.GetConstructor(Type.EmptyTypes) is { IsPublic: true },
            $"{t.Name} needs a public parameterless constructor: a clone is made through it"));
    }

    /// <summary>
    /// Pair enters objects and components, so a Transform is looked up through its owner. What is
    /// not in the map lies outside the cloned subtree and is expected unchanged.
    /// </summary>
    private static object? Twin(object? value, Dictionary<object, object> twin) => value switch
    {
        null => null,
        Transform t => twin.TryGetValue(t.Owner, out var o) ? ((SceneObject)o).Transform : t,
        _ => twin.TryGetValue(value, out var c) ? c : value,
    };

    /// <summary>
    /// Index i on one side stands for index i on the other, so this relies on a clone keeping the
    /// order of components and children. The counts are compared first, to fail with a clear
    /// message.
    /// </summary>
    private static void Pair(SceneObject from, SceneObject to, Dictionary<object, object> twin)
    {
        twin[from] = to;
        Assert.Equal(from.AllComponents.Count, to.AllComponents.Count);
        for (int i = 0; i < from.AllComponents.Count; i++)
            twin[from.AllComponents[i]] = to.AllComponents[i];
        // Destroyed children are skipped on the template's side only: of three children with one
        // destroyed, the copy must have two.
        var kids = from.Transform.Children.Where(c => !c.Owner.IsDestroyed).ToList();
        Assert.Equal(kids.Count, to.Transform.Children.Count);
        for (int i = 0; i < kids.Count; i++)
            Pair(kids[i].Owner, to.Transform.Children[i].Owner, twin);
    }
}
