using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Emberline.Engine;

/// <summary>
/// Game logic attached to a scene object.
///
/// Lifecycle, as the runtime calls it:
/// <list type="number">
/// <item>Creation: C# field initialisers are the creation defaults (a clone gets fresh ones, then the
/// template's public fields).</item>
/// <item><see cref="Start"/>: once, in creation order, before the first frame in which the behaviour is
/// enabled and its object active. Disabling and enabling again never runs it a second time. A start
/// that throws counts as not run: it is called again at the next frame, and <see cref="Update"/> waits
/// until one has run through.</item>
/// <item><see cref="OnTriggerEnter"/>: when a trigger of this object begins to overlap another one;
/// heard by every behaviour of both active objects, enabled or not.</item>
/// <item><see cref="Update"/>: every frame while enabled, active and started, in creation order.</item>
/// <item><see cref="OnPointerEnter"/>: UI objects only, enabled behaviours only.</item>
/// </list>
/// One frame runs: clock and input, UI events, due starts, the contact pass, updates, then end of frame
/// (destroys, scene load, store flush). A hook that throws is logged and the rest of it skipped.
/// Objects and behaviours created during a frame join at the next frame.
///
/// A clone is made through the behaviour type's public parameterless constructor and takes its public
/// fields: the annotation below keeps both on every behaviour type, so cloning works just the same in
/// a trimmed, ahead-of-time compiled build.
/// </summary>
[DynamicallyAccessedMembers(Cloned)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _started;

    // The scene's list this behaviour is in and its place there, so the list's copy of the two flags
    // below follows every change; none while the behaviour is in no scene's list.
    internal BehaviourList? List;
    internal int Slot = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            List?.FlagsChanged(this);
        }
    }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            List?.FlagsChanged(this);
        }
    }

    /// <summary>What cloning needs of every behaviour type.</summary>
    internal const DynamicallyAccessedMemberTypes Cloned =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields;

    public virtual void Start() { }
    public virtual void Update() { }
    /// <summary>
    /// A behaviour of the user interface that must answer while the game is paused (a screen opened
    /// from the pause overlay): its <see cref="Update"/> runs in paused frames too, after the clicks.
    /// </summary>
    public virtual bool UpdatesWhilePaused => false;
    public virtual void OnTriggerEnter(Trigger other) { }
    public virtual void OnPointerEnter() { }

    // The platform as a behaviour sees it.
    protected Runtime Runtime => Owner.Runtime;
    /// <summary>Seconds on the game clock (a 32-bit float).</summary>
    protected float Time => Owner.Runtime.Time;
    protected IStore Store => Owner.Runtime.Store;
    protected Input Input => Owner.Runtime.Input;
    protected GameRandom Random => Owner.Runtime.Random;
    protected GameLog Log => Owner.Runtime.Log;
    protected Camera Camera => Owner.Runtime.Camera ?? throw new InvalidOperationException("The scene has no camera.");
    protected SceneLoader Scenes => Owner.Runtime.Scenes;
    protected TextResources Resources => Owner.Runtime.Resources;

    /// <summary>The earliest-created active object with exactly this name, or null.</summary>
    protected SceneObject? Find(string name) => Owner.Runtime.Scene.Find(name);
    protected SceneObject Clone(SceneObject template) => Owner.Runtime.Scene.Clone(template);
    protected void Destroy(SceneObject obj) => Owner.Runtime.Scene.Destroy(obj);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected T? Get<T>() where T : class => Owner.Get<T>();

    internal sealed override Component CloneFor(SceneObject target, CloneMap map)
    {
        var fresh = (Behaviour)Activator.CreateInstance(GetType())!;
        map.Behaviours.Add((this, fresh));
        fresh._enabled = _enabled;
        return fresh;
    }

    /// <summary>
    /// Copies public instance fields after the whole subtree exists, so references can be remapped. A
    /// list is the behaviour's own: the clone's list (from its field initialiser) is filled with the
    /// template's items, so the two never share one.
    /// </summary>
    internal void CopyPublicFieldsTo(Behaviour fresh, CloneMap map)
    {
        foreach (var field in PublicFieldCache.For(GetType()))
        {
            object? value = field.GetValue(this);
            if (value is IList list && CloneMap.IsList(list))
            {
                if (field.GetValue(fresh) is not IList own || ReferenceEquals(own, list) || own.GetType() != list.GetType())
                {
                    throw new InvalidOperationException(
                        $"Clone: {GetType().Name}.{field.Name} is a list a new {GetType().Name} does not make for itself; give the field an initialiser.");
                }
                own.Clear();
                foreach (var item in list)
                    own.Add(map.Remap(item));
                continue;
            }
            field.SetValue(fresh, map.Remap(value));
        }
    }
}

internal static class PublicFieldCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        if (Cache.TryGetValue(type, out var fields))
            return fields;
        fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).ToArray();
        return Cache.GetOrAdd(type, fields);
    }
}
