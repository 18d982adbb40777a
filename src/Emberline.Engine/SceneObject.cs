using System.Runtime.CompilerServices;

namespace Emberline.Engine;

/// <summary>
/// A named object of the scene. An inactive object (or one under an inactive parent) is not drawn,
/// takes part in no contact, runs no hook and is not found by name.
/// </summary>
public sealed class SceneObject
{
    private string _name;
    private bool _activeSelf = true;
    // ActiveInHierarchy as of the scene's structure version below: every SetActive, re-parenting and
    // destroy bumps that version, so the walk up the parents runs once per change, not per question.
    private int _activeVersion = -1;
    private bool _activeCached;
    internal readonly List<Component> Components = new();

    internal SceneObject(Runtime runtime, string name, long creationIndex)
    {
        Runtime = runtime;
        _name = name;
        CreationIndex = creationIndex;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public Transform Transform { get; }
    public long CreationIndex { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Renaming is seen by the very next lookup.</summary>
    public string Name
    {
        get => _name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _name)
                return;
            string old = _name;
            _name = value;
            if (!IsDestroyed)
                Runtime.Scene.Renamed(this, old);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        // The remembered answer is read where it is asked (every object, several times a frame); the
        // walk is apart.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (IsDestroyed)
                return false;
            int version = Runtime.Scene.StructureVersion;
            return version == _activeVersion ? _activeCached : WalkActive(version);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool WalkActive(int version)
    {
        bool active = true;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.Owner._activeSelf)
            {
                active = false;
                break;
            }
        }
        _activeCached = active;
        _activeVersion = version;
        return active;
    }

    internal void SetActiveSilently(bool active)
    {
        _activeSelf = active;
        _activeVersion = -1;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        Runtime.Scene.ActivityChanged();
    }

    /// <summary>The first component that is a <typeparamref name="T"/>, or null.</summary>
    /// <remarks>
    /// Inlined where it is called, where T is known: the type test is then a direct one. Left on its
    /// own it is shared code for every T, and a native build runs each test through the general cast
    /// helper, the hottest thing in its frame.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Get<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t)
                return t;
        }
        return null;
    }

    /// <summary>Like <see cref="Get{T}"/> but says which object lacked what.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Require<T>() where T : class =>
        Get<T>() ?? throw Lacks(typeof(T));

    private InvalidOperationException Lacks(Type part) => new($"\"{Name}\" has no {part.Name}.");

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in Components)
        {
            if (c is T t)
                into.Add(t);
        }
    }

    public ListView<Component> AllComponents => new(Components);

    /// <summary>Attaches a component (a behaviour is created with its field defaults by the caller).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new InvalidOperationException($"{typeof(T).Name} is already attached to \"{component.Owner.Name}\".");
        component.Attach(this);
        component.JoinedFrame = Runtime.FrameCount;
        Components.Add(component);
        Runtime.Scene.ComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Creates a child object at local (0,0,0).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = Runtime.Scene.Create(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public override string ToString() => $"SceneObject(\"{Name}\")";
}
