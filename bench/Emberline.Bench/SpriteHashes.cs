using System.Globalization;
using System.Security.Cryptography;
using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Scene;

namespace Emberline.Bench;

/// <summary>
/// <c>sprite-hashes [DIR]</c>: a hash of every sprite's RGBA bytes, one line a sprite, sorted by name, so two
/// builds' pictures can be compared with <c>diff</c>. With DIR, each sprite's bytes are also kept there; a
/// sprite whose file is already there is compared with it byte by byte instead (how many bytes differ and
/// by how much at most), so a run on one build followed by a run on another says what changed.
/// </summary>
public static class SpriteHashes
{
    public static int Run(string[] args)
    {
        string? dir = args.Length > 0 ? args[0] : null;
        if (dir is not null)
            Directory.CreateDirectory(dir);
        int same = 0, differ = 0, kept = 0;
        foreach (var s in Every().OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            byte[] px = s.Render();
            string hash = Convert.ToHexStringLower(SHA256.HashData(px))[..16];
            string line = string.Create(CultureInfo.InvariantCulture, $"{hash}  {s.PixelWidth}x{s.PixelHeight}  {s.Name}");
            if (dir is not null)
            {
                string file = Path.Combine(dir, s.Name + ".rgba");
                if (File.Exists(file))
                {
                    byte[] old = File.ReadAllBytes(file);
                    int count = 0, most = 0;
                    if (old.Length != px.Length)
                    {
                        count = -1;
                    }
                    else
                    {
                        for (int i = 0; i < px.Length; i++)
                        {
                            int d = Math.Abs(px[i] - old[i]);
                            if (d == 0) continue;
                            count++;
                            most = Math.Max(most, d);
                        }
                    }
                    if (count == 0) same++;
                    else differ++;
                    line += count switch
                    {
                        0 => "  same as kept",
                        < 0 => "  DIFFERS: size changed",
                        _ => string.Create(CultureInfo.InvariantCulture, $"  DIFFERS: {count} of {px.Length} bytes, at most {most}"),
                    };
                }
                else
                {
                    File.WriteAllBytes(file, px);
                    kept++;
                }
            }
            Console.WriteLine(line);
        }
        if (dir is not null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kept {kept}, same {same}, differ {differ}"));
        return differ == 0 ? 0 : 1;
    }

    /// <summary>Every sprite the art lists and the scene uses, each once.</summary>
    public static IReadOnlyList<Sprite> Every()
    {
        var all = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in GameArt.All.Concat(MenuArt.All).Concat(PanelArt.All).Concat(OptionsArt.All))
            all.Add(s);
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });
        foreach (var o in game.Scene.Objects)
        {
            if (o.Get<SpriteRenderer>()?.Sprite is { } s1)
                all.Add(s1);
            if (o.Get<UiImage>()?.Sprite is { } s2)
                all.Add(s2);
        }
        return [.. all];
    }
}
