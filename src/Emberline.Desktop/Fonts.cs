using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// Finds a system TTF without shipping one: fontconfig is asked in the background while the window
/// opens; common DejaVu paths are the fall-back when fc-match is missing or slow.
/// </summary>
internal sealed class FontLocator
{
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private readonly Task<string?> _query;

    public FontLocator() => _query = Task.Run(AskFontconfig);

    /// <summary>The path found, waiting at most <paramref name="timeout"/> for fontconfig.</summary>
    public string? Result(TimeSpan timeout)
    {
        string? found = _query.Wait(timeout) ? _query.Result : null;
        if (found is not null && File.Exists(found))
            return found;
        return KnownPaths.FirstOrDefault(File.Exists);
    }

    private static string? AskFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
                return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            string path = output.Result.Trim();
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

/// <summary>
/// A TTF rasterised into a glyph atlas in memory. This part needs no window, so it runs on a worker
/// while the window opens; <see cref="UiFont"/> then uploads the atlas on the window's thread.
/// </summary>
internal sealed unsafe class FontData
{
    private FontData(string path, GlyphInfo* glyphs, int count, Rectangle* recs, Image atlas)
    {
        Path = path;
        Glyphs = glyphs;
        Count = count;
        Recs = recs;
        Atlas = atlas;
    }

    public string Path { get; }
    public GlyphInfo* Glyphs { get; }
    public int Count { get; }
    public Rectangle* Recs { get; }
    public Image Atlas { get; }

    /// <summary>The font baked at <see cref="UiFont.BakeSize"/>, or null when the file is missing or unreadable.</summary>
    public static FontData? Load(string? path)
    {
        if (path is null)
            return null;
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        int size = 0;
        byte* file;
        fixed (byte* n = name)
            file = Raylib.LoadFileData((sbyte*)n, &size);
        if (file is null || size == 0)
            return null;
        int[] codepoints = UiFont.Codepoints();
        GlyphInfo* glyphs;
        int count = codepoints.Length;
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(file, size, UiFont.BakeSize, cp, count, FontType.Default);
        Raylib.UnloadFileData(file);
        if (glyphs is null)
            return null;
        Rectangle* recs = null;
        // Padding as Raylib's own loader uses, so bilinear filtering never reads a neighbour's pixels.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, UiFont.BakeSize, 4, 0);
        return new FontData(path, glyphs, count, recs, atlas);
    }
}

/// <summary>The font the UI draws with: a TTF baked large with the Latin-1 letters, or Raylib's built-in one.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Baked well above the sizes drawn at 1080p so glyphs are scaled down, which stays crisp.</summary>
    public const int BakeSize = 96;

    private bool _owned;

    /// <summary>Uploads the baked atlas (window thread only); without one, the built-in font.</summary>
    public UiFont(FontData? data)
    {
        Font font = default;
        if (data is not null)
        {
            var texture = Raylib.LoadTextureFromImage(data.Atlas);
            Raylib.UnloadImage(data.Atlas);
            font = new Font
            {
                BaseSize = BakeSize,
                GlyphCount = data.Count,
                GlyphPadding = 4,
                Texture = texture,
                Recs = data.Recs,
                Glyphs = data.Glyphs,
            };
        }
        if (data is not null && Raylib.IsFontValid(font))
        {
            _owned = true;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Source = data.Path;
        }
        else
        {
            font = Raylib.GetFontDefault();
            Source = "built-in";
        }
        Font = font;
        Raylib.SetTextLineSpacing(0);
    }

    public Font Font { get; }
    public string Source { get; }

    /// <summary>Printable ASCII, Latin-1 (the accented Italian letters) and the typographic marks a text may use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(Font);
        _owned = false;
    }
}
