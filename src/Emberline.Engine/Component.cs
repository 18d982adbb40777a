namespace Emberline.Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this part is attached to.</summary>
    public SceneObject Owner => _owner ?? throw NotAttached();
    public Transform Transform => Owner.Transform;
    internal bool IsAttached => _owner is not null;

    /// <summary>The frame count when attached: a part that joins in the middle of frame F takes part from F + 1.</summary>
    internal long JoinedFrame;

    internal void Attach(SceneObject owner) => _owner = owner;

    // Apart, so the getter above stays small enough to be inlined where it is read.
    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object yet.");

    /// <summary>Copies this part's state onto a fresh part of the same type on a clone.</summary>
    internal abstract Component CloneFor(SceneObject target, CloneMap map);
}
