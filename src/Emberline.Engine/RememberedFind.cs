namespace Emberline.Engine;

/// <summary>
/// A <see cref="Scene.Find"/> that keeps its answer until the scene's structure moves (an object made,
/// destroyed, switched on or off, moved to another parent) or an object is renamed from or to a name
/// that shares the slot of the one looked up: for a behaviour that looks up the same name every frame.
/// Renames of other names (a probe renamed and back every hit) leave it alone. A miss is not kept.
/// </summary>
public struct RememberedFind
{
    private SceneObject? _found;
    private string? _name;
    private int _slot;
    private int _version;

    public SceneObject? Find(Scene scene, string name)
    {
        if (!ReferenceEquals(name, _name))
        {
            _found = null;
            _name = name;
            _slot = Scene.NameSlot(name);
        }
        int version = scene.LookupVersionOf(_slot);
        var found = _found;
        if (found is not null && version == _version && !found.IsDestroyed)
            return found;
        found = scene.Find(name);
        _found = found;
        _version = version;
        return found;
    }
}
