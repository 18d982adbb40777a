using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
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

    // The sprites read from the file, each handed over (and forgotten here) when it is asked for.
    private readonly Dictionary<(string, int, int), (PixelChain Chain, int Levels)> _sprites = new();
    private readonly Dictionary<(string, int, int), float[]> _clips = new();
    // What this launch made itself, to be written for the next one; the sprites go straight into the
    // next file as they are painted (so their pixels need not be kept), the clips at the save.
    private readonly List<(AudioClip Clip, float[] Pcm)> _synthesisedNow = new();
    private readonly object _gate = new();
    private readonly object _writing = new();
    private SpriteWriter? _writer;
    // Set once saved or forgotten: later sprites are not kept (the next launch makes them again).
    private bool _closed, _soundsClosed;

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
                    DropSprites();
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

    /// <summary>The sprite's chain as the last launch painted it, now the caller's to upload and dispose; asked once a sprite.</summary>
    public bool TryGetSprite(Sprite sprite, [NotNullWhen(true)] out PixelChain? chain, out int levels)
    {
        SpritesIn();
        lock (_gate)
        {
            if (_sprites.Remove((sprite.Name, sprite.PixelWidth, sprite.PixelHeight), out var hit))
            {
                (chain, levels) = hit;
                return true;
            }
            Missed = true;
        }
        chain = null;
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

    /// <summary>
    /// A sprite painted by this launch, for the next one (from any thread): written at once into the
    /// file being made, so the caller may free the bytes as soon as they are uploaded.
    /// </summary>
    public void Painted(Sprite sprite, ReadOnlySpan<byte> chain, int levels)
    {
        if (Path is not { } path)
            return;
        lock (_writing)
        {
            if (_closed)
                return;
            try
            {
                _writer ??= SpriteWriter.Create(path);
                _writer.Add(sprite.Name, sprite.PixelWidth, sprite.PixelHeight, levels, chain);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"emberline: the asset cache could not be written ({e.Message}); the next start paints afresh");
                _closed = true;
                DiscardWriter();
            }
        }
    }

    /// <summary>A clip synthesised by this launch, for the next one (from any thread).</summary>
    public void Synthesised(AudioClip clip, float[] pcm)
    {
        if (Path is null)
            return;
        lock (_gate)
        {
            if (!_soundsClosed)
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
                _soundsClosed = true;
                foreach (var (clip, pcm) in _synthesisedNow)
                    _clips[(clip.Name, clip.SampleRate, clip.Loops ? 1 : 0)] = pcm;
                _synthesisedNow.Clear();
            }
            string dir = System.IO.Path.GetDirectoryName(path)!;
            OwnerOnly.CreateFolder(dir);
            lock (_writing)
            {
                // Closed with nothing being written: writing failed earlier, the old file stays as it was.
                if (!_closed || _writer is not null)
                {
                    _closed = true;
                    _writer ??= SpriteWriter.Create(path);
                    // The sprites of the last file that this launch did not paint again stay in the next one.
                    _writer.CopyFrom(path);
                    _writer.Finish(path);
                    _writer = null;
                }
            }
            SaveSounds(SoundsPath!);
            ClearOldBuilds(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"emberline: the asset cache could not be written ({e.Message}); the next start paints afresh");
            lock (_writing)
                DiscardWriter();
        }
        finally
        {
            lock (_gate)
            {
                DropSprites();
                _clips.Clear();
            }
        }
    }

    /// <summary>The launch ends before its assets were all in: the file being made is thrown away, as unfinished.</summary>
    public void Abandon()
    {
        lock (_writing)
        {
            _closed = true;
            DiscardWriter();
        }
        lock (_gate)
        {
            _soundsClosed = true;
            DropSprites();
        }
    }

    private void DiscardWriter()
    {
        _writer?.Discard();
        _writer = null;
    }

    /// <summary>Frees the chains read and never asked for.</summary>
    private void DropSprites()
    {
        foreach (var (chain, _) in _sprites.Values)
            chain.Dispose();
        _sprites.Clear();
    }

    /// <summary>Nothing to write (everything came from the file): lets go of what was read.</summary>
    public void Forget()
    {
        SpritesIn();
        SoundsIn();
        Abandon();
        lock (_gate)
        {
            _clips.Clear();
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
        // A launch that stopped while painting leaves its file unfinished; one being written is seconds old.
        foreach (var file in Directory.EnumerateFiles(dir, "*.bin.*.tmp"))
        {
            if (File.GetLastWriteTimeUtc(file) < DateTime.UtcNow - StaleTemp)
                File.Delete(file);
        }
    }

    /// <summary>A temporary file this old is no launch's work in progress.</summary>
    internal static readonly TimeSpan StaleTemp = TimeSpan.FromHours(1);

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

    private void SaveSounds(string path)
    {
        // Its own temporary name, so two launches saving at once do not write into one file.
        string temp = TempOf(path);
        using (var file = OwnerOnly.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
        {
            var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
            WriteHeader(w, sprites: false);
            WriteClips(w);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static string TempOf(string path) => $"{path}.{Environment.ProcessId}.tmp";

    private static void WriteHeader(BinaryWriter w, bool sprites)
    {
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(FormatVersion);
        w.Write(BuildId().ToByteArray());
        w.Write(sprites);
    }

    /// <summary>Reads a file's header: its entry count, or an <see cref="InvalidDataException"/> for anything but this build's part.</summary>
    private static int ReadHeader(BinaryReader r, long length, bool sprites)
    {
        if (Encoding.ASCII.GetString(r.ReadBytes(Magic.Length)) != Magic || r.ReadInt32() != FormatVersion)
            throw new InvalidDataException("not an asset cache of this format");
        if (new Guid(r.ReadBytes(16)) != BuildId())
            throw new InvalidDataException("written by another build");
        if (r.ReadBoolean() != sprites)
            throw new InvalidDataException("the other part of the cache");
        return Count(r.ReadInt32(), length);
    }

    /// <summary>A sprite entry's header, checked: the chain's bytes follow it.</summary>
    private static (string Name, int Width, int Height, int Levels, int Bytes, ulong Sum) ReadSpriteHeader(BinaryReader r, long length)
    {
        string name = r.ReadString();
        int width = r.ReadInt32(), height = r.ReadInt32(), levels = r.ReadInt32();
        int bytes = r.ReadInt32();
        ulong sum = r.ReadUInt64();
        if (width <= 0 || height <= 0 || levels != MipChain.LevelCount(width, height) || bytes != ChainBytes(width, height, levels) || bytes > length)
            throw new InvalidDataException($"sprite \"{name}\" has an impossible size");
        return (name, width, height, levels, bytes, sum);
    }

    /// <summary>
    /// The sprites file being made: entries appended as sprites are painted, the count written last, then
    /// renamed over the old file. Under its own temporary name, so two launches do not write into one.
    /// </summary>
    private sealed class SpriteWriter
    {
        // Magic, format, build id, part flag: the count follows.
        private const long CountAt = 8 + 4 + 16 + 1;
        private readonly string _temp;
        private readonly FileStream _file;
        private readonly BinaryWriter _w;
        private readonly HashSet<(string, int, int)> _written = new();

        private SpriteWriter(string temp, FileStream file)
        {
            _temp = temp;
            _file = file;
            _w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
            WriteHeader(_w, sprites: true);
            _w.Write(0);
        }

        public static SpriteWriter Create(string path)
        {
            OwnerOnly.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
            string temp = TempOf(path);
            return new SpriteWriter(temp, OwnerOnly.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16));
        }

        public void Add(string name, int width, int height, int levels, ReadOnlySpan<byte> chain)
        {
            if (!_written.Add((name, width, height)))
                return;
            _w.Write(name);
            _w.Write(width);
            _w.Write(height);
            _w.Write(levels);
            _w.Write(chain.Length);
            _w.Write(Checksum(chain));
            _w.Write(chain);
        }

        /// <summary>
        /// Adds the good entries of the file at <paramref name="path"/> that are not written yet, one at a
        /// time; a file that is not this build's, or damaged from some entry on, gives nothing from there.
        /// </summary>
        public void CopyFrom(string path)
        {
            if (!File.Exists(path))
                return;
            byte[]? buffer = null;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
                var r = new BinaryReader(file, Encoding.UTF8);
                long length = file.Length;
                int count = ReadHeader(r, length, sprites: true);
                for (int i = 0; i < count; i++)
                {
                    var (name, width, height, levels, bytes, sum) = ReadSpriteHeader(r, length);
                    if (_written.Contains((name, width, height)))
                    {
                        file.Seek(bytes, SeekOrigin.Current);
                        continue;
                    }
                    if (buffer is null || buffer.Length < bytes)
                    {
                        if (buffer is not null)
                            ArrayPool<byte>.Shared.Return(buffer);
                        buffer = ArrayPool<byte>.Shared.Rent(bytes);
                    }
                    var chain = buffer.AsSpan(0, bytes);
                    file.ReadExactly(chain);
                    if (Checksum(chain) != sum)
                        return;
                    Add(name, width, height, levels, chain);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
            {
                // What was copied before the trouble is good; the rest is made again by a later launch.
            }
            finally
            {
                if (buffer is not null)
                    ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        /// <summary>Writes the count, closes the file and puts it in place of <paramref name="path"/>.</summary>
        public void Finish(string path)
        {
            _w.Flush();
            _file.Position = CountAt;
            _w.Write(_written.Count);
            _w.Flush();
            _file.Dispose();
            File.Move(_temp, path, overwrite: true);
        }

        public void Discard()
        {
            try
            {
                _file.Dispose();
                File.Delete(_temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary file is cleared by a later save.
            }
        }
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
        int count = ReadHeader(r, length, spritesPart);
        if (!spritesPart)
        {
            ReadClips(file, r, length, count);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var (name, width, height, levels, bytes, sum) = ReadSpriteHeader(r, length);
            // Straight into memory of its own, freed once uploaded (see PixelChain).
            var chain = new PixelChain(bytes);
            try
            {
                file.ReadExactly(chain.Span);
                if (Checksum(chain.Span) != sum)
                    throw new InvalidDataException($"sprite \"{name}\" is damaged");
            }
            catch
            {
                chain.Dispose();
                throw;
            }
            lock (_gate)
            {
                if (_sprites.Remove((name, width, height), out var twice))
                    twice.Chain.Dispose();
                _sprites[(name, width, height)] = (chain, levels);
            }
        }
        if (file.Position != length)
            throw new InvalidDataException("trailing bytes after the last entry");
    }

    private void ReadClips(FileStream file, BinaryReader r, long length, int clips)
    {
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
