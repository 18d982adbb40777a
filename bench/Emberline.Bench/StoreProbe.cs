/*
 * Measures how well a store file survives damage. Run makes a temporary folder and hands it to
 * Probe, which has RealStore play a headless game to produce a real file, EntryRanges map each key
 * to its bytes, and Damages derive the broken variants. Each variant carries a predicate over
 * those byte ranges, telling which entries the damage reached; the rest must read back equal to an
 * undamaged reference store. Probe then plays the game on the damaged store and checks for logged
 * errors and a kept copy of the damaged bytes. The seed drives both the game and the damage, so a
 * case can be repeated. Check is separate and just opens one file.
 */
using System.Globalization;
using System.Text;
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Bench;

/// <summary>
/// Tools for the store's robustness figures.
/// <code>
/// storeprobe [--seed S]   damage a real store file in many ways; for each, start the game on it and
///                         count what was kept (prints a line per damage, then the totals)
/// storecheck PATH         read a store file; exit 0 when it reads cleanly (after a kill, say)
/// </code>
/// An entry counts as intact when the damage left its bytes alone; an intact entry missing after the
/// load, or read with another value, is lost.
/// </summary>
public static class StoreProbe
{
    /// <summary>
    /// Exit codes: 2 for wrong usage, 0 for a store with at least one entry and no messages, 1
    /// otherwise. A store that opens without complaint but holds no entries therefore counts as a
    /// failure.
    /// </summary>
    public static int Check(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: storecheck PATH");
            return 2;
        }
        var store = new FileStore(args[0]);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"storecheck: {store.Snapshot.Count} entries, {store.Messages.Count} messages"));
        foreach (var m in store.Messages)
            Console.Out.WriteLine("storecheck:   " + m);
        return store.Messages.Count == 0 && store.Snapshot.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// The seed is taken from exactly two arguments starting with --seed; other argument lists fall
    /// back to 7. A malformed number throws here, before the folder exists.
    /// </summary>
    public static int Run(string[] args)
    {
        ulong seed = args.Length == 2 && args[0] == "--seed" ? ulong.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        // The process id in the name keeps runs at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "emberline-storeprobe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            return Probe(folder, seed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns 0 when three things hold together: each case started cleanly, no intact entry was
    /// lost, and each store that reported something left its original bytes aside.
    /// </summary>
    private static int Probe(string folder, ulong seed)
    {
        byte[] original = RealStore(folder, seed);
        var entries = EntryRanges(original);
        var reference = new FileStore(Path.Combine(folder, "reference.json"));
        File.WriteAllBytes(reference.Path, original);
        // Opened again so that its snapshot is read from the bytes just written; these are the
        // values the damaged stores are compared with.
        reference = new FileStore(reference.Path);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"storeprobe: a store of {entries.Count} entries, {original.Length} bytes, from a played session"));

        var rng = new GameRandom(seed);
        var damages = Damages(original, entries, rng);
        int started = 0, lost = 0, intactTotal = 0, asideKept = 0, needAside = 0;
        int n = 0;
        foreach (var (name, bytes, touched) in damages)
        {
            n++;
            // Each case gets its own folder, so the search for a file put aside cannot find one
            // left by another case.
            string path = Path.Combine(folder, "case" + n.ToString(CultureInfo.InvariantCulture), "store.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            bool clean;
            int lostHere = 0;
            int intact = 0;
            string? failure = null;
            try
            {
                var store = new FileStore(path);
                // What was read, before the game writes anything of its own.
                foreach (var (key, range) in entries)
                {
                    // An entry the damage reached may be lost or changed without penalty, so it is
                    // left out of both counts.
                    if (touched(range))
                        continue;
                    intact++;
                    if (!store.Snapshot.TryGetValue(key, out var v) || !Same(v, reference.Snapshot[key]))
                        lostHere++;
                }
                // Must come after the snapshot check, since the game is given this same store and
                // may write to it. The seed is the one RealStore played with.
                var game = SampleScene.StartHeadless(new HeadlessOptions { Store = store, QuickStart = true, Seed = seed });
                game.Step(600);
                game.Shutdown();
                clean = !game.Log.HasErrors;
                if (!clean)
                    failure = game.Log.Lines.First(l => l.StartsWith("Error:", StringComparison.Ordinal));
                // Whenever the store had something to say about the file, the file as it was must be aside.
                if (store.Messages.Count > 0)
                {
                    needAside++;
                    string? aside = Directory.GetFiles(Path.GetDirectoryName(path)!, "store.json.broken-*").FirstOrDefault();
                    // The copy must match the damaged bytes exactly. A missing or different copy
                    // does not change clean, so a case can print as started cleanly with this
                    // failure beside it; it still makes the exit code 1. An earlier failure text
                    // is kept.
                    if (aside is not null && File.ReadAllBytes(aside).AsSpan().SequenceEqual(bytes))
                        asideKept++;
                    else
                        failure ??= "the original bytes were not kept aside";
                }
            }
            catch (Exception e)
            {
                // An exception from loading, checking or playing fails this case alone and the
                // loop goes on. Entries counted before the throw stay in the totals.
                clean = false;
                failure = e.GetType().Name + ": " + e.Message;
            }
            if (clean)
                started++;
            lost += lostHere;
            intactTotal += intact;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"storeprobe: {n,3} {name}: {(clean ? "started cleanly" : "FAILED TO START")}, intact entries {intact}, lost {lostHere}{(failure is null ? "" : " (" + failure + ")")}"));
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"storeprobe: damaged stores tried {damages.Count}, started cleanly {started}, intact entries {intactTotal}, intact entries lost {lost}, original bytes kept aside {asideKept} of {needAside}"));
        return started == damages.Count && lost == 0 && asideKept == needAside ? 0 : 1;
    }

    /// <summary>
    /// Floats are compared by their bits, so a NaN equals the same NaN, while 0 and -0 count as
    /// different.
    /// </summary>
    private static bool Same(StoreValue a, StoreValue b) =>
        a.Type == b.Type && a.Int == b.Int && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float) && a.Text == b.Text;

    /// <summary>A store written by a played session at MEDIUM, with a few texts of our own added.</summary>
    private static byte[] RealStore(string folder, ulong seed)
    {
        string path = Path.Combine(folder, "played.json");
        var store = new FileStore(path);
        // These give the file an int and texts whatever the game stores itself, and the last text
        // brings in accents, quotes, a line break and a surrogate pair.
        store.SetInt("selezioneLivello", 1);
        store.SetString("Colore", "Green");
        store.SetString("note", "già più \"così\"\n\u00e8 \ud83d\udc0d");
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = store, QuickStart = true, Seed = seed });
        // Key presses draw from their own generator, seeded one higher than the game, so input
        // repeats with the seed. An arrow is pressed in about one frame in 15.
        var rng = new GameRandom(seed + 1);
        Key[] arrows = [Key.Right, Key.Left, Key.Up, Key.Down];
        for (int f = 0; f < 20_000; f++)
        {
            if (rng.Range(0, 15) == 0)
                game.Keys.Press(arrows[rng.Range(0, 4)]);
            game.Step();
        }
        // Shut down before reading, so that what the game stores on closing is in the bytes.
        game.Shutdown();
        return File.ReadAllBytes(path);
    }

    /// <summary>Each top-level entry's key and byte range, as the writer lays them out (one entry per block of lines).</summary>
    private static List<(string Key, (int Start, int End) Range)> EntryRanges(byte[] file)
    {
        var list = new List<(string, (int, int))>();
        string text = Encoding.UTF8.GetString(file);
        // Undecodable bytes turn into replacement characters, which can change the length. The
        // ranges below are measured by encoding the text again, so the two lengths have to agree.
        if (Encoding.UTF8.GetByteCount(text) != file.Length)
            throw new InvalidOperationException("the store is not plain UTF-8");
        int pos = 0;
        while (true)
        {
            // Relies on the layout: a key at an indent of exactly two spaces opens an entry and a
            // brace at the same indent closes it. Deeper members have more spaces and do not
            // match.
            int start = text.IndexOf("\n  \"", pos, StringComparison.Ordinal);
            if (start < 0)
                break;
            start += 1;
            int end = text.IndexOf("\n  }", start, StringComparison.Ordinal);
            // Steps past the line break, two spaces and the brace, making the end exclusive. A
            // comma after the brace stays outside the range.
            end += 4;
            int keyEnd = text.IndexOf("\": {", start, StringComparison.Ordinal);
            // For a file starting with a brace, a line break and "a": {, start is 2, the quotes
            // are at 4 and 6, and the slice 4..7 is "a" with its quotes. Parsing it as JSON undoes
            // escapes in the key.
            string key = System.Text.Json.JsonSerializer.Deserialize<string>(text[(start + 2)..(keyEnd + 1)])!;
            // Character positions become byte offsets by encoding the text before them, because
            // the damage is done on bytes.
            list.Add((key, (Encoding.UTF8.GetByteCount(text[..start]), Encoding.UTF8.GetByteCount(text[..end]))));
            pos = end;
        }
        return list;
    }

    /// <summary>
    /// Builds the cases in a fixed order, which matters because they share one generator: a new
    /// random case placed before others changes what those draw for the same seed. Touched answers
    /// true for an entry that need not survive; None therefore demands that all entries do.
    /// </summary>
    private static List<(string Name, byte[] Bytes, Func<(int Start, int End), bool> Touched)> Damages(
        byte[] o, List<(string Key, (int Start, int End) Range)> entries, GameRandom rng)
    {
        var list = new List<(string, byte[], Func<(int Start, int End), bool>)>();
        static bool None((int, int) _) => false;
        string text = Encoding.UTF8.GetString(o);
        byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        (int Start, int End) RangeOf(string key) => entries.First(e => e.Key == key).Range;
        Func<(int Start, int End), bool> Only(params string[] keys) => r => keys.Any(k => RangeOf(k) == r);
        // Overlap of half-open ranges. For an entry at 10..50, a hit on byte 49 touches it and a
        // hit on byte 50 does not. Damage that falls between entries touches none, so all must
        // survive it.
        Func<(int Start, int End), bool> Hits(int from, int to) => r => r.Start < to && from < r.End;

        // Cut off at 20 places.
        for (int i = 1; i <= 20; i++)
        {
            // The cuts fall at 1/21 to 20/21 of the length, never at either end; for 2,100 bytes
            // they are 100, 200 and so on to 2,000. An entry ending exactly at the cut is whole
            // and still expected.
            int cut = (int)((long)o.Length * i / 21);
            list.Add(($"cut off at byte {cut}", o[..cut], r => r.End > cut));
        }
        // One byte changed at 15 places (a bit flipped, as on a failing disk).
        for (int i = 0; i < 15; i++)
        {
            int at = rng.Range(0, o.Length);
            byte[] b = (byte[])o.Clone();
            // Flipping one bit of the eight always changes the byte.
            b[at] ^= (byte)(1 << rng.Range(0, 8));
            list.Add(($"bit flipped at byte {at}", b, Hits(at, at + 1)));
        }
        // 64 bytes zeroed at 8 places (a block lost).
        for (int i = 0; i < 8; i++)
        {
            // Needs a store longer than 64 bytes; the upper bound keeps the whole block inside the
            // file.
            int at = rng.Range(0, o.Length - 64);
            byte[] b = (byte[])o.Clone();
            Array.Clear(b, at, 64);
            list.Add(($"64 zero bytes at byte {at}", b, Hits(at, at + 64)));
        }
        // Garbage written over 16 bytes at 8 places.
        for (int i = 0; i < 8; i++)
        {
            int at = rng.Range(0, o.Length - 16);
            byte[] b = (byte[])o.Clone();
            for (int k = 0; k < 16; k++)
                b[at + k] = (byte)rng.Range(0, 256);
            list.Add(($"16 random bytes at byte {at}", b, Hits(at, at + 16)));
        }

        // The targets for damage inside one entry. First throws if the store has no entry of a
        // kind, and the float has to come from the played game, as RealStore adds none.
        string firstText = entries.First(e => text.Substring(e.Range.Start, e.Range.End - e.Range.Start).Contains("\"text\"", StringComparison.Ordinal)).Key;
        string firstInt = entries.First(e => text.Substring(e.Range.Start, e.Range.End - e.Range.Start).Contains("\"int\"", StringComparison.Ordinal)).Key;
        string firstFloat = entries.First(e => text.Substring(e.Range.Start, e.Range.End - e.Range.Start).Contains("\"float\"", StringComparison.Ordinal)).Key;
        string Entry(string key) => text.Substring(RangeOf(key).Start, RangeOf(key).End - RangeOf(key).Start);
        // Edits one entry by replacing its whole text, key included, so equal members in other
        // entries stay as they are. The text to find must occur in the entry, or the case comes
        // out undamaged.
        byte[] Swap(string key, string from, string to) => U(text.Replace(Entry(key), Entry(key).Replace(from, to)));

        // Encodings and hand edits: nothing is lost to these.
        list.Add(("a byte-order mark", [0xEF, 0xBB, 0xBF, .. o], None));
        list.Add(("UTF-16 little-endian", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)], None));
        list.Add(("UTF-16 big-endian", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)], None));
        list.Add(("UTF-16 without a mark", Encoding.Unicode.GetBytes(text), None));
        list.Add(("a comment at the top", U("// my save\n" + text), None));
        list.Add(("a block comment between entries", U(text.Replace("\n  },\n", "\n  }, /* edited */\n")), None));
        // The pattern adds a comma after the last member of each entry, and the second replacement
        // adds one after the last entry.
        list.Add(("trailing commas everywhere", U(System.Text.RegularExpressions.Regex.Replace(text, "(\\S)\n  }", "$1,\n  }").Replace("\n  }\n}", "\n  },\n}")), None));
        list.Add(("text after the end", U(text + "}} and more"), None));
        list.Add(("a second document after the first", U(text + text), None));
        list.Add(("4 KB of zero bytes after the end", [.. o, .. new byte[4096]], None));
        list.Add(("Windows line ends", U(text.Replace("\n", "\r\n")), None));
        list.Add(("all on one line", U(text.Replace("\n", "")), None));
        list.Add(("garbage before the document", U("\u0001\u0002garbage" + text), None));
        // Damage inside one entry.
        list.Add(("Latin-1 letter in a text", Splice(o, RangeOf(firstText), "\"value\": \"", [0xE8]), Only(firstText)));
        list.Add(("Latin-1 letter in a key", Splice(o, RangeOf(firstInt), "\"", [0xE8]), Only(firstInt)));
        list.Add(("lone surrogate escape in a text", Swap(firstText, "\"value\": \"", "\"value\": \"\\ud800"), Only(firstText)));
        list.Add(("lone surrogate escape in a key", U(text.Replace("\"" + firstInt + "\": {", "\"\\udc00" + firstInt + "\": {")), Only(firstInt)));
        // The old number moves to a member named "was", so the NaN is the one thing wrong with the
        // entry.
        list.Add(("a bare NaN", Swap(firstFloat, "\"value\": ", "\"value\": NaN, \"was\": "), Only(firstFloat)));
        // The digits go in front of the old ones: a stored 1 becomes 99999999991, far above
        // 2147483647.
        list.Add(("an int beyond 32 bits", Swap(firstInt, "\"value\": ", "\"value\": 9999999999"), Only(firstInt)));
        list.Add(("a text where a number belongs", Swap(firstInt, "\"value\": ", "\"value\": \"0\", \"was\": "), Only(firstInt)));
        list.Add(("a type this version does not know", Swap(firstInt, "\"type\": \"int\"", "\"type\": \"int64\""), Only(firstInt)));
        list.Add(("a value nested 100,000 deep", Swap(firstInt, "\"value\": ", "\"value\": " + new string('[', 100_000) + new string(']', 100_000) + ", \"was\": "), Only(firstInt)));
        list.Add(("a value nested deep, never closed", Swap(firstInt, "\"value\": ", "\"value\": " + new string('{', 50_000)), Only(firstInt)));
        list.Add(("a closing quote lost", Swap(firstText, "\"type\": \"text\"", "\"type\": \"text"), Only(firstText)));
        list.Add(("a brace lost at an entry's end", U(text.Replace(Entry(firstInt), Entry(firstInt)[..^1])), Only(firstInt)));
        // No entry is expected back from this case and the two after it; what they test is a clean
        // start and the copy kept aside.
        list.Add(("an empty file", [], r => true));
        list.Add(("a file of 4 KB of zero bytes", new byte[4096], r => true));
        list.Add(("a JSON array of the entries", U("[" + text[1..^2] + "]\n"), r => true));
        // The extra entry comes first with -1, and None still demands the reference value, so the
        // later of the two has to win.
        list.Add(("a key written twice", U("{\n  \"" + firstInt + "\": {\"type\": \"int\", \"value\": -1}," + text[1..]), None));
        return list;
    }

    /// <summary>Bytes inserted after the first <paramref name="after"/> inside one entry's range.</summary>
    private static byte[] Splice(byte[] o, (int Start, int End) range, string after, byte[] insert)
    {
        int at = o.AsSpan(range.Start, range.End - range.Start).IndexOf(Encoding.UTF8.GetBytes(after));
        if (at < 0)
            throw new InvalidOperationException($"no \"{after}\" in the entry");
        // With a range starting at 100 and the 10-byte marker found 20 bytes in, the insert goes
        // at byte 130, straight after the marker.
        int cut = range.Start + at + Encoding.UTF8.GetByteCount(after);
        return [.. o[..cut], .. insert, .. o[cut..]];
    }
}
