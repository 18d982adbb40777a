/*
 * Registers a test scene that needs no art files: its sprites are painted by formulas and its tone
 * is computed from sines. Install hands Build to the runtime's scene list under Name, and Build
 * then creates the camera, sprites, canvas and sound in the runtime's scene. Paint turns a
 * coverage function into pixels for both sprites, Label makes each text object, and PlayOnStart
 * sets the tone going.
 */
using Emberline.Engine;

namespace Emberline.Desktop;

/// <summary>
/// A scene of the host's own, behind the hidden --demo switch: sprites turned, scaled, mirrored and
/// layered, labels in every alignment with accented letters and line breaks, a button and a soft
/// tone loop. It checks drawing, text and sound without waiting on the game's art.
/// </summary>
internal static class DemoScene
{
    public const string Name = "HostDemo";

    private static readonly Sprite Disc = new("demo-disc", 2f, 2f, 64, 64, () => Paint(64, 64, (x, y) =>
    {
        // 31.5 is the middle of pixels 0 to 63. Opacity falls from 1 to 0 over the last pixel of
        // the radius, giving a smooth rim: a distance of 31 gives 0.5.
        float dx = x - 31.5f, dy = y - 31.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return Math.Clamp(31.5f - d, 0f, 1f);
    }, (255, 200, 80)));

    // An arrow pointing right: rotation and mirroring are plain to see.
    private static readonly Sprite Arrow = new("demo-arrow", 3f, 1.5f, 96, 48, () => Paint(96, 48, (x, y) =>
    {
        // Distance from the middle row. The shaft fills columns 0 to 55 where this is under 8,
        // which is rows 16 to 31.
        float fy = MathF.Abs(y - 23.5f);
        if (x < 56)
            return fy < 8 ? 1f : 0f;
        // The head narrows to the right: the half-height is 23.4 at column 56 and 0 at column 95.
        return fy < (95 - x) * 0.6f ? 1f : 0f;
    }, (120, 220, 255)));

    private static readonly AudioClip Tone = new("demo-tone", 2f, () =>
    {
        // Two seconds hold exactly 440 and 660 cycles of the two sines, so the end meets the start
        // without a click. The amplitudes sum to 0.4, well inside the range of -1 to 1.
        int n = 2 * AudioClip.DefaultSampleRate;
        var pcm = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / AudioClip.DefaultSampleRate;
            pcm[i] = (float)(0.25 * Math.Sin(2 * Math.PI * 220 * t) + 0.15 * Math.Sin(2 * Math.PI * 330 * t));
        }
        return pcm;
    }, loops: true);

    public static void Install(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(Runtime rt)
    {
        var s = rt.Scene;
        s.Create("Camera").Add(new Camera { OrthographicSize = 10f, BackgroundColor = new Rgba(0.08f, 0.1f, 0.16f) });
        // From first to last, x runs from -14 to 13, scale from 0.5 to 2 and opacity from 1 to
        // 0.4, while the sorting order alternates between 0 and 1.
        for (int i = 0; i < 7; i++)
        {
            var o = s.Create("Disc" + i);
            o.Transform.LocalPosition = new Vec3(-14f + i * 4.5f, -6f, 0f);
            o.Transform.LocalScale = new Vec3(0.5f + i * 0.25f, 0.5f + i * 0.25f, 1f);
            o.Add(new SpriteRenderer { Sprite = Disc, Color = new Rgba(1f, 1f - i * 0.1f, 0.5f + i * 0.07f, 1f - i * 0.1f), SortingOrder = i % 2 });
        }
        float[] angles = [0f, 45f, 90f, 180f];
        for (int i = 0; i < angles.Length; i++)
        {
            var a = s.Create("Arrow" + i);
            a.Transform.LocalPosition = new Vec3(-12f + i * 8f, 2f, 0f);
            a.Transform.Rotation = angles[i];
            a.Add(new SpriteRenderer { Sprite = Arrow });
        }
        var mirrored = s.Create("ArrowMirrored");
        mirrored.Transform.LocalPosition = new Vec3(0f, 7f, 0f);
        // The negative x scale flips the arrow to point left without any rotation.
        mirrored.Transform.LocalScale = new Vec3(-1f, 1f, 1f);
        mirrored.Add(new SpriteRenderer { Sprite = Arrow, Color = new Rgba(1f, 0.5f, 0.5f) });

        var canvas = s.Create("Canvas");
        canvas.Add(new Canvas());
        Label(s, canvas, -900f, 480f, "In alto a sinistra: perché è già così?", 48f, TextAlign.Left);
        Label(s, canvas, 900f, 480f, "Right aligned", 36f, TextAlign.Right);
        Label(s, canvas, 0f, 300f, "Città, caffè, più, però\nseconda riga\nterza", 64f, TextAlign.Center);
        var button = s.Create("Button", canvas);
        button.Transform.LocalPosition = new Vec3(0f, -420f, 0f);
        button.Add(new UiImage { Width = 420f, Height = 110f, Color = new Rgba(0.2f, 0.6f, 0.3f) });
        button.Add(new Button { NormalColor = new Rgba(1f, 1f, 1f, 0.9f) });
        // A child of the button, so 0, 0 is relative to the button and the text moves with it.
        Label(s, button, 0f, 0f, "GIOCA", 72f, TextAlign.Center);

        // Made before the starter, which needs the source to play.
        var music = s.Create("Tone").Add(new AudioSource { Clip = Tone, Loop = true, Volume = 0.8f });
        s.Create("Starter").Add(new PlayOnStart { Source = music });
    }

    private static void Label(Engine.Scene s, SceneObject parent, float x, float y, string text, float size, TextAlign align)
    {
        var o = s.Create("Label", parent);
        o.Transform.LocalPosition = new Vec3(x, y, 0f);
        // Add returns the new label, so the text is set after size and alignment.
        o.Add(new TextLabel { FontSize = size, Alignment = align }).Text = text;
    }

    /// <summary>
    /// Gives four bytes a pixel, row by row: red, green, blue, alpha. The colour is the same
    /// everywhere, even where alpha is 0; only alpha follows the coverage. Coverage must stay
    /// within 0 to 1 to fit a byte, and the fraction is dropped: 0.5 gives 127.
    /// </summary>
    private static byte[] Paint(int w, int h, Func<int, int, float> coverage, (byte R, byte G, byte B) c)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = (byte)(coverage(x, y) * 255f);
            }
        }
        return px;
    }

    private sealed class PlayOnStart : Behaviour
    {
        public AudioSource? Source;

        /// <summary>
        /// Does nothing when no source was set.
        /// </summary>
        public override void Start() => Source?.Play();
    }
}
