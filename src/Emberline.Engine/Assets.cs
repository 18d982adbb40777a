namespace Emberline.Engine;

/// <summary>
/// A sprite image: a name, its size in world units and a recipe that paints it into an RGBA buffer
/// (PixelWidth x PixelHeight, 4 bytes a pixel, top row first, straight alpha). Hosts render the
/// recipe once and reuse the result; rules compare sprites by reference.
/// </summary>
public sealed class Sprite
{
    private readonly Func<byte[]> _render;

    public Sprite(string name, float width, float height, int pixelWidth, int pixelHeight, Func<byte[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelHeight);
        Name = name;
        Width = width;
        Height = height;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        _render = render;
    }

    public string Name { get; }
    /// <summary>Size in world units (or canvas units for UI images) at scale 1.</summary>
    public float Width { get; }
    public float Height { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Paints the image; the buffer length must be PixelWidth * PixelHeight * 4.</summary>
    public byte[] Render()
    {
        byte[] pixels = _render();
        if (pixels.Length != PixelWidth * PixelHeight * 4)
            throw new InvalidOperationException($"Sprite \"{Name}\" rendered {pixels.Length} bytes, expected {PixelWidth * PixelHeight * 4}.");
        return pixels;
    }

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>
/// A sound: a name, its length in seconds and a recipe that synthesises mono 32-bit float PCM at
/// <see cref="SampleRate"/>. The length is declared so that a headless run knows when a sound
/// ends without synthesising it.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    private readonly Func<float[]> _render;

    public AudioClip(string name, float seconds, Func<float[]> render, bool loops = false, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        Seconds = seconds;
        _render = render;
        Loops = loops;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float Seconds { get; }
    /// <summary>Made to loop seamlessly (music).</summary>
    public bool Loops { get; }
    public int SampleRate { get; }

    public float[] Render() => _render();

    public override string ToString() => $"AudioClip({Name})";
}
