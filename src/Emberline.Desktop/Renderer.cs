using System.Numerics;
using System.Text;
using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// Draws a runtime's scene: the world through its orthographic camera, then the UI canvas over it.
/// A steady frame allocates nothing: the sort buffers are reused, textures are made once per sprite,
/// and label text is re-encoded to UTF-8 only when its version changes.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly AssetCache _cache;

    /// <param name="cache">Where the last launch's sprites are read from, and this launch's are kept for the next.</param>
    public Renderer(AssetCache? cache = null) => _cache = cache ?? AssetCache.None();
    private readonly Dictionary<Sprite, Task<(PixelChain Pixels, int Levels)>> _baking = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _firstScreen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _done = new();
    private readonly Dictionary<TextLabel, EncodedText> _texts = new(ReferenceEqualityComparer.Instance);
    private UiFont? _font;
    private WorldItem[] _world = new WorldItem[256];
    private UiItem[] _ui = new UiItem[128];
    /// <summary>The keyboard focus ring: ember orange, drawn this far outside the button, in canvas units.</summary>
    private static readonly Color FocusColor = new(255, 170, 70, 255);
    private const float FocusGap = 10f, FocusThickness = 6f;

    /// <summary>The font labels draw with; needs the window, so it comes after construction.</summary>
    public void SetFont(UiFont font) => _font = font;

    /// <summary>Starts painting sprites that objects created since the last look have brought.</summary>
    public void BakeNew(Engine.Scene scene) => BakeInBackground(scene);

    /// <summary>
    /// Starts painting every sprite the scene names, active or not, on worker threads: the recipes are
    /// plain C#, so they can run while the window opens. Call before the window exists if you like.
    /// The sprites of active objects (the first screen) are queued first and are the ones
    /// <see cref="UploadBaked"/> waits for; the rest follow and go up as they are done.
    /// </summary>
    public void BakeInBackground(Engine.Scene scene)
    {
        BakeFirstScreen(scene);
        BakeObjects(scene, active: false);
    }

    /// <summary>Starts painting the sprites of the objects active now (what the first picture shows).</summary>
    public void BakeFirstScreen(Engine.Scene scene) => BakeObjects(scene, active: true);

    /// <summary>
    /// Starts the large sprites of the objects not shown yet (the full-screen panels), in their
    /// lanes: the lanes' chains are the longest work of a cold start, so they are begun first.
    /// </summary>
    public void BakeLargeHidden(Engine.Scene scene) => BakeObjects(scene, active: false, largeOnly: true);

    // The sprites one call of BakeObjects found to paint, kept so a scene change allocates nothing.
    private readonly List<Sprite> _found = new();

    private void BakeObjects(Engine.Scene scene, bool active, bool largeOnly = false)
    {
        var objects = scene.Objects;
        var found = _found;
        found.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].ActiveInHierarchy != active)
                continue;
            var comps = objects[i].AllComponents;
            for (int c = 0; c < comps.Count; c++)
            {
                Sprite? s = comps[c] switch
                {
                    SpriteRenderer r => r.Sprite,
                    UiImage img => img.Sprite,
                    _ => null,
                };
                if (s is not null && (!largeOnly || s.PixelWidth * s.PixelHeight >= LargePixels) && !_textures.ContainsKey(s) && !_baking.ContainsKey(s) && !found.Contains(s))
                    found.Add(s);
            }
        }
        // The largest first, so the longest paint starts at once and the small ones fill in behind it.
        found.Sort(static (a, b) => (b.PixelWidth * b.PixelHeight).CompareTo(a.PixelWidth * a.PixelHeight));
        for (int i = 0; i < found.Count; i++)
            Bake(found[i], active);
        found.Clear();
    }

    /// <summary>Starts one sprite that has no texture and is not being painted yet.</summary>
    private void Bake(Sprite s, bool firstScreen)
    {
        if (firstScreen)
            _firstScreen.Add(s);
        if (_cache.TryGetSprite(s, out var chain, out int levels))
            _baking[s] = Task.FromResult((chain!, levels));
        else if (s.PixelWidth * s.PixelHeight >= LargePixels)
        {
            // A large one waits for the one before it in its lane; the lanes are used in turn.
            int lane = _nextLane++ % _largeLanes.Length;
            var task = _largeLanes[lane].ContinueWith(_ => Paint(s), CancellationToken.None, TaskContinuationOptions.PreferFairness, TaskScheduler.Default);
            _largeLanes[lane] = task;
            _baking[s] = task;
        }
        else
        {
            // Fair (first in, first out) so the first screen's sprites are painted before the rest.
            _baking[s] = Task.Factory.StartNew(() => Paint(s), CancellationToken.None, TaskCreationOptions.PreferFairness, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Sprites of at least this many pixels (the full-screen panels) are painted at most
    /// <see cref="LargeAtOnce"/> at a time: each holds 25 bytes a pixel while it is made (its canvas, bytes
    /// and mipmap chain), and the six panels together, started at once, would be some 45 MB at the moment
    /// the textures go up, for a launch that waits on the display driver rather than on them.
    /// </summary>
    internal const int LargePixels = 128 * 1024;
    internal const int LargeAtOnce = 2;
    private readonly Task[] _largeLanes = [Task.CompletedTask, Task.CompletedTask];
    private int _nextLane;

    /// <summary>
    /// Uploads the first screen's sprites, waiting for any still being painted, and whatever else is
    /// painted already. Needs the window (GL) and its thread.
    /// </summary>
    public void UploadBaked()
    {
        foreach (var (sprite, task) in _baking)
        {
            if (task.IsCompleted || _firstScreen.Contains(sprite))
                _done.Add(sprite);
        }
        _firstScreen.Clear();
        UploadDone();
    }

    /// <summary>Uploads the sprites painted since the last call, without waiting for any; once a frame.</summary>
    public void UploadFinished()
    {
        if (_baking.Count == 0)
            return;
        foreach (var (sprite, task) in _baking)
        {
            if (task.IsCompleted)
                _done.Add(sprite);
        }
        UploadDone();
    }

    /// <summary>Whether every sprite asked for so far is painted (or read), on the GPU or waiting to go up.</summary>
    public bool AllPainted
    {
        get
        {
            foreach (var task in _baking.Values)
            {
                if (!task.IsCompleted)
                    return false;
            }
            return true;
        }
    }

    private void UploadDone()
    {
        for (int i = 0; i < _done.Count; i++)
        {
            var sprite = _done[i];
            _textures[sprite] = Upload(sprite, Painted(sprite, _baking[sprite]));
            _baking.Remove(sprite);
        }
        _done.Clear();
    }

    public int TextureCount => _textures.Count;

    private (PixelChain Pixels, int Levels) Paint(Sprite sprite)
    {
        var chain = MipChain.BuildNative(sprite.Render(), sprite.PixelWidth, sprite.PixelHeight, out int levels);
        _cache.Painted(sprite, chain.Span, levels);
        return (chain, levels);
    }

    /// <summary>A recipe that throws gives a transparent texture and one line, not a dead window.</summary>
    private static (PixelChain Pixels, int Levels) Painted(Sprite sprite, Task<(PixelChain Pixels, int Levels)> task)
    {
        try
        {
            return task.Result;
        }
        catch (AggregateException e)
        {
            Console.Error.WriteLine($"emberline: sprite \"{sprite.Name}\" failed to paint: {e.InnerException?.Message}");
            var empty = MipChain.BuildNative(new byte[sprite.PixelWidth * sprite.PixelHeight * 4], sprite.PixelWidth, sprite.PixelHeight, out int levels);
            return (empty, levels);
        }
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var tex))
            return tex;
        // A sprite the scene gained after start-up: painted here (or by the worker already on it), once.
        var painted = _baking.Remove(sprite, out var task) ? Painted(sprite, task) : Paint(sprite);
        tex = Upload(sprite, painted);
        _textures[sprite] = tex;
        return tex;
    }

    /// <summary>The texture of a painted chain, whose bytes are freed once the GL layer has its copy.</summary>
    private static Texture2D Upload(Sprite sprite, (PixelChain Pixels, int Levels) painted)
    {
        Texture2D tex;
        using (painted.Pixels)
        {
            var image = new Image
            {
                Data = painted.Pixels.Pointer,
                Width = sprite.PixelWidth,
                Height = sprite.PixelHeight,
                Mipmaps = painted.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>One picture into the letterbox rectangle (Raylib coordinates: top left, y down).</summary>
    public void Draw(Runtime runtime, PixelRect picture)
    {
        var camera = runtime.Camera;
        // Clearing to the camera's colour and drawing the bars over it is far cheaper for a software
        // rasteriser than a full-window quad, and the bars are usually absent.
        Raylib.ClearBackground(ToColor(camera?.ShownBackground ?? Rgba.Black));
        DrawBars(picture);
        Raylib.BeginScissorMode((int)picture.X, (int)picture.Y, (int)picture.Width, (int)picture.Height);
        DrawWorld(runtime.Scene, camera, picture);
        DrawUi(runtime.Scene, picture);
        DrawFocus(runtime, picture);
        Raylib.EndScissorMode();
    }

    private static void DrawBars(PixelRect picture)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (picture.X > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, picture.X, h), Color.Black);
            Raylib.DrawRectangleRec(new Rectangle(picture.X + picture.Width, 0, w - picture.X - picture.Width, h), Color.Black);
        }
        if (picture.Y > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, w, picture.Y), Color.Black);
            Raylib.DrawRectangleRec(new Rectangle(0, picture.Y + picture.Height, w, h - picture.Y - picture.Height), Color.Black);
        }
    }

    private void DrawWorld(Engine.Scene scene, Camera? camera, PixelRect picture)
    {
        float ortho = camera?.OrthographicSize ?? 5f;
        var camPos = camera is null ? Vec3.Zero : camera.Owner.Transform.WorldPosition;
        float ppu = Geometry.PixelsPerUnit(picture, ortho);

        int n = 0;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var r = o.Get<SpriteRenderer>();
            if (r is null || !r.Enabled || r.Sprite is null || r.Color.A <= 0f || !o.ActiveInHierarchy)
                continue;
            if (n == _world.Length)
                Array.Resize(ref _world, n * 2);
            _world[n++] = new WorldItem(r.SortingOrder, o.CreationIndex, r);
        }
        var items = _world.AsSpan(0, n);
        items.Sort();

        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i].Renderer;
            var sprite = r.Sprite!;
            var m = r.Owner.Transform.WorldMatrix;
            float sx = m.ScaleX, sy = m.ScaleY;
            float w = sx * sprite.Width * ppu, h = MathF.Abs(sy) * sprite.Height * ppu;
            if (w <= 0f || h <= 0f)
                continue;
            var (x, y) = Geometry.WorldToScreen(picture, ppu, camPos.X, camPos.Y, m.Tx, m.Ty);
            DrawSprite(TextureOf(sprite), x, y, w, h, sy < 0f, m.RotationDegrees, ToColor(r.Color));
        }
    }

    /// <summary>Centred at (x, y); a world rotation is counter-clockwise with y up, Raylib's clockwise on screen.</summary>
    private static void DrawSprite(Texture2D tex, float x, float y, float w, float h, bool mirrored, float degreesCcw, Color tint)
    {
        var source = new Rectangle(0, 0, tex.Width, mirrored ? -tex.Height : tex.Height);
        var dest = new Rectangle(x, y, w, h);
        Raylib.DrawTexturePro(tex, source, dest, new Vector2(w * 0.5f, h * 0.5f), -degreesCcw, tint);
    }

    private void DrawUi(Engine.Scene scene, PixelRect picture)
    {
        int n = 0;
        var order = scene.HierarchyOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var image = o.Get<UiImage>();
            var label = o.Get<TextLabel>();
            bool drawImage = image is { Enabled: true } && image.Color.A > 0f;
            bool drawLabel = label is { Enabled: true } && label.Text.Length > 0 && label.Color.A > 0f;
            if (!drawImage && !drawLabel)
                continue;
            var canvas = CanvasOf(o);
            if (canvas is null || !o.ActiveInHierarchy)
                continue;
            if (n + 2 > _ui.Length)
                Array.Resize(ref _ui, _ui.Length * 2);
            var mask = MaskOf(o);
            if (drawImage)
                _ui[n++] = new UiItem(image!.SortingOrder, i * 2, o, canvas, false, mask);
            if (drawLabel)
                _ui[n++] = new UiItem(label!.SortingOrder, i * 2 + 1, o, canvas, true, mask);
        }
        var items = _ui.AsSpan(0, n);
        items.Sort();

        SceneObject? clipping = null;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            float unit = picture.Height / item.Canvas.Height;
            if (item.Mask != clipping)
            {
                clipping = item.Mask;
                Scissor(clipping is null ? picture : MaskRect(clipping, item.Canvas, picture, unit));
            }
            var m = item.Object.Transform.WorldMatrix;
            var (x, y) = Geometry.CanvasToScreen(picture, item.Canvas.Width, item.Canvas.Height, m.Tx, m.Ty);
            if (item.IsText)
                DrawLabel(item.Object.Get<TextLabel>()!, x, y, MathF.Abs(m.ScaleY) * unit);
            else
                DrawImage(item.Object, x, y, m, unit);
        }
        if (clipping is not null)
            Scissor(picture);
    }

    private static void Scissor(PixelRect r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    /// <summary>The nearest ancestor with a mask and an image to clip to, or null.</summary>
    private static SceneObject? MaskOf(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<UiMask>() is not null && t.Owner.Get<UiImage>() is not null)
                return t.Owner;
        }
        return null;
    }

    private static PixelRect MaskRect(SceneObject mask, Canvas canvas, PixelRect picture, float unit)
    {
        var image = mask.Get<UiImage>()!;
        var m = mask.Transform.WorldMatrix;
        var (x, y) = Geometry.CanvasToScreen(picture, canvas.Width, canvas.Height, m.Tx, m.Ty);
        return Geometry.Clip(picture, x, y, image.Width * MathF.Abs(m.ScaleX) * unit, image.Height * MathF.Abs(m.ScaleY) * unit);
    }

    private void DrawImage(SceneObject o, float x, float y, Affine2 m, float unit)
    {
        var image = o.Get<UiImage>()!;
        var color = image.Color;
        if (o.Get<Button>() is { } button)
            color = Multiply(color, button.CurrentColor);
        float w = image.Width * m.ScaleX * unit, h = image.Height * MathF.Abs(m.ScaleY) * unit;
        if (w <= 0f || h <= 0f)
            return;
        if (image.Sprite is { } sprite)
        {
            DrawSprite(TextureOf(sprite), x, y, w, h, m.ScaleY < 0f, m.RotationDegrees, ToColor(color));
        }
        else
        {
            Raylib.DrawRectanglePro(new Rectangle(x, y, w, h), new Vector2(w * 0.5f, h * 0.5f), -m.RotationDegrees, ToColor(color));
        }
    }

    private void DrawLabel(TextLabel label, float x, float y, float unit)
    {
        var text = Encoded(label);
        float size = label.FontSize * unit;
        if (size < 1f)
            return;
        var font = _font!.Font;
        var color = ToColor(label.Color);
        float top = label.AnchorFirstLine ? y - size * 0.5f : y - text.Lines * size * 0.5f;
        fixed (byte* bytes = text.Bytes)
        {
            for (int line = 0; line < text.Lines; line++)
            {
                float width = text.Widths[line] * size;
                float left = label.Alignment switch
                {
                    TextAlign.Left => x,
                    TextAlign.Right => x - width,
                    _ => x - width * 0.5f,
                };
                var at = new Vector2(MathF.Round(left), MathF.Round(top + line * size));
                Raylib.DrawTextEx(font, (sbyte*)(bytes + text.Starts[line]), at, size, 0f, color);
            }
        }
    }

    /// <summary>The label's text as null-terminated UTF-8 lines, redone only when the label's version moves.</summary>
    private EncodedText Encoded(TextLabel label)
    {
        if (!_texts.TryGetValue(label, out var text))
        {
            text = new EncodedText();
            _texts[label] = text;
        }
        else if (text.Version == label.TextVersion)
        {
            return text;
        }
        text.Encode(label.Text, _font!.Font);
        text.Version = label.TextVersion;
        return text;
    }

    /// <summary>A rounded ring round the button the keyboard focus is on, gently pulsing so it is found at a glance.</summary>
    private static void DrawFocus(Runtime runtime, PixelRect picture)
    {
        if (runtime.UiFocused is not { } button)
            return;
        var o = button.Owner;
        var canvas = CanvasOf(o);
        if (canvas is null)
            return;
        float unit = picture.Height / canvas.Height;
        var m = o.Transform.WorldMatrix;
        var image = o.Get<UiImage>();
        float w = (image?.Width ?? button.Width) * MathF.Abs(m.ScaleX), h = (image?.Height ?? button.Height) * MathF.Abs(m.ScaleY);
        var (x, y) = Geometry.CanvasToScreen(picture, canvas.Width, canvas.Height, m.Tx, m.Ty);
        float rw = (w + 2f * FocusGap) * unit, rh = (h + 2f * FocusGap) * unit;
        var rect = new Rectangle(x - rw * 0.5f, y - rh * 0.5f, rw, rh);
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Raylib.GetTime() * 5f);
        var color = new Color(FocusColor.R, FocusColor.G, FocusColor.B, (byte)(255 * pulse));
        float roundness = MathF.Min(1f, 36f * unit / MathF.Min(rw, rh));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, MathF.Max(2f, FocusThickness * unit), color);
    }

    private static Canvas? CanvasOf(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<Canvas>() is { } c)
                return c;
        }
        return null;
    }

    internal static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose()
    {
        foreach (var tex in _textures.Values)
            Raylib.UnloadTexture(tex);
        _textures.Clear();
        foreach (var task in _baking.Values)
        {
            if (task.IsCompletedSuccessfully)
                task.Result.Pixels.Dispose();
        }
        _baking.Clear();
    }

    private readonly record struct WorldItem(int Order, long Creation, SpriteRenderer Renderer) : IComparable<WorldItem>
    {
        public int CompareTo(WorldItem other) =>
            Order != other.Order ? Order.CompareTo(other.Order) : Creation.CompareTo(other.Creation);
    }

    private readonly record struct UiItem(int Order, int Position, SceneObject Object, Canvas Canvas, bool IsText, SceneObject? Mask) : IComparable<UiItem>
    {
        public int CompareTo(UiItem other) =>
            Order != other.Order ? Order.CompareTo(other.Order) : Position.CompareTo(other.Position);
    }

    /// <summary>A label's text for Raylib: UTF-8 lines, each ending in a zero byte, with widths per unit of size.</summary>
    private sealed class EncodedText
    {
        public int Version = -1;
        public byte[] Bytes = new byte[64];
        public int[] Starts = new int[4];
        public float[] Widths = new float[4];
        public int Lines;

        public void Encode(string s, Font font)
        {
            int need = Encoding.UTF8.GetMaxByteCount(s.Length) + s.Length + 1;
            if (Bytes.Length < need)
                Bytes = new byte[need];
            Lines = 0;
            int at = 0, from = 0;
            while (true)
            {
                int nl = s.IndexOf('\n', from);
                var line = s.AsSpan(from, (nl < 0 ? s.Length : nl) - from).TrimEnd('\r');
                if (Lines == Starts.Length)
                {
                    Array.Resize(ref Starts, Lines * 2);
                    Array.Resize(ref Widths, Lines * 2);
                }
                Starts[Lines] = at;
                at += Encoding.UTF8.GetBytes(line, Bytes.AsSpan(at));
                Bytes[at++] = 0;
                Lines++;
                if (nl < 0)
                    break;
                from = nl + 1;
            }
            fixed (byte* b = Bytes)
            {
                for (int i = 0; i < Lines; i++)
                    Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)(b + Starts[i]), font.BaseSize, 0f).X / font.BaseSize;
            }
        }
    }
}
