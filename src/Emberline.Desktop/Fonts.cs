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

/// <summary>The font the UI draws with: a TTF baked large with the Latin-1 letters, or Raylib's built-in one.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Baked well above the sizes drawn at 1080p so glyphs are scaled down, which stays crisp.</summary>
    public const int BakeSize = 96;

    private readonly bool _owned;

    public UiFont(string? path)
    {
        Font font = default;
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            byte[] file = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* f = file)
            fixed (int* cp = codepoints)
                font = Raylib.LoadFontEx((sbyte*)f, BakeSize, cp, codepoints.Length);
        }
        if (path is not null && Raylib.IsFontValid(font))
        {
            _owned = true;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Source = path;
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
    }
}
