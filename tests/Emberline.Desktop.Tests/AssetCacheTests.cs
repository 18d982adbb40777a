/*
 * Plays several launches of the game inside one process to check the disk cache of painted sprites
 * and synthesised sounds: each AssetCache.Open stands for a new start, which sees only what an
 * earlier one saved. The environment is passed in as a function, so the files land in a temporary
 * folder instead of the user's own cache. Most tests first call Filled, which leaves a good
 * sprites file and a good sounds file, then damage, age or add to them and open the cache again.
 * Expected pixels are recomputed by ChainOf from the same seed rather than kept from the first
 * run.
 */
using Emberline.Engine;

namespace Emberline.Desktop.Tests;

public sealed class AssetCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and cases can't see one another's files. Nothing is created here; the folder appears only
    /// once a cache writes to it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "emberline-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test case. Some cases never write, and Directory.Delete throws on a missing
    /// folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Answers null for HOME and the rest, so the cache can only resolve to the temporary folder.
    /// </summary>
    private string? Env(string name) => name == "XDG_CACHE_HOME" ? _root : null;

    /// <summary>
    /// 4 by 2 pixels at 4 bytes each, 32 bytes of zeros. ChainOf gives other bytes, so a match with
    /// it shows that the pixels came from the cache and not from this delegate.
    /// </summary>
    private static readonly Sprite Dot = new("dot", 1f, 1f, 4, 2, () => new byte[4 * 2 * 4]);
    private static readonly AudioClip Beep = new("beep", 0.01f, () => new float[441]);

    /// <summary>
    /// Builds a repeatable mip chain: with seed 3 the first level runs 3, 10, 17 up to 220. Another
    /// seed changes each byte of that level, so tests can tell which painting they read back.
    /// </summary>
    private static (byte[] Chain, int Levels) ChainOf(int seed)
    {
        var level0 = new byte[4 * 2 * 4];
        for (int i = 0; i < level0.Length; i++)
            level0[i] = (byte)(i * 7 + seed);
        var chain = MipChainTests.Build(level0, 4, 2, out int levels);
        return (chain, levels);
    }

    /// <summary>
    /// Acts out a first start in the order a launch follows: look up, miss, hand over what was
    /// made, then save. The failed lookup has to come before the check of Missed, since that is
    /// what the flag reports.
    /// </summary>
    private AssetCache Filled()
    {
        var cache = AssetCache.Open(Env);
        Assert.False(cache.TryGetSprite(Dot, out _, out _), "a first start finds nothing");
        Assert.True(cache.Missed, "and says so, so that it writes what it made");
        var (chain, levels) = ChainOf(3);
        cache.Painted(Dot, chain, levels);
        cache.Synthesised(Beep, Enumerable.Range(0, 441).Select(i => MathF.Sin(i * 0.1f)).ToArray());
        cache.Save();
        return cache;
    }

    [Fact]
    public void What_one_start_made_the_next_start_reads_back_exactly()
    {
        Filled();

        var next = AssetCache.Open(Env);

        Assert.True(next.TryGetSprite(Dot, out var chain, out int levels), "the sprite is found");
        Assert.Equal(ChainOf(3).Chain, chain.Span.ToArray());
        Assert.Equal(ChainOf(3).Levels, levels);
        Assert.True(next.TryGetClip(Beep, out var pcm), "the clip is found");
        // Compared without a tolerance: the same expression is evaluated again, so the samples
        // must survive the file bit for bit.
        Assert.Equal(Enumerable.Range(0, 441).Select(i => MathF.Sin(i * 0.1f)), pcm);
        // Checked before the lookup below, which is meant to fail and would be a miss of its own.
        Assert.False(next.Missed, "everything came from the file: nothing to write again");
        // Another sprite of the same name but another size is another picture.
        Assert.False(next.TryGetSprite(new Sprite("dot", 1f, 1f, 8, 2, () => new byte[64]), out _, out _));
    }

    [Theory]
    // Which file, and where in it a byte is spoilt: a header, inside the sprite's pixels, the last sample.
    [InlineData("sprites", "header", 3)]
    [InlineData("sprites", "pixels", -100)]
    [InlineData("sounds", "header", 9)]
    [InlineData("sounds", "last byte", -1)]
    public void A_damaged_file_is_ignored_whole_and_replaced(string part, string where, int offset)
    {
        Filled();
        string file = Directory.GetFiles(Path.Combine(_root, "emberline"), part + "-*.bin").Single();
        var bytes = File.ReadAllBytes(file);
        // A negative offset counts back from the end: -1 in a file of 1000 bytes is index 999.
        int at = offset >= 0 ? offset : bytes.Length + offset;
        // XOR with a nonzero mask changes the byte whatever it held, so the damage can't turn out
        // to be a no-op.
        bytes[at] ^= 0x5A;
        File.WriteAllBytes(file, bytes);

        var cache = AssetCache.Open(Env);

        // Both lookups run before the assertion, so its message can report the two results even
        // when one is wrong.
        bool spritesKept = cache.TryGetSprite(Dot, out _, out _), soundsKept = cache.TryGetClip(Beep, out _);
        // Exactly one of the two must survive: damage to one file may not cost the other.
        Assert.True(part == "sprites" ? !spritesKept && soundsKept : spritesKept && !soundsKept,
            $"a {part} file spoilt in the {where} must not be used, the other one is: sprites {spritesKept}, sounds {soundsKept}");
        var (chain, levels) = ChainOf(3);
        cache.Painted(Dot, chain, levels);
        cache.Synthesised(Beep, new float[441]);
        cache.Save();
        var next = AssetCache.Open(Env);
        Assert.True(next.TryGetSprite(Dot, out _, out _) && next.TryGetClip(Beep, out _), "the next save replaces it with a good file");
    }

    [Fact]
    public void A_file_cut_short_is_ignored_and_only_the_last_few_builds_files_are_kept()
    {
        Filled();
        string dir = Path.Combine(_root, "emberline");
        string file = Directory.GetFiles(dir, "sprites-*.bin").Single();
        // Drops the last 100 bytes and leaves the start of the file intact, so a good header alone
        // must not be enough.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..^100]);
        // Files of other builds, saved one day apart, the oldest first.
        var others = new List<string>();
        // One build more than the limit, even before this build's own files are counted, so some
        // have to go.
        for (int i = 0; i < AssetCache.BuildsKept + 1; i++)
        {
            string build = Guid.NewGuid().ToString("N");
            foreach (var part in new[] { "sprites", "sounds" })
            {
                string other = Path.Combine(dir, $"{part}-{build}.bin");
                File.WriteAllText(other, "another build's cache");
                // Set after the write, which would otherwise stamp the file with the present time.
                // The first build is dated ten days back, the next nine, and so on.
                File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddDays(-10 + i));
            }
            others.Add(build);
        }

        var cache = AssetCache.Open(Env);
        Assert.True(cache.SpriteCount == 0, "a file cut short must not be used");
        cache.Save();

        Assert.True(File.Exists(file), "saving writes this build's files");
        // This build and the newest BuildsKept - 1 others stay; the older ones go, both of their files.
        var kept = others.Where(b => File.Exists(Path.Combine(dir, $"sprites-{b}.bin"))).ToList();
        // Both sequences run oldest first, so they compare in order. With a limit of 3 there would
        // be four other builds, and the newest two would stay.
        Assert.Equal(others.TakeLast(AssetCache.BuildsKept - 1), kept);
        Assert.All(others.Except(kept), b => Assert.False(File.Exists(Path.Combine(dir, $"sounds-{b}.bin")), $"build {b}'s sounds must go with its sprites"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void Without_a_home_nothing_is_kept()
    {
        // The account lookup is replaced as well, otherwise the home of whoever runs the tests
        // would be found and a path returned.
        Assert.Null(AssetCache.FileFor(_ => null, Guid.NewGuid(), account: () => null));
        // A relative HOME counts as no home at all.
        Assert.Null(AssetCache.FileFor(n => n == "HOME" ? "relative/home" : null, Guid.NewGuid(), account: () => null));
        // With HOME unset the account's home is used, as the store and the log do.
        Assert.Equal(Path.Combine("/acct", ".cache", "emberline"), Path.GetDirectoryName(AssetCache.FileFor(_ => null, Guid.Empty, account: () => "/acct")));
        Assert.Equal(Path.Combine("/h", ".cache", "emberline"), Path.GetDirectoryName(AssetCache.FileFor(n => n == "HOME" ? "/h" : null, Guid.Empty)));
        // With no place to keep files, Open still returns a usable cache whose calls must not
        // throw, so a launch needs no special case.
        var none = AssetCache.Open(_ => null, account: () => null);
        none.Painted(Dot, ChainOf(1).Chain, ChainOf(1).Levels);
        none.Save();
        Assert.False(Directory.Exists(_root), "no folder is made when there is no place to keep the file");
    }

    /// <summary>
    /// Same size as Dot, so only the name tells the two apart.
    /// </summary>
    private static readonly Sprite Ring = new("ring", 1f, 1f, 4, 2, () => new byte[4 * 2 * 4]);

    [Fact]
    public void A_launch_that_paints_only_some_sprites_keeps_the_others_from_the_last_file()
    {
        Filled();
        // The next launch finds the dot but paints a ring the last one never had, and a new dot after all.
        var cache = AssetCache.Open(Env);
        Assert.True(cache.TryGetSprite(Dot, out var dot, out _));
        // The pixels are given back before the save, which must still carry the dot over into the
        // new file.
        dot.Dispose();
        Assert.False(cache.TryGetSprite(Ring, out _, out _));
        cache.Painted(Ring, ChainOf(9).Chain, ChainOf(9).Levels);
        cache.Save();

        var next = AssetCache.Open(Env);
        Assert.Equal(2, next.SpriteCount);
        Assert.True(next.TryGetSprite(Dot, out var kept, out _));
        Assert.True(next.TryGetSprite(Ring, out var painted, out _));
        Assert.Equal(ChainOf(3).Chain, kept.Span.ToArray());
        Assert.Equal(ChainOf(9).Chain, painted.Span.ToArray());

        // Painted again, the new pixels win over the file's.
        next.Painted(Dot, ChainOf(5).Chain, ChainOf(5).Levels);
        next.Save();
        var third = AssetCache.Open(Env);
        Assert.True(third.TryGetSprite(Dot, out var repainted, out _));
        Assert.Equal(ChainOf(5).Chain, repainted.Span.ToArray());
        Assert.Equal(1, third.SpriteCount);
    }

    [Fact]
    public void A_launch_that_ends_before_its_assets_are_in_leaves_the_last_file_as_it_was()
    {
        Filled();
        string dir = Path.Combine(_root, "emberline");
        string file = Directory.GetFiles(dir, "sprites-*.bin").Single();
        var before = File.ReadAllBytes(file);
        var cache = AssetCache.Open(Env);
        Assert.False(cache.TryGetSprite(Ring, out _, out _));
        cache.Painted(Ring, ChainOf(9).Chain, ChainOf(9).Levels);
        // The temporary file exists after the first painted sprite, before any save: sprites are
        // written as they arrive.
        Assert.Single(Directory.GetFiles(dir, "*.tmp"));

        // Save still runs after Abandon, and must then neither replace the good file nor leave the
        // temporary one behind.
        cache.Abandon();
        cache.Save();

        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void An_unfinished_file_left_by_a_stopped_launch_is_cleared_by_a_later_save()
    {
        Filled();
        string dir = Path.Combine(_root, "emberline");
        string stale = Path.Combine(dir, "sprites-0123.bin.99999.tmp"), fresh = Path.Combine(dir, "sprites-0123.bin.99998.tmp");
        File.WriteAllText(stale, "painting stopped here");
        // One minute past the limit, so the file is stale however long the test itself takes; the
        // other one keeps its present time.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - AssetCache.StaleTemp - TimeSpan.FromMinutes(1));
        File.WriteAllText(fresh, "another launch painting now");

        var cache = AssetCache.Open(Env);
        cache.Painted(Ring, ChainOf(9).Chain, ChainOf(9).Levels);
        cache.Save();

        Assert.False(File.Exists(stale), "a temporary file older than any launch's painting goes");
        Assert.True(File.Exists(fresh), "another launch's file in progress stays");
    }
}
