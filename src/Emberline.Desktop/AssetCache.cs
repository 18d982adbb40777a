using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Emberline.Engine;

namespace Emberline.Desktop;

/// <summary>
/// What the last launch of this very build painted and synthesised, kept in the user's cache folder
/// (<c>$XDG_CACHE_HOME/emberline/</c>, else <c>~/.cache/emberline/</c>): every sprite's mipmap chain in
/// one file, read before the first picture, and every clip's samples in another, read on a worker
/// meanwhile (the sounds are only wanted once the first picture is up). The recipes are pure, so a build paints the same pixels every
/// time; the file is named after the build id of the game, engine and host libraries, so any other build
/// (new art, a changed sound, another mipmap filter) simply does not find it and makes everything afresh. A file that is cut short, damaged or
/// written by another format is ignored whole and replaced; nothing in it is trusted unchecked (every
/// entry carries its length and a checksum). Start-up with the file: read instead of paint and
/// synthesise, and none of the recipes' scratch is made at all.
/// </summary>
internal sealed class AssetCache
{
    private const string Magic = "EMBCACHE";
    private const int FormatVersion = 1;

    private readonly Dictionary<(string, int, int), (byte[] Chain, int Levels)> _sprites = new();
    private readonly Dictionary<(string, int, int), float[]> _clips = new();
    // What this launch made itself, to be written for the next one.
    private readonly List<(Sprite Sprite, byte[] Chain, int Levels)> _paintedNow = new();
    private readonly List<(AudioClip Clip, float[] Pcm)> _synthesisedNow = new();
    private readonly object _gate = new();
    // Set once saved or forgotten: later sprites are not kept (the next launch makes them again).
    private bool _closed;

    private AssetCache(string? path)
    {
        Path = path;
        SoundsPath = path is null ? null : SoundsFileOf(path);
    }

    /// <summary>The sprites file of this build, or null when there is no folder to keep it in.</summary>
    public string? Path { get; }
    public string? SoundsPath { get; }
    private Task _soundsRead = Task.CompletedTask;
    private Task _spritesRead = Task.CompletedTask;

    /// <summary>Whether everything this launch needed came from the file (so there is nothing to write).</summary>
    public bool Missed { get; private set; }

    /// <summary>
    /// Opens the cache of this build and starts reading both files on workers (the store opens and the
    /// scene is built meanwhile); a lookup waits for its file. A missing, foreign or damaged file gives
    /// nothing of its kind.
    /// </summary>
    public static AssetCache Open(Func<string, string?> environment, Func<string?>? account = null)
    {
        var cache = new AssetCache(FileFor(environment, BuildId(), account));
        if (cache.Path is { } path)
        {
            if (File.Exists(path))
                cache._spritesRead = Task.Run(() => cache.ReadPart(path, sprites: true));
            if (File.Exists(cache.SoundsPath))
            {
                cache.HasSoundsFile = true;
                cache._soundsRead = Task.Run(() => cache.ReadPart(cache.SoundsPath!, sprites: false));
            }
        }
        return cache;
    }

    /// <summary>Whether a sounds file of this build was there to read (its clips may still turn out damaged).</summary>
    public bool HasSoundsFile { get; private set; }

    private void ReadPart(string path, bool sprites)
    {
        if (!File.Exists(path))
            return;
        try
        {
            Read(path, sprites);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            lock (_gate)
            {
                if (sprites)
                    _sprites.Clear();
                else
                    _clips.Clear();
            }
            Console.Error.WriteLine($"emberline: the cached {(sprites ? "sprites" : "sounds")} could not be used ({e.Message}); making them afresh");
        }
    }

    /// <summary>An empty cache that keeps nothing (no folder, or caching off).</summary>
    public static AssetCache None() => new(null);

    /// <summary>
    /// The build of everything that decides the cached bytes: the game library (the recipes), the engine
    /// (their types) and this host (the mipmap chains). A change to any of them makes another id.
    /// </summary>
    internal static Guid BuildId()
    {
        Span<byte> id = stackalloc byte[16];
        Span<byte> part = stackalloc byte[16];
        foreach (var type in new[] { typeof(Game.Scene.SampleScene), typeof(Sprite), typeof(AssetCache) })
        {
            type.Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(part);
            for (int i = 0; i < 16; i++)
                id[i] = (byte)((id[i] * 31) ^ part[i]);
        }
        return new Guid(id);
    }

    /// <summary>The cache file for a build, under the XDG cache folder; null when no home is known.</summary>
    /// <param name="account">The account database's home, as <see cref="HomeFolder.Resolve"/> takes it.</param>
    internal static string? FileFor(Func<string, string?> environment, Guid build, Func<string?>? account = null)
    {
        string? root = environment("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
        {
            if (HomeFolder.Resolve(environment, account) is not { } home)
                return null;
            root = System.IO.Path.Combine(home, ".cache");
        }
        return System.IO.Path.Combine(root, "emberline", $"sprites-{build:N}.bin");
    }

    private static string SoundsFileOf(string spritesFile) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(spritesFile)!, "sounds-" + System.IO.Path.GetFileName(spritesFile)["sprites-".Length..]);

    /// <summary>Waits for the sounds being read (a clip asked for before they are in would be made again).</summary>
    private void SoundsIn() => Join(_soundsRead);

    private void SpritesIn() => Join(_spritesRead);

    private static void Join(Task read)
    {
        try
        {
            read.Wait();
        }
        catch (AggregateException)
        {
            // ReadPart reports its own failures; anything else leaves the assets to be made.
        }
    }

    public int SpriteCount
    {
        get
        {
            SpritesIn();
            return _sprites.Count;
        }
    }

    public int ClipCount
    {
        get
        {
            SoundsIn();
            return _clips.Count;
        }
    }

    public bool TryGetSprite(Sprite sprite, out byte[] chain, out int levels)
    {
        SpritesIn();
        lock (_gate)
        {
            if (_sprites.TryGetValue((sprite.Name, sprite.PixelWidth, sprite.PixelHeight), out var hit))
            {
                (chain, levels) = hit;
                return true;
            }
            Missed = true;
        }
        chain = Array.Empty<byte>();
        levels = 0;
        return false;
    }

    public bool TryGetClip(AudioClip clip, out float[] pcm)
    {
        SoundsIn();
        lock (_gate)
        {
            if (_clips.TryGetValue((clip.Name, clip.SampleRate, clip.Loops ? 1 : 0), out var hit))
            {
                pcm = hit;
                return true;
            }
            Missed = true;
        }
        pcm = Array.Empty<float>();
        return false;
    }

    /// <summary>A sprite painted by this launch, for the next one (from any thread).</summary>
    public void Painted(Sprite sprite, byte[] chain, int levels)
    {
        if (Path is null)
            return;
        lock (_gate)
        {
            if (!_closed)
                _paintedNow.Add((sprite, chain, levels));
        }
    }

    /// <summary>A clip synthesised by this launch, for the next one (from any thread).</summary>
    public void Synthesised(AudioClip clip, float[] pcm)
    {
        if (Path is null)
            return;
        lock (_gate)
        {
            if (!_closed)
                _synthesisedNow.Add((clip, pcm));
        }
    }

    /// <summary>
    /// Writes what this launch made, with what it found, as the cache of this build (a temporary file
    /// renamed over the old one, so a crash never leaves half a file under the real name), and clears
    /// the files of all but the last few builds. Then forgets everything, so the buffers can go.
    /// </summary>
    public void Save()
    {
        if (Path is not { } path)
            return;
        SpritesIn();
        SoundsIn();
        try
        {
            lock (_gate)
            {
                _closed = true;
                foreach (var (sprite, chain, levels) in _paintedNow)
                    _sprites[(sprite.Name, sprite.PixelWidth, sprite.PixelHeight)] = (chain, levels);
                foreach (var (clip, pcm) in _synthesisedNow)
                    _clips[(clip.Name, clip.SampleRate, clip.Loops ? 1 : 0)] = pcm;
                _paintedNow.Clear();
                _synthesisedNow.Clear();
            }
            string dir = System.IO.Path.GetDirectoryName(path)!;
            OwnerOnly.CreateFolder(dir);
            SavePart(path, sprites: true);
            SavePart(SoundsPath!, sprites: false);
            ClearOldBuilds(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"emberline: the asset cache could not be written ({e.Message}); the next start paints afresh");
        }
        finally
        {
            lock (_gate)
            {
                _sprites.Clear();
                _clips.Clear();
            }
        }
    }

    /// <summary>Nothing to write (everything came from the file): lets go of what was read.</summary>
    public void Forget()
    {
        SpritesIn();
        SoundsIn();
        lock (_gate)
        {
            _closed = true;
            _sprites.Clear();
            _clips.Clear();
            _paintedNow.Clear();
            _synthesisedNow.Clear();
        }
    }

    /// <summary>Builds whose files are kept: a few, so that switching between builds does not remake everything each time.</summary>
    internal const int BuildsKept = 4;

    /// <summary>Deletes the files of all but the <see cref="BuildsKept"/> builds saved last (this one among them).</summary>
    private static void ClearOldBuilds(string dir)
    {
        var builds = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, "*-*.bin"))
        {
            if (BuildOf(file) is { } build)
            {
                var written = File.GetLastWriteTimeUtc(file);
                if (!builds.TryGetValue(build, out var seen) || written > seen)
                    builds[build] = written;
            }
        }
        var old = builds.OrderByDescending(b => b.Value).Skip(BuildsKept).Select(b => b.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, "*-*.bin"))
        {
            if (BuildOf(file) is { } build && old.Contains(build))
                File.Delete(file);
        }
    }

    private static string? BuildOf(string file)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(file);
        foreach (var prefix in new[] { "sprites-", "sounds-" })
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
                return name[prefix.Length..];
        }
        return null;
    }

    private void SavePart(string path, bool sprites)
    {
        // Its own temporary name, so two launches saving at once do not write into one file.
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        using (var file = OwnerOnly.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
            Write(file, sprites);
        File.Move(temp, path, overwrite: true);
    }

    private void Write(Stream s, bool sprites)
    {
        var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(FormatVersion);
        w.Write(BuildId().ToByteArray());
        w.Write(sprites);
        if (!sprites)
        {
            WriteClips(w);
            return;
        }
        w.Write(_sprites.Count);
        foreach (var ((name, width, height), (chain, levels)) in _sprites)
        {
            w.Write(name);
            w.Write(width);
            w.Write(height);
            w.Write(levels);
            w.Write(chain.Length);
            w.Write(Checksum(chain));
            w.Write(chain);
        }
        w.Flush();
    }

    private void WriteClips(BinaryWriter w)
    {
        w.Write(_clips.Count);
        foreach (var ((name, rate, loops), pcm) in _clips)
        {
            var bytes = MemoryMarshal.AsBytes(pcm.AsSpan());
            w.Write(name);
            w.Write(rate);
            w.Write(loops);
            w.Write(pcm.Length);
            w.Write(Checksum(bytes));
            w.Write(bytes);
        }
        w.Flush();
    }

    private void Read(string path, bool spritesPart)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var r = new BinaryReader(file, Encoding.UTF8);
        long length = file.Length;
        if (Encoding.ASCII.GetString(r.ReadBytes(Magic.Length)) != Magic || r.ReadInt32() != FormatVersion)
            throw new InvalidDataException("not an asset cache of this format");
        if (new Guid(r.ReadBytes(16)) != BuildId())
            throw new InvalidDataException("written by another build");
        if (r.ReadBoolean() != spritesPart)
            throw new InvalidDataException("the other part of the cache");
        if (!spritesPart)
        {
            ReadClips(file, r, length);
            return;
        }
        int sprites = Count(r.ReadInt32(), length);
        for (int i = 0; i < sprites; i++)
        {
            string name = r.ReadString();
            int width = r.ReadInt32(), height = r.ReadInt32(), levels = r.ReadInt32();
            int bytes = r.ReadInt32();
            ulong sum = r.ReadUInt64();
            if (width <= 0 || height <= 0 || levels != MipChain.LevelCount(width, height) || bytes != ChainBytes(width, height, levels) || bytes > length)
                throw new InvalidDataException($"sprite \"{name}\" has an impossible size");
            var chain = new byte[bytes];
            file.ReadExactly(chain);
            if (Checksum(chain) != sum)
                throw new InvalidDataException($"sprite \"{name}\" is damaged");
            lock (_gate)
                _sprites[(name, width, height)] = (chain, levels);
        }
        if (file.Position != length)
            throw new InvalidDataException("trailing bytes after the last entry");
    }

    private void ReadClips(FileStream file, BinaryReader r, long length)
    {
        int clips = Count(r.ReadInt32(), length);
        for (int i = 0; i < clips; i++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32(), loops = r.ReadInt32(), samples = r.ReadInt32();
            ulong sum = r.ReadUInt64();
            if (rate <= 0 || samples <= 0 || (long)samples * sizeof(float) > length)
                throw new InvalidDataException($"clip \"{name}\" has an impossible size");
            var pcm = new float[samples];
            var bytes = MemoryMarshal.AsBytes(pcm.AsSpan());
            file.ReadExactly(bytes);
            if (Checksum(bytes) != sum)
                throw new InvalidDataException($"clip \"{name}\" is damaged");
            lock (_gate)
                _clips[(name, rate, loops)] = pcm;
        }
        if (file.Position != length)
            throw new InvalidDataException("trailing bytes after the last entry");
    }

    private static int Count(int n, long length) =>
        n >= 0 && n <= length ? n : throw new InvalidDataException("impossible entry count");

    private static long ChainBytes(int width, int height, int levels)
    {
        long total = 0;
        for (int i = 0; i < levels; i++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2))
            total += (long)width * height * 4;
        return total;
    }

    /// <summary>A 64-bit checksum of the bytes, eight at a time (FNV-style multiply, with a final mix).</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 0xCBF29CE484222325UL ^ (ulong)data.Length;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
            h = (h ^ BinaryPrimitives.ReadUInt64LittleEndian(data[i..])) * 0x100000001B3UL;
        for (; i < data.Length; i++)
            h = (h ^ data[i]) * 0x100000001B3UL;
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        return h;
    }
}
