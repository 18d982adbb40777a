namespace Emberline.Engine;

/// <summary>
/// Every object of the loaded scene, the name index and the behaviour list in creation order.
/// </summary>
public sealed class Scene
{
    private readonly Runtime _runtime;
    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    internal readonly BehaviourList Behaviours = new();
    internal readonly List<Camera> Cameras = new();
    private readonly List<SceneObject> _destroyed = new();
    private long _nextCreation;
    private bool _hierarchyDirty = true;
    private readonly List<SceneObject> _hierarchyOrder = new();
    private bool _uiDirty = true;
    private readonly List<SceneObject> _uiOrder = new();

    internal Scene(Runtime runtime) => _runtime = runtime;

    public ListView<SceneObject> Objects => new(_objects);

    /// <summary>Which trigger layers meet: set by the scene's builder, back to "all meet" when a scene is cleared.</summary>
    public ContactLayers ContactLayers { get; } = new();

    /// <summary>Bumped when objects are created, destroyed, re-parented or (de)activated.</summary>
    public int StructureVersion { get; private set; }

    private int _renames;
    // Renames counted by the slot of the names involved (the old and the new): a lookup of one name only
    // has to look again when its own slot moved, not when any object anywhere was renamed.
    private const int NameSlots = 256;
    private readonly int[] _renamesBySlot = new int[NameSlots];

    /// <summary>Changes with <see cref="StructureVersion"/> and with every rename: while it holds, <see cref="Find"/> gives the same answers.</summary>
    public int LookupVersion => StructureVersion + _renames;

    /// <summary>The slot of <paramref name="name"/> for <see cref="LookupVersionOf"/>.</summary>
    internal static int NameSlot(string name)
    {
        // The same slot in every run (string hashes are seeded per process), so a scene's lookups
        // share slots the same way each time.
        uint h = 2166136261;
        foreach (char c in name)
            h = (h ^ c) * 16777619;
        return (int)(h * 0x9E3779B9u >> 24) & (NameSlots - 1);
    }

    /// <summary>
    /// Changes with <see cref="StructureVersion"/> and with every rename from or to a name of slot
    /// <paramref name="slot"/>: while it holds, <see cref="Find"/> gives the same answer for every
    /// name of that slot.
    /// </summary>
    internal int LookupVersionOf(int slot) => StructureVersion + _renamesBySlot[slot];

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(_runtime, name, _nextCreation++);
        _objects.Add(o);
        Index(o);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, keepWorld: false);
        HierarchyChanged();
        return o;
    }

    /// <summary>The earliest-created active object with exactly this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        if (!_byName.TryGetValue(name, out var list))
            return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
                return list[i];
        }
        return null;
    }

    /// <summary>The earliest-created active object with exactly this name that carries a <typeparamref name="T"/>, or null.</summary>
    public SceneObject? FindWith<T>(string name) where T : class
    {
        if (!_byName.TryGetValue(name, out var list))
            return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy && list[i].Get<T>() is not null)
                return list[i];
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also sees inactive objects (for scene wiring and tests).</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        if (!_byName.TryGetValue(name, out var list))
            return null;
        foreach (var o in list)
        {
            if (!o.IsDestroyed)
                return o;
        }
        return null;
    }

    /// <summary>
    /// An active copy of <paramref name="template"/> and its subtree, named template name + "(Clone)",
    /// at the template's world placement and without a parent. Behaviours are made fresh (creation
    /// defaults) and take the template's public fields; references into the copied subtree point at the copies.
    /// </summary>
    public SceneObject Clone(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
            throw new InvalidOperationException($"Clone: \"{template.Name}\" has been destroyed.");
        // One map for every clone, emptied after each: a tail grows by a clone a meal, and a map made
        // for each left its tables as garbage among the new piece's objects. A clone made while one is
        // being made (from a behaviour's constructor) gets a map of its own.
        if (_cloneMapInUse)
            return CloneWith(template, new CloneMap());
        _cloneMapInUse = true;
        try
        {
            return CloneWith(template, _cloneMap);
        }
        finally
        {
            _cloneMap.Clear();
            _cloneMapInUse = false;
        }
    }

    private readonly CloneMap _cloneMap = new();
    private bool _cloneMapInUse;

    private SceneObject CloneWith(SceneObject template, CloneMap map)
    {
        var root = CopyTree(template, null, map, template.Name + "(Clone)");
        var w = template.Transform.WorldMatrix;
        var wp = template.Transform.WorldPosition;
        root.Transform.LocalPosition = wp;
        root.Transform.Rotation = template.Transform.Parent is null ? template.Transform.Rotation : w.RotationDegrees;
        root.Transform.LocalScale = template.Transform.Parent is null
            ? template.Transform.LocalScale
            : new Vec3(w.ScaleX, w.ScaleY, template.Transform.LocalScale.Z);
        root.SetActive(true);
        foreach (var (from, to) in map.Behaviours)
            from.CopyPublicFieldsTo(to, map);
        return root;
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, CloneMap map, string name)
    {
        var copy = new SceneObject(_runtime, name, _nextCreation++);
        map.Objects[source] = copy;
        if (!source.ActiveSelf)
            copy.SetActiveSilently(false);
        _objects.Add(copy);
        Index(copy);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, keepWorld: false);
            copy.Transform.LocalPosition = source.Transform.LocalPosition;
            copy.Transform.Rotation = source.Transform.Rotation;
            copy.Transform.LocalScale = source.Transform.LocalScale;
        }
        foreach (var c in source.Components)
        {
            var cc = c.CloneFor(copy, map);
            map.Components[c] = cc;
            copy.Add(cc);
        }
        // The source's own children do not change while it is copied (the copies go under copies).
        var children = source.Transform.Children;
        for (int i = 0, n = children.Count; i < n; i++)
        {
            var child = children[i];
            // A child destroyed this frame is still attached until the frame ends; it is gone already.
            if (!child.Owner.IsDestroyed)
                CopyTree(child.Owner, copy, map, child.Owner.Name);
        }
        HierarchyChanged();
        return copy;
    }

    /// <summary>Gone from lookups, hooks and contacts at once; torn down at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        MarkDestroyed(obj);
        HierarchyChanged();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        obj.IsDestroyed = true;
        Unindex(obj, obj.Name);
        _destroyed.Add(obj);
        foreach (var child in obj.Transform.Children)
            MarkDestroyed(child.Owner);
    }

    internal void FinishDestroys()
    {
        if (_destroyed.Count == 0)
            return;
        foreach (var o in _destroyed)
        {
            var parent = o.Transform.Parent;
            if (parent is not null && !parent.Owner.IsDestroyed)
                parent.DetachChild(o.Transform);
        }
        _destroyed.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        Behaviours.RemoveDestroyed();
        Cameras.RemoveAll(static c => c.Owner.IsDestroyed);
        _runtime.Audio.Sources.RemoveAll(static s => s.Owner.IsDestroyed);
        _runtime.Contacts.RemoveDestroyed();
        HierarchyChanged();
    }

    internal void Clear()
    {
        foreach (var o in _objects)
            o.IsDestroyed = true;
        _objects.Clear();
        _byName.Clear();
        Behaviours.Clear();
        Cameras.Clear();
        _destroyed.Clear();
        _runtime.Audio.Clear();
        _runtime.Contacts.Clear();
        ContactLayers.Reset();
        HierarchyChanged();
    }

    internal void ComponentAdded(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                Behaviours.Add(b);
                break;
            case Trigger t:
                _runtime.Contacts.Register(t);
                break;
            case Camera cam:
                Cameras.Add(cam);
                break;
            case AudioSource s:
                _runtime.Audio.Sources.Add(s);
                break;
            case Canvas or UiImage or Button:
                _uiDirty = true;
                break;
        }
    }

    internal void Renamed(SceneObject o, string oldName)
    {
        Unindex(o, oldName);
        Index(o);
        _renames++;
        _renamesBySlot[NameSlot(oldName)]++;
        _renamesBySlot[NameSlot(o.Name)]++;
    }

    internal void ActivityChanged() => HierarchyChanged();

    internal void HierarchyChanged()
    {
        _hierarchyDirty = true;
        _uiDirty = true;
        StructureVersion++;
    }

    /// <summary>Every live object, parents before children, siblings in creation order (the UI draw order).</summary>
    public ListView<SceneObject> HierarchyOrder
    {
        get
        {
            if (_hierarchyDirty)
            {
                _hierarchyOrder.Clear();
                foreach (var o in _objects)
                {
                    if (o.Transform.Parent is null && !o.IsDestroyed)
                        AddDepthFirst(o);
                }
                _hierarchyDirty = false;
            }
            return new(_hierarchyOrder);
        }
    }

    /// <summary>
    /// The objects of <see cref="HierarchyOrder"/> that carry a canvas, a UI image or a button, in the
    /// same order: what the pointer and the keys can reach, without a walk over every object of the
    /// world (a long tail is thousands of them) in every frame.
    /// </summary>
    internal ListView<SceneObject> UiOrder
    {
        get
        {
            var order = HierarchyOrder;
            if (_uiDirty)
            {
                _uiOrder.Clear();
                for (int i = 0; i < order.Count; i++)
                {
                    var comps = order[i].Components;
                    for (int c = 0; c < comps.Count; c++)
                    {
                        if (comps[c] is Canvas or UiImage or Button)
                        {
                            _uiOrder.Add(order[i]);
                            break;
                        }
                    }
                }
                _uiDirty = false;
            }
            return new(_uiOrder);
        }
    }

    private void AddDepthFirst(SceneObject o)
    {
        _hierarchyOrder.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].Owner.IsDestroyed)
                AddDepthFirst(children[i].Owner);
        }
    }

    private void Index(SceneObject o)
    {
        if (!_byName.TryGetValue(o.Name, out var list))
        {
            list = new List<SceneObject>(1);
            _byName[o.Name] = list;
        }
        // Keep creation order so Find returns the earliest-created match.
        int at = list.Count;
        while (at > 0 && list[at - 1].CreationIndex > o.CreationIndex)
            at--;
        list.Insert(at, o);
    }

    private void Unindex(SceneObject o, string name)
    {
        if (_byName.TryGetValue(name, out var list))
            list.Remove(o);
    }
}

/// <summary>Originals to copies while a subtree is cloned.</summary>
internal sealed class CloneMap
{
    public readonly Dictionary<SceneObject, SceneObject> Objects = new();
    public readonly Dictionary<Component, Component> Components = new();
    public readonly List<(Behaviour From, Behaviour To)> Behaviours = new();

    public void Clear()
    {
        Objects.Clear();
        Components.Clear();
        Behaviours.Clear();
    }

    /// <summary>A <c>List&lt;T&gt;</c>: copied item by item into the clone's own list (see <see cref="Behaviour.CopyPublicFieldsTo"/>).</summary>
    public static bool IsList(System.Collections.IList list) =>
        list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>);

    public object? Remap(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return Objects.TryGetValue(o, out var copy) ? copy : o;
            case Transform t:
                return Objects.TryGetValue(t.Owner, out var owner) ? owner.Transform : t;
            case Component c:
                return Components.TryGetValue(c, out var cc) ? cc : c;
            case Array a:
            {
                // Arrays are values of the behaviour: the copy gets its own.
                var copyArray = (Array)a.Clone();
                var elementType = a.GetType().GetElementType()!;
                if (a.Rank == 1 && !elementType.IsValueType && elementType != typeof(string))
                {
                    for (int i = 0; i < copyArray.Length; i++)
                        copyArray.SetValue(Remap(copyArray.GetValue(i)), i);
                }
                return copyArray;
            }
            default:
                return value;
        }
    }
}
