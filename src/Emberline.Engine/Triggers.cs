namespace Emberline.Engine;

/// <summary>
/// A 2D trigger: a convex shape in the object's local units, moved, rotated and scaled by its world
/// transform. Contacts begin once per overlap; see <see cref="ContactSystem"/>.
/// </summary>
public abstract class Trigger : Component
{
    internal int Id = -1;
    private bool _enabled = true;
    private int _layer = ContactLayers.Default;
    private int _cachedVersion = -1;
    // The world corners and the axes below live side by side in one array (x of every corner, then y,
    // then the four axis rows): a long tail's pass reads a couple of cache lines per shape, not six
    // small arrays scattered over the heap.
    private float[] _geometry = Array.Empty<float>();
    private int _corners;
    internal Span<float> WorldX => _geometry.AsSpan(0, _corners);
    internal Span<float> WorldY => _geometry.AsSpan(_corners, _corners);
    internal float MinX, MinY, MaxX, MaxY;
    // The separating-axis test's half that depends on this shape alone: one axis per edge (the edge's
    // normal, unnormalised) and the shape's own extent along it. Worked out when a pair test first needs
    // it after the shape moved, then shared by every pair this shape is in.
    internal Span<float> AxisX => _geometry.AsSpan(2 * _corners, _corners);
    internal Span<float> AxisY => _geometry.AsSpan(3 * _corners, _corners);
    internal Span<float> AxisMin => _geometry.AsSpan(4 * _corners, _corners);
    internal Span<float> AxisMax => _geometry.AsSpan(5 * _corners, _corners);
    internal int AxisCount;
    // Set by boxes turned to within a hair of a right angle (a tail segment facing along an axis): the
    // world shape then lies within Slack of its bounds, so two such shapes whose bounds overlap by
    // clearly more than their slacks overlap, and the pair needs no separating-axis test.
    internal bool NearlyAxisAligned;
    internal float Slack;
    // Set by boxes: the world shape as a centre and two half-axes (the corners are centre +- A +- B,
    // worked out from these very floats), for the pass's closed-form test of two boxes.
    internal bool IsBox;
    internal float CenterX, CenterY, HalfAX, HalfAY, HalfBX, HalfBY;
    private int _axesVersion = -1;
    private int _shapeVersion;

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>
    /// The contact layer (a number from the scene's <see cref="ContactLayers"/>): the pass tests this
    /// trigger only against triggers of layers that meet this one. Clones keep it.
    /// </summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= ContactLayers.Capacity)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Trigger.Layer: a layer is a number from 0 to {ContactLayers.Capacity - 1}.");
            _layer = value;
        }
    }

    /// <summary>The shape's corners in local units, counter-clockwise or clockwise.</summary>
    protected abstract int LocalVertexCount { get; }
    protected abstract void LocalVertex(int index, out float x, out float y);

    /// <summary>Bumped by shape changes so the cached world shape is rebuilt.</summary>
    protected void ShapeChanged() => _cachedVersion = -1;

    public int VertexCount => LocalVertexCount;

    /// <summary>World-space corner <paramref name="index"/> as of the last contact pass.</summary>
    public (float X, float Y) WorldVertex(int index)
    {
        UpdateWorldShape();
        return (_geometry[index], _geometry[_corners + index]);
    }

    /// <summary>
    /// Sizes the world corners and the axes for the shape's corners once, when the trigger joins the
    /// contact pass, so that no pass allocates for a trigger it tests for the first time.
    /// </summary>
    internal void SizeShapeArrays()
    {
        int n = LocalVertexCount;
        if (_corners == n && _geometry.Length == 6 * n)
            return;
        _geometry = new float[6 * n];
        _corners = n;
        _cachedVersion = -1;
        _axesVersion = -1;
    }

    internal void UpdateWorldShape()
    {
        var t = Transform;
        int n = LocalVertexCount;
        if (_cachedVersion == t.Version && _corners == n)
            return;
        SizeShapeArrays();
        NearlyAxisAligned = false;
        IsBox = false;
        var xs = WorldX;
        var ys = WorldY;
        PlaceCorners(t.WorldMatrix, xs, ys);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i], y = ys[i];
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
        _cachedVersion = t.Version;
        _shapeVersion++;
    }

    /// <summary>The axes of the world shape as of the last <see cref="UpdateWorldShape"/>.</summary>
    internal void UpdateAxes()
    {
        if (_axesVersion == _shapeVersion)
            return;
        int n = _corners;
        var WorldX = this.WorldX;
        var WorldY = this.WorldY;
        var AxisX = this.AxisX;
        var AxisY = this.AxisY;
        var AxisMin = this.AxisMin;
        var AxisMax = this.AxisMax;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            float nx = -(WorldY[j] - WorldY[i]);
            float ny = WorldX[j] - WorldX[i];
            // A zero-length edge has no normal; a shape with no edge left (scaled to a point) has no axes.
            if (nx == 0f && ny == 0f)
                continue;
            float min = float.PositiveInfinity, max = float.NegativeInfinity;
            for (int k = 0; k < n; k++)
            {
                float d = WorldX[k] * nx + WorldY[k] * ny;
                if (d < min) min = d;
                if (d > max) max = d;
            }
            AxisX[count] = nx;
            AxisY[count] = ny;
            AxisMin[count] = min;
            AxisMax[count] = max;
            count++;
        }
        AxisCount = count;
        _axesVersion = _shapeVersion;
    }

    /// <summary>Writes the world corners of the shape under <paramref name="w"/>.</summary>
    private protected virtual void PlaceCorners(in Affine2 w, Span<float> xs, Span<float> ys)
    {
        for (int i = 0; i < xs.Length; i++)
        {
            LocalVertex(i, out float lx, out float ly);
            (xs[i], ys[i]) = w.Apply(lx, ly);
        }
    }
}

/// <summary>An axis-aligned box in local units (before the transform), centred at (<see cref="OffsetX"/>, <see cref="OffsetY"/>).</summary>
public sealed class BoxTrigger : Trigger
{
    private float _width = 1f, _height = 1f;
    private float _offsetX, _offsetY;

    public BoxTrigger() { }

    public BoxTrigger(float width, float height, float offsetX = 0f, float offsetY = 0f)
    {
        _width = width;
        _height = height;
        _offsetX = offsetX;
        _offsetY = offsetY;
    }

    public float Width { get => _width; set { _width = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public float OffsetX { get => _offsetX; set { _offsetX = value; ShapeChanged(); } }
    public float OffsetY { get => _offsetY; set { _offsetY = value; ShapeChanged(); } }

    protected override int LocalVertexCount => 4;

    // Most triggers are boxes moving every frame: the centre and two half-axes give the four corners.
    private protected override void PlaceCorners(in Affine2 w, Span<float> xs, Span<float> ys)
    {
        float hw = _width * 0.5f, hh = _height * 0.5f;
        var (cx, cy) = w.Apply(_offsetX, _offsetY);
        float ax = w.M11 * hw, ay = w.M21 * hw;
        float bx = w.M12 * hh, by = w.M22 * hh;
        xs[0] = cx - ax - bx; ys[0] = cy - ay - by;
        xs[1] = cx + ax - bx; ys[1] = cy + ay - by;
        xs[2] = cx + ax + bx; ys[2] = cy + ay + by;
        xs[3] = cx - ax + bx; ys[3] = cy - ay + by;
        IsBox = true;
        CenterX = cx; CenterY = cy;
        HalfAX = ax; HalfAY = ay; HalfBX = bx; HalfBY = by;
        // Along the axes (either way round) when one component of each half-axis all but vanishes;
        // the off-axis parts are then how far the shape can fall short of its bounds.
        float offA = MathF.Min(MathF.Abs(ax), MathF.Abs(ay)), offB = MathF.Min(MathF.Abs(bx), MathF.Abs(by));
        float size = MathF.Abs(ax) + MathF.Abs(ay) + MathF.Abs(bx) + MathF.Abs(by);
        if (offA <= size * 1e-6f && offB <= size * 1e-6f && (MathF.Abs(ax) >= MathF.Abs(ay)) == (MathF.Abs(by) >= MathF.Abs(bx)))
        {
            NearlyAxisAligned = true;
            Slack = 2f * (offA + offB);
        }
    }

    protected override void LocalVertex(int index, out float x, out float y)
    {
        float hw = _width * 0.5f, hh = _height * 0.5f;
        (x, y) = index switch
        {
            0 => (_offsetX - hw, _offsetY - hh),
            1 => (_offsetX + hw, _offsetY - hh),
            2 => (_offsetX + hw, _offsetY + hh),
            _ => (_offsetX - hw, _offsetY + hh),
        };
    }

    internal override Component CloneFor(SceneObject target, CloneMap map) =>
        new BoxTrigger(_width, _height, _offsetX, _offsetY) { Enabled = Enabled, Layer = Layer };
}

/// <summary>A convex polygon in local units.</summary>
public sealed class PolygonTrigger : Trigger
{
    private readonly float[] _xs;
    private readonly float[] _ys;

    public PolygonTrigger(params (float X, float Y)[] points)
    {
        if (points.Length < 3)
            throw new ArgumentException("A polygon trigger needs at least three points.", nameof(points));
        _xs = points.Select(p => p.X).ToArray();
        _ys = points.Select(p => p.Y).ToArray();
    }

    /// <summary>A regular polygon of <paramref name="sides"/> corners on a circle of <paramref name="radius"/>.</summary>
    public static PolygonTrigger Regular(int sides, float radius)
    {
        var pts = new (float, float)[sides];
        for (int i = 0; i < sides; i++)
        {
            double a = 2 * Math.PI * i / sides;
            pts[i] = ((float)(Math.Cos(a) * radius), (float)(Math.Sin(a) * radius));
        }
        return new PolygonTrigger(pts);
    }

    protected override int LocalVertexCount => _xs.Length;

    protected override void LocalVertex(int index, out float x, out float y)
    {
        x = _xs[index];
        y = _ys[index];
    }

    internal override Component CloneFor(SceneObject target, CloneMap map)
    {
        var pts = new (float, float)[_xs.Length];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = (_xs[i], _ys[i]);
        return new PolygonTrigger(pts) { Enabled = Enabled, Layer = Layer };
    }
}
