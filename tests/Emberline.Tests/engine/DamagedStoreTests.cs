using System.Text;
using Emberline.Engine;
using Emberline.Game.Scene;

namespace Emberline.Tests.Engine;

/// <summary>
/// Store files damaged the ways files get damaged: each one starts the game cleanly, every entry that
/// survived the damage is read, and the file as it was is kept aside before any save can replace it.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberline-damaged-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_folder, "store.json");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // A small store in the form the game writes it.
    private const string Good = """
        {
          "Colore": {
            "type": "text",
            "value": "Green"
          },
          "Punteggi0": {
            "type": "float",
            "value": 42,
            "bits": "42280000"
          },
          "Punteggi4": {
            "type": "float",
            "value": 17,
            "bits": "41880000"
          },
          "accumulaExp": {
            "type": "int",
            "value": 640
          },
          "selezioneLivello": {
            "type": "int",
            "value": 2
          }
        }

        """;

    private static readonly Dictionary<string, Action<IStore>> Checks = new()
    {
        ["Colore"] = s => Assert.Equal("Green", s.GetString("Colore")),
        ["Punteggi0"] = s => Assert.Equal(42f, s.GetFloat("Punteggi0")),
        ["Punteggi4"] = s => Assert.Equal(17f, s.GetFloat("Punteggi4")),
        ["accumulaExp"] = s => Assert.Equal(640, s.GetInt("accumulaExp")),
        ["selezioneLivello"] = s => Assert.Equal(2, s.GetInt("selezioneLivello")),
    };

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static readonly UTF32Encoding Utf32Be = new(bigEndian: true, byteOrderMark: true);

    private static byte[] Replace(string s, string from, string to)
    {
        Assert.Contains(from, s);
        return Utf8(s.Replace(from, to));
    }

    private static byte[] ReplaceBytes(string s, string from, byte[] to)
    {
        int at = s.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0);
        return [.. Utf8(s[..at]), .. to, .. Utf8(s[(at + from.Length)..])];
    }

    /// <summary>Each damage, and the keys it leaves unreadable (every other key is intact and must be read).</summary>
    private static readonly Dictionary<string, (Func<byte[]> Make, string[] Lost)> Damages = new()
    {
        // Text that is no text: one entry's text, or its key, in Latin-1 or as half a surrogate pair.
        ["latin-1 e-grave in a text value"] = (() => ReplaceBytes(Good, "\"Green\"", [(byte)'"', (byte)'G', 0xE8, (byte)'"']), ["Colore"]),
        ["latin-1 e-grave in a key"] = (() => ReplaceBytes(Good, "\"Punteggi4\"", [(byte)'"', (byte)'P', 0xE8, (byte)'"']), ["Punteggi4"]),
        ["lone high surrogate escape in a text"] = (() => Replace(Good, "\"Green\"", "\"Gr\\ud800een\""), ["Colore"]),
        ["lone low surrogate escape in a key"] = (() => Replace(Good, "\"accumulaExp\"", "\"\\udc00accumulaExp\""), ["accumulaExp"]),
        // Things a hand edit or another tool leaves: nothing is lost to them.
        ["byte-order mark"] = (() => [0xEF, 0xBB, 0xBF, .. Utf8(Good)], []),
        ["UTF-16 little-endian with its mark"] = (() => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Good)], []),
        ["UTF-16 big-endian with its mark"] = (() => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(Good)], []),
        ["UTF-16 without a mark"] = (() => Encoding.Unicode.GetBytes(Good), []),
        ["UTF-32 little-endian with its mark"] = (() => [.. Encoding.UTF32.GetPreamble(), .. Encoding.UTF32.GetBytes(Good)], []),
        ["UTF-32 big-endian with its mark"] = (() => [.. Utf32Be.GetPreamble(), .. Utf32Be.GetBytes(Good)], []),
        ["UTF-32 without a mark"] = (() => Encoding.UTF32.GetBytes(Good), []),
        ["a member this game does not write inside an entry"] = (() => Replace(Good, "\"value\": 640", "\"value\": 640,\n    \"note\": \"mine\""), []),
        // A known key under another type than the game's: read as it stands; when the game writes it
        // under its own type, the old value is kept in the copy aside.
        ["a known key stored as a text"] = (() => Replace(Good, "  \"accumulaExp\"", "  \"Punteggi16\": {\"type\": \"text\", \"value\": \"500\"},\n  \"accumulaExp\""), []),
        // Intact entries, then far more than a store holds: the start is read, the whole file kept aside.
        ["a valid start and then too long"] = (() => Replace(Good, "  }\n}", "  },\n  \"padding\": {\"type\": \"text\", \"value\": \"" + new string('x', FileStore.MaxReadBytes) + "\"}\n}"), []),
        ["bare NaN as a float"] = (() => Replace(Good, "\"value\": 42,\n    \"bits\": \"42280000\"", "\"value\": NaN"), ["Punteggi0"]), // read, as NaN
        ["trailing commas"] = (() => Replace(Replace(Good, "\"value\": 640", "\"value\": 640,").AsString(), "  }\n}", "  },\n}"), []),
        ["comments"] = (() => Replace(Good, "{\n  \"Colore\"", "{\n  // hand edited\n  /* best scores below */\n  \"Colore\""), []),
        ["text after the end"] = (() => Utf8(Good + "}}garbage\"x\": 1"), []),
        ["zero bytes after the end"] = (() => [.. Utf8(Good), .. new byte[512]], []),
        // Damage inside the document: the entry hit is lost, the reader picks up at the next one.
        ["one value nested ten thousand deep"] = (() => Replace(Good, "\"value\": 640", "\"value\": " + new string('[', 10_000) + new string(']', 10_000)), ["accumulaExp"]),
        ["one value nested deep and never closed"] = (() => Replace(Good, "\"value\": 640", "\"value\": " + new string('[', 10_000)), ["accumulaExp", "selezioneLivello"]),
        ["cut off inside the fourth entry"] = (() => Utf8(Good[..Good.IndexOf("640", StringComparison.Ordinal)]), ["accumulaExp", "selezioneLivello"]),
        ["cut off after the last entry"] = (() => Utf8(Good[..Good.LastIndexOf('}')]), []),
        ["a colon turned into a semicolon"] = (() => Replace(Good, "\"Punteggi4\": {", "\"Punteggi4\"; {"), ["Punteggi4"]),
        ["zero bytes inside a text"] = (() => ReplaceBytes(Good, "\"Green\"", [(byte)'"', (byte)'G', 0, 0, 0, (byte)'"']), ["Colore"]),
        ["a closing quote lost"] = (() => Replace(Good, "\"Green\"", "\"Green"), ["Colore"]),
        ["a brace lost between entries"] = (() => Replace(Good, "\"bits\": \"41880000\"\n  },", "\"bits\": \"41880000\"\n  ,"), ["Punteggi4"]),
        ["a stray byte between entries"] = (() => Replace(Good, "  },\n  \"accumulaExp\"", "  },\u0001\n  \"accumulaExp\""), []),
        ["garbage before the document"] = (() => Utf8("\u0000\u0000PK" + Good), []),
        ["a key written twice"] = (() => Replace(Good, "\"selezioneLivello\": {\n    \"type\": \"int\",\n    \"value\": 2",
            "\"selezioneLivello\": {\"type\": \"int\", \"value\": 0},\n  \"selezioneLivello\": {\n    \"type\": \"int\",\n    \"value\": 2"), []),
        // Entries of a shape this version cannot hold: skipped, and kept in the copy aside.
        ["an int beyond 32 bits"] = (() => Replace(Good, "\"value\": 640", "\"value\": 6400000000"), ["accumulaExp"]),
        ["a text where a number belongs"] = (() => Replace(Good, "\"value\": 640", "\"value\": \"640\""), ["accumulaExp"]),
        ["a type this version does not know"] = (() => Replace(Good, "\"type\": \"int\",\n    \"value\": 640", "\"type\": \"long\",\n    \"value\": 640"), ["accumulaExp"]),
    };

    public static TheoryData<string> DamageNames => new(Damages.Keys);

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void Damaged_store_starts_cleanly_keeps_every_intact_entry_and_keeps_the_original_aside(string damage)
    {
        var (make, lost) = Damages[damage];
        byte[] original = make();
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(StorePath, original);

        var store = new FileStore(StorePath, clock: () => new DateTime(2026, 12, 24, 17, 0, 0));
        var game = SampleScene.StartHeadless(new HeadlessOptions { Store = store, QuickStart = true });
        game.Step(240);
        Assert.False(game.Log.HasErrors, $"{damage}: the game should start cleanly:\n" + string.Join("\n", game.Log.Lines));

        foreach (var (key, check) in Checks)
        {
            if (lost.Contains(key))
                continue;
            Assert.True(store.HasKey(key), $"{damage}: the intact entry \"{key}\" was lost; store said: {string.Join(" | ", store.Messages)}");
            if (key != "Punteggi4") // the run's start may count a food by then; its presence is what matters
                check(store);
        }
        string[] asides = Directory.GetFiles(_folder, "store.json.broken-*");
        Assert.True(asides.Length == 1, $"{damage}: the file as it was should be kept aside once, found {asides.Length}");
        Assert.Equal(original, File.ReadAllBytes(asides[0]));
        Assert.Contains(store.Messages, m => m.Contains(asides[0], StringComparison.Ordinal));

        // The first save writes a clean file that reads back without a word.
        game.Shutdown();
        var again = new FileStore(StorePath);
        Assert.Empty(again.Messages);
        foreach (var key in Checks.Keys.Except(lost))
            Assert.True(again.HasKey(key), $"{damage}: \"{key}\" should be in the saved file");
    }

    [Fact]
    public void A_clean_file_is_read_without_a_word_and_left_where_it_is()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StorePath, Good);
        var store = new FileStore(StorePath);
        Assert.Empty(store.Messages);
        Assert.Equal(5, store.Snapshot.Count);
        Assert.Empty(Directory.GetFiles(_folder, "store.json.broken-*"));
    }
}

internal static class ByteText
{
    public static string AsString(this byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
