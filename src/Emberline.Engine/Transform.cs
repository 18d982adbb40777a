namespace Emberline.Engine;

/// <summary>
/// Local position, local scale and rotation about z (degrees, counter-clockwise) relative to the
/// parent. The world matrix is derived on demand and cached until this transform or an ancestor moves.
/// </summary>
public sealed class Transform
{
    private Vec3 _localPosition;
    private Vec3 _localScale = Vec3.One;
    private float _rotation;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Affine2 _world = Affine2.Identity;
    private float _worldZ;
    private bool _dirty = true;
    // Cosine and sine of _trigFor: most objects move without turning, so the trigonometry is redone
    // only when the rotation changes (the values are the same bits as computing them afresh).
    private float _trigFor, _cos = 1f, _sin;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped whenever this transform or an ancestor changes; lets caches notice movement.</summary>
    public int Version { get; private set; }

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about the z axis in degrees.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            MarkDirty();
        }
    }

    public Affine2 WorldMatrix
    {
        get
        {
            if (_dirty)
                Recompute();
            return _world;
        }
    }

    public Vec3 WorldPosition
    {
        get
        {
            if (_dirty)
                Recompute();
            return new Vec3(_world.Tx, _world.Ty, _worldZ);
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            var inv = _parent.WorldMatrix.Inverse();
            var (lx, ly) = inv.Apply(value.X, value.Y);
            LocalPosition = new Vec3(lx, ly, value.Z - _parent.WorldPosition.Z);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float WorldRotation => _parent is null ? _rotation : WorldMatrix.RotationDegrees;

    /// <summary>Re-parents this transform; by default the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"SetParent: \"{Owner.Name}\" cannot become a child of its own descendant \"{parent!.Owner.Name}\".");
        }
        Affine2 world = WorldMatrix;
        float worldZ = WorldPosition.Z;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Affine2 local = parent is null ? world : parent.WorldMatrix.Inverse() * world;
            _localPosition = new Vec3(local.Tx, local.Ty, parent is null ? worldZ : worldZ - parent.WorldPosition.Z);
            _rotation = local.RotationDegrees;
            _localScale = new Vec3(local.ScaleX, local.ScaleY, _localScale.Z);
        }
        MarkDirty();
        Owner.Runtime.Scene.HierarchyChanged();
    }

    public bool IsDescendantOf(Transform other)
    {
        for (var p = _parent; p is not null; p = p._parent)
        {
            if (p == other)
                return true;
        }
        return false;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        Version++;
        // Marked already: so is every descendant (a transform is cleaned only through its parent's
        // matrix, which cleans the parent first), and none has been read since, so none holds a
        // version a cache could still match. A tail piece moved and turned in one frame walks its
        // children once, not twice.
        if (_dirty)
            return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private void Recompute()
    {
        if (_rotation != _trigFor)
        {
            Owner.Runtime.Turns.CosSin(_rotation, out _cos, out _sin);
            _trigFor = _rotation;
        }
        var local = Affine2.FromTrs(_localPosition.X, _localPosition.Y, _cos, _sin, _localScale.X, _localScale.Y);
        if (_parent is null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
        }
        else
        {
            _world = _parent.WorldMatrix * local;
            _worldZ = _parent.WorldPosition.Z + _localPosition.Z;
        }
        _dirty = false;
    }
}

/// <summary>
/// A runtime's remembered turns: <see cref="Affine2.CosSin"/> by rotation and the facing (in degrees)
/// along a vector, each in a direct-mapped table keyed by the exact input bits. A coiled tail turns
/// every piece every frame, but through the same few angles over and over. Every slot starts holding
/// input 0 with its true value, and a hit gives the very bits the computation gives, so nothing that
/// depends on them can tell. One per runtime, so no thread shares a table.
/// </summary>
public sealed class TurnMemo
{
    private const int Bits = 11;

    private struct Turn
    {
        public int Key;
        public float Cos, Sin;
    }

    private struct Facing
    {
        public long Key;
        public float Degrees;
    }

    private readonly Turn[] _turns = new Turn[1 << Bits];
    private readonly Facing[] _facings = new Facing[1 << Bits];

    public TurnMemo()
    {
        float zero = FacingOf(0f, 0f);
        for (int i = 0; i < _turns.Length; i++)
        {
            _turns[i] = new Turn { Key = 0, Cos = 1f, Sin = 0f };
            _facings[i] = new Facing { Key = 0, Degrees = zero };
        }
    }

    public void CosSin(float degrees, out float cos, out float sin)
    {
        int key = BitConverter.SingleToInt32Bits(degrees);
        ref var e = ref _turns[(int)((uint)key * 0x9E3779B9u >> (32 - Bits))];
        if (e.Key != key)
        {
            Affine2.CosSin(degrees, out e.Cos, out e.Sin);
            e.Key = key;
        }
        cos = e.Cos;
        sin = e.Sin;
    }

    /// <summary>The rotation, in degrees, that faces along (<paramref name="dx"/>, <paramref name="dy"/>), as <see cref="FacingOf"/>.</summary>
    public float FacingDegrees(float dx, float dy)
    {
        long key = ((long)BitConverter.SingleToInt32Bits(dx) << 32) | (uint)BitConverter.SingleToInt32Bits(dy);
        ref var e = ref _facings[(int)((ulong)key * 0x9E3779B97F4A7C15UL >> (64 - Bits))];
        if (e.Key != key)
        {
            e.Degrees = FacingOf(dx, dy);
            e.Key = key;
        }
        return e.Degrees;
    }

    public static float FacingOf(float dx, float dy) => (float)Math.Atan2(dy, dx) * 57.29578f;
}
