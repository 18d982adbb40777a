namespace Emberline.Engine;

/// <summary>
/// A <see cref="Scene.Find"/> that keeps its answer until the scene's <see cref="Scene.LookupVersion"/>
/// moves (an object made, destroyed, switched on or off, moved to another parent, or renamed): for a
/// behaviour that looks up the same name every frame. A miss is not kept.
/// </summary>
public struct RememberedFind
{
    private SceneObject? _found;
    private string? _name;
    private int _version;

    public SceneObject? Find(Scene scene, string name)
    {
        int version = scene.LookupVersion;
        var found = _found;
        if (found is not null && version == _version && ReferenceEquals(name, _name) && !found.IsDestroyed)
            return found;
        found = scene.Find(name);
        _found = found;
        _name = name;
        _version = version;
        return found;
    }
}
