/*
 * Starts a headless game and times Render once for each distinct sprite and sound clip its objects
 * and audio sources hold. Sprites and clips are told apart by reference, so a shared one counts
 * once. All timings go into one list of milliseconds and label, and the later steps read the label
 * text back. Sprites come first, then the optional repeat rounds, then sounds, and last the sorted
 * report with its totals.
 */
using System.Diagnostics;
using System.Globalization;
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Bench;

/// <summary>
/// <c>assets [ROUNDS]</c>: how long each sprite recipe and each sound of the scene takes to make, one at a time,
/// slowest first. The first figure is the first paint in the process (with its code compiled, as in a launch);
/// with ROUNDS, the sprites are painted ROUNDS more times and the median of those follows (the recipe's own work).
/// </summary>
public static class AssetTimes
{
    public static int Run(int rounds = 0)
    {
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = new MemoryStore() });
        var times = new List<(double Ms, string What)>();
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var firstScreen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var o in game.Scene.Objects)
        {
            // An object with both components counts only its SpriteRenderer's sprite here, though
            // both sprites join the full set below.
            if (o.ActiveInHierarchy && (o.Get<SpriteRenderer>()?.Sprite ?? o.Get<UiImage>()?.Sprite) is { } shown)
                firstScreen.Add(shown);
            if (o.Get<SpriteRenderer>()?.Sprite is { } s1)
                sprites.Add(s1);
            if (o.Get<UiImage>()?.Sprite is { } s2)
                sprites.Add(s2);
        }
        var again = new Dictionary<Sprite, List<double>>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            var w = Stopwatch.StartNew();
            s.Render();
            // The label is also a key: the repeat step finds the sprite by the name at its end,
            // and the first-screen total by the prefix.
            times.Add((w.Elapsed.TotalMilliseconds, (firstScreen.Contains(s) ? "first-screen sprite " : "sprite ") + s.Name));
            again[s] = [];
        }
        for (int r = 0; r < rounds; r++)
        {
            foreach (var s in sprites)
            {
                var w = Stopwatch.StartNew();
                s.Render();
                again[s].Add(w.Elapsed.TotalMilliseconds);
            }
        }
        if (rounds > 0)
        {
            // Must run before the sounds are added: the list still holds only sprites, and First
            // throws on a label that matches none.
            for (int i = 0; i < times.Count; i++)
            {
                var s = sprites.First(x => times[i].What.EndsWith(" " + x.Name, StringComparison.Ordinal));
                // An even count takes the upper middle: 4 rounds give index 2, the third smallest.
                var list = again[s].Order().ToList();
                // Only the label changes, so sorting and totals still use the first paint.
                times[i] = (times[i].Ms, string.Create(CultureInfo.InvariantCulture, $"{times[i].What}  (then {list[list.Count / 2]:F1} ms)"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{again.Values.Sum(l => l.Order().ElementAt(l.Count / 2)),9:F1} ms  every sprite painted again (medians of {rounds})"));
        }
        var clips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var src in game.Audio.AllSources)
        {
            // Add returns false for a clip already met, so sources sharing one time it once.
            if (src.Clip is { } c && clips.Add(c))
            {
                var w = Stopwatch.StartNew();
                c.Render();
                times.Add((w.Elapsed.TotalMilliseconds, "sound " + c.Name));
            }
        }
        Console.WriteLine($"sprites of objects active at the start (the first screen): {firstScreen.Count} of {sprites.Count}");
        foreach (var (ms, what) in times.OrderByDescending(t => t.Ms))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms,9:F1} ms  {what}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{times.Where(t => t.What.StartsWith("first-screen", StringComparison.Ordinal)).Sum(t => t.Ms),9:F1} ms  the first screen's sprites"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{times.Sum(t => t.Ms),9:F1} ms  all {times.Count}"));
        return 0;
    }
}
