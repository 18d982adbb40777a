/*
 * Tests the key and value store in its two forms, in memory and in a JSON file. Each entry keeps
 * its type, and a write counts as a change only if the type or the bits differ. A file store reads
 * its file in the constructor, marks itself dirty on a change and saves on Flush, at the end of a
 * runtime's frame, or at Close and Shutdown. A save writes a temp file and renames it over the old
 * one. Most file tests therefore write, save and open a second store on the same path, to see what
 * reached the disk.
 */
using System.Text;
using Emberline.Engine;

namespace Emberline.Tests.Engine;

public class MemoryStoreTests
{
    [Fact]
    public void Each_type_reads_back_what_was_written_and_other_types_read_zero_or_empty()
    {
        var store = new MemoryStore();
        store.SetInt("selezioneLivello", 3);
        store.SetFloat("Punteggi4", 12.5f);
        store.SetString("Colore", "Green");

        Assert.Equal(3, store.GetInt("selezioneLivello"));
        Assert.Equal(12.5f, store.GetFloat("Punteggi4"));
        Assert.Equal("Green", store.GetString("Colore"));

        // Read under another type than written: 0, 0 or the empty text, and the key still exists.
        Assert.Equal(0f, store.GetFloat("selezioneLivello"));
        Assert.Equal("", store.GetString("selezioneLivello"));
        Assert.Equal(0, store.GetInt("Punteggi4"));
        Assert.Equal(0, store.GetInt("Colore"));
        Assert.Equal(0f, store.GetFloat("Colore"));
        Assert.True(store.HasKey("selezioneLivello") && store.HasKey("Punteggi4") && store.HasKey("Colore"), "has-key is true for every type");

        // A missing key reads as nothing and is not created by reading.
        Assert.False(store.HasKey("Elemento"));
        Assert.Equal(0, store.GetInt("Elemento"));
        Assert.Equal(0f, store.GetFloat("Elemento"));
        Assert.Equal("", store.GetString("Elemento"));
        Assert.False(store.HasKey("Elemento"));
    }

    [Fact]
    public void Writing_under_a_new_type_replaces_the_value_and_an_unchanged_write_is_not_a_change()
    {
        var store = new MemoryStore();
        store.SetInt("Blue", 0);
        // Flush clears Dirty, so the next check shows the effect of the second write alone.
        store.Flush();
        store.SetInt("Blue", 0);
        Assert.False(store.Dirty, "writing the same int again is not a change");
        store.SetFloat("Blue", 0f);
        Assert.True(store.Dirty, "the same number under another type is a change");
        Assert.Equal(0, store.GetInt("Blue"));
        store.Flush();
        // In C# -0f == 0f is true, so a store that compared values with == would drop this write.
        store.SetFloat("Blue", -0f);
        Assert.True(store.Dirty, "-0 differs from 0 in its bits and must be kept");
    }
}

/// <summary>Round trips through a fresh temporary folder, removed afterwards.</summary>
public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a folder name of its
    /// own. The folder is not created here: a test that puts something in it beforehand has to make
    /// it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberline-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lies one folder below _folder, so a test can leave "emberline" missing for the store to
    /// create, or put a file in its place to make saves fail.
    /// </summary>
    private string StorePath => Path.Combine(_folder, "emberline", "store.json");
    /// <summary>
    /// Handed to the store as its clock, so that the names of files kept aside can be written out
    /// in full.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 0, 15, 0);

    /// <summary>
    /// Runs after each test, passed or failed. Directory.Delete throws on a missing folder, and the
    /// tests of the default path do not make one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Puts text on disk without going through a store. The parent is made first because
    /// File.WriteAllText does not create folders.
    /// </summary>
    private void WriteFile(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, text);
    }

    [Fact]
    public void Values_round_trip_bit_exactly_through_the_file()
    {
        // Values that a plain decimal number cannot carry or could blur: the sign of zero, the
        // sign and payload of a NaN, the infinities, and the ends of the range.
        var floats = new Dictionary<string, float>
        {
            ["tenth"] = 0.1f,
            ["negZero"] = -0f,
            ["nan"] = float.NaN,
            ["nanPayload"] = BitConverter.UInt32BitsToSingle(0x7FC00001),
            ["negNan"] = BitConverter.UInt32BitsToSingle(0xFFC00000),
            ["inf"] = float.PositiveInfinity,
            ["negInf"] = float.NegativeInfinity,
            ["tiny"] = float.Epsilon,
            ["max"] = float.MaxValue,
            ["third"] = 1f / 3f,
        };
        using (var store = new FileStore(StorePath))
        {
            foreach (var (k, v) in floats)
                store.SetFloat(k, v);
            store.SetInt("min", int.MinValue);
            store.SetInt("max int", int.MaxValue);
            store.SetString("Colore", "Verde \"chiaro\"\nè già");
            store.SetString("empty", "");
            store.Flush();
            Assert.False(store.Dirty);
        }

        var back = new FileStore(StorePath);
        Assert.Empty(back.Messages);
        foreach (var (k, v) in floats)
        {
            // Compares bits because NaN does not equal itself and -0 equals 0, so Assert.Equal on
            // floats would not prove what is claimed here.
            Assert.True(BitConverter.SingleToUInt32Bits(back.GetFloat(k)) == BitConverter.SingleToUInt32Bits(v),
                $"float \"{k}\": expected bits {BitConverter.SingleToUInt32Bits(v):X8}, read {BitConverter.SingleToUInt32Bits(back.GetFloat(k)):X8}");
        }
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(int.MaxValue, back.GetInt("max int"));
        Assert.Equal("Verde \"chiaro\"\nè già", back.GetString("Colore"));
        Assert.True(back.HasKey("empty"));
        // The type survives the file as well: an entry saved as float still reads as 0 when asked
        // for as int.
        Assert.Equal(0, back.GetInt("tenth"));
        // Ten floats, two ints and two strings.
        Assert.Equal(14, back.Snapshot.Count);
        Assert.False(File.Exists(back.TempPath), "no temp file may stay behind after a good write");
    }

    [Fact]
    public void Hand_written_floats_without_bits_are_read_from_their_decimal_or_name()
    {
        // JSON has no number for NaN or the infinities, so those two are given by name as strings.
        // With no "bits" member, the value alone decides.
        WriteFile("""
            {"a": {"type": "float", "value": 2.5},
             "b": {"type": "float", "value": "NaN"},
             "c": {"type": "float", "value": "-Infinity"},
             "d": {"type": "float", "value": 1e3}}
            """);
        var store = new FileStore(StorePath);
        Assert.Empty(store.Messages);
        Assert.Equal(2.5f, store.GetFloat("a"));
        Assert.True(float.IsNaN(store.GetFloat("b")));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("c"));
        Assert.Equal(1000f, store.GetFloat("d"));
    }

    [Fact]
    public void Runtime_flushes_the_store_at_the_end_of_a_frame_that_changed_it_and_only_then()
    {
        var store = new FileStore(StorePath);
        var rt = new Runtime(new RuntimeOptions { Store = store });
        rt.Scene.Create("Writer").Add(new Act
        {
            onUpdate = a =>
            {
                // FrameCount reads 3 during the third step, so the two steps before it leave the
                // store unchanged.
                if (a.Rt.FrameCount == 3)
                    a.Rt.Store.SetInt("Elemento", 4);
            },
        });

        rt.Step(2);
        Assert.False(File.Exists(StorePath), "nothing changed, so nothing is written");
        rt.Step();
        Assert.Equal(4, new FileStore(StorePath).GetInt("Elemento"));
        var written = File.GetLastWriteTimeUtc(StorePath);
        // Set back by an hour so that a rewrite would show clearly, even one that follows the
        // first save within the resolution of file times.
        File.SetLastWriteTimeUtc(StorePath, written.AddHours(-1));
        rt.Step(3);
        Assert.True(File.GetLastWriteTimeUtc(StorePath) == written.AddHours(-1), "frames that change nothing must not rewrite the file");
    }

    [Fact]
    public void Crash_between_writing_the_temp_file_and_the_rename_leaves_the_old_file_whole()
    {
        var store = new FileStore(StorePath);
        store.SetFloat("Punteggi0", 150f);
        store.SetString("Colore", "Red");
        store.Flush();
        byte[] before = File.ReadAllBytes(StorePath);

        store.SetFloat("Punteggi0", 999f);
        store.SetInt("new", 1);
        // The hook runs when the temp file is complete and the old file is still in place;
        // throwing there stands in for a process that dies at that moment.
        store.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Flush);

        Assert.True(File.Exists(store.TempPath), "the crash leaves the new document in the temp file");
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // A new store reads the file at the store path and takes nothing from the temp file beside
        // it: 150 and not 999, and no "new" key.
        var relaunched = new FileStore(StorePath);
        Assert.Empty(relaunched.Messages);
        Assert.Equal(150f, relaunched.GetFloat("Punteggi0"));
        Assert.Equal("Red", relaunched.GetString("Colore"));
        Assert.False(relaunched.HasKey("new"));

        // The next good write replaces both the file and the stale temp file.
        relaunched.SetInt("after", 2);
        relaunched.Flush();
        Assert.False(File.Exists(relaunched.TempPath));
        Assert.Equal(2, new FileStore(StorePath).GetInt("after"));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws can only be met by the hook and not by some real
    /// input or output error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Theory]
    // Contents that cannot be a store: each is moved aside and the game starts empty.
    [InlineData("{ \"Punteggi0\": {\"type\": \"float\", \"value\": 3", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[1, 2, 3]", "does not hold a JSON object")]
    [InlineData("\"just text\"", "does not hold a JSON object")]
    public void Malformed_file_is_moved_aside_with_a_timestamp_and_reported_once(string contents, string problem)
    {
        WriteFile(contents);

        var store = new FileStore(StorePath, clock: () => Stamp);
        // The store has read and moved the file in its constructor, before there was a log. Its
        // message reaches the log through the runtime made with it.
        var rt = new Runtime(new RuntimeOptions { Store = store });

        string aside = StorePath + ".broken-20261223-001500";
        Assert.True(File.Exists(aside), $"expected the broken file kept at \"{aside}\"");
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.False(File.Exists(StorePath));
        Assert.Empty(store.Snapshot);
        string line = Assert.Single(rt.Log.Lines);
        Assert.Contains(problem, line);
        Assert.Contains(aside, line);
        Assert.Contains("empty store", line);

        // Play goes on and saves into a fresh file; the broken one is left alone.
        store.SetInt("Elemento", 1);
        store.Flush();
        Assert.Equal(1, new FileStore(StorePath).GetInt("Elemento"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Fact]
    public void Second_broken_file_in_the_same_second_gets_its_own_name()
    {
        WriteFile("{");
        _ = new FileStore(StorePath, clock: () => Stamp);
        WriteFile("[");
        // The fixed clock gives both files the same timestamp. The second takes the suffix -2, so
        // the first one kept aside is not overwritten.
        var second = new FileStore(StorePath, clock: () => Stamp);
        Assert.Equal("{", File.ReadAllText(StorePath + ".broken-20261223-001500"));
        Assert.Equal("[", File.ReadAllText(StorePath + ".broken-20261223-001500-2"));
        Assert.Contains(".broken-20261223-001500-2", Assert.Single(second.Messages));
    }

    [Fact]
    public void Values_of_the_wrong_json_type_are_skipped_one_line_each_the_rest_kept_and_the_file_copied_aside()
    {
        // Three entries are good: selezioneLivello, Punteggi4 and Colore. The others fail for
        // different reasons: 1.5 is not whole, 3000000000 is above the int maximum of 2147483647,
        // "plain" is no object, "untyped" names no type, "odd" names an unknown one, and Punteggi6
        // is refused for its unreadable bits although its value is a number.
        WriteFile("""
            {
              "selezioneLivello": {"type": "int", "value": 2},
              "selezioneAudio": {"type": "int", "value": "off"},
              "Punteggi4": {"type": "float", "value": 17, "bits": "41880000"},
              "Punteggi5": {"type": "float", "value": true},
              "Punteggi6": {"type": "float", "value": 1, "bits": "xyz"},
              "Colore": {"type": "text", "value": "Blue"},
              "Red": {"type": "text", "value": 0},
              "Elemento": {"type": "int", "value": 1.5},
              "livelloPg": {"type": "int", "value": 3000000000},
              "plain": 5,
              "untyped": {"value": 1},
              "odd": {"type": "colour", "value": 1}
            }
            """);

        // Taken before the store opens the file, as the reference for the copy kept aside.
        byte[] original = File.ReadAllBytes(StorePath);
        var store = new FileStore(StorePath, clock: () => Stamp);

        Assert.Equal(2, store.GetInt("selezioneLivello"));
        Assert.Equal(17f, store.GetFloat("Punteggi4"));
        Assert.Equal("Blue", store.GetString("Colore"));
        var skipped = new[] { "selezioneAudio", "Punteggi5", "Punteggi6", "Red", "Elemento", "livelloPg", "plain", "untyped", "odd" };
        foreach (var key in skipped)
        {
            Assert.False(store.HasKey(key), $"\"{key}\" holds a value of the wrong JSON type and must be skipped");
            Assert.Single(store.Messages, m => m.Contains($"\"{key}\""));
        }
        Assert.Equal(3, store.Snapshot.Count);
        Assert.True(File.Exists(StorePath), "a file with a few bad values is not moved aside");

        // The next save drops what was skipped, so the file as it was is copied aside first and the
        // summary says where.
        string aside = StorePath + ".broken-20261223-001500";
        Assert.Equal(original, File.ReadAllBytes(aside));
        string summary = Assert.Single(store.Messages, m => m.Contains(aside, StringComparison.Ordinal));
        Assert.Contains("9 entries that could not be read", summary, StringComparison.Ordinal);
        // Nine lines for the skipped entries and one summary, ten in all.
        Assert.Equal(skipped.Length + 1, store.Messages.Count);
        store.SetInt("Elemento", 1);
        store.Flush();
        // The save has rewritten the store file by now; the copy must still hold the bytes from
        // before the store was opened.
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Failed_save_is_reported_once_keeps_the_values_and_is_retried_after_the_next_change()
    {
        // The folder the store wants is a file: every save fails.
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "emberline");
        File.WriteAllText(blocker, "not a folder");
        var store = new FileStore(StorePath);
        var rt = new Runtime(new RuntimeOptions { Store = store });
        store.SetInt("Elemento", 3);

        // The change stays pending over all three frames, yet the log may hold only one line about
        // it.
        rt.Step(3);

        Assert.Equal(3, store.GetInt("Elemento"));
        Assert.True(store.Dirty, "an unsaved change stays pending");
        string line = Assert.Single(rt.Log.Lines);
        Assert.Contains("could not save", line);

        File.Delete(blocker);
        // With the folder free, one changed value and one frame are enough for the save to go
        // through.
        store.SetInt("Elemento", 4);
        rt.Step();
        Assert.False(store.Dirty);
        Assert.Equal(4, new FileStore(StorePath).GetInt("Elemento"));
    }

    [Fact]
    public void Background_writes_save_every_change_without_allocating_in_the_frame()
    {
        var store = new FileStore(StorePath) { BackgroundWrites = true };
        var rt = new Runtime(new RuntimeOptions { Store = store });
        // Warm-up: what background saving sets up for its first writes is paid for before the
        // count starts.
        for (int i = 0; i < 20; i++)
        {
            store.SetFloat("Punteggi16", i);
            rt.Step();
        }
        // This counter covers the calling thread only, so what the writer thread allocates is left
        // out. The claim is about the frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 220; i++)
        {
            store.SetFloat("Punteggi16", i);
            rt.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Comes after the count is taken and before the file is read: the writer may still be
        // behind, and the last value, 219, has to be on disk.
        rt.Shutdown();

        // Anything allocated per save would add up to kilobytes over 200 saves; the runtime's own
        // one-off costs (a lock growing up the first time the writer holds it) stay far below.
        Assert.True(allocated < 1024, $"200 saves allocated {allocated} bytes on the frame thread");
        Assert.False(store.Dirty);
        Assert.Equal(219f, new FileStore(StorePath).GetFloat("Punteggi16"));
        Assert.False(File.Exists(store.TempPath), "the writer leaves no temp file behind");
    }

    [Fact]
    public void Background_write_failure_reaches_the_log_once_and_exit_retries()
    {
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "emberline");
        File.WriteAllText(blocker, "not a folder");
        var store = new FileStore(StorePath) { BackgroundWrites = true };
        var rt = new Runtime(new RuntimeOptions { Store = store });
        store.SetInt("Elemento", 3);
        rt.Step();
        // Waits for the writer, so the outcome of the save is known before the log and Dirty are
        // read.
        store.Close();

        string line = Assert.Single(rt.Log.Lines);
        Assert.Contains("could not save", line);
        Assert.True(store.Dirty, "the unsaved value stays pending");

        File.Delete(blocker);
        // No value is set between the failure and this call, so the exit itself has to try the
        // pending one again.
        rt.Shutdown();
        Assert.Equal(3, new FileStore(StorePath).GetInt("Elemento"));
    }

    /// <summary>
    /// The same three saves, failing, good and failing, run once in the frame and once on the
    /// writer thread; both ways must report alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_failing_again_after_a_successful_save_is_reported_again(bool background)
    {
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "emberline");
        File.WriteAllText(blocker, "not a folder");
        var store = new FileStore(StorePath) { BackgroundWrites = background };
        var rt = new Runtime(new RuntimeOptions { Store = store });
        store.SetInt("Elemento", 1);
        rt.Step();
        store.Close(); // waits for the writer, if any
        Assert.Equal(StoreStatus.Failed, store.Status);

        File.Delete(blocker);
        store.SetInt("Elemento", 2);
        rt.Step();
        store.Close();
        Assert.Equal(2, new FileStore(StorePath).GetInt("Elemento"));
        // Saving is the state of a store that can save, not of a write in progress: Close has
        // already returned.
        Assert.Equal(StoreStatus.Saving, store.Status);

        // A folder where the temp file goes: the next save fails again.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("Elemento", 3);
        rt.Step();
        store.Close();

        Assert.Equal(StoreStatus.Failed, store.Status);
        // One report for the first failure and one for the third save. Were the good save in
        // between not to reset what has been told, only one line would be there.
        int reports = rt.Log.Lines.Count(l => l.Contains("could not save"));
        Assert.True(reports == 2, $"each failure after a good save is told (background {background}); log: {string.Join(" | ", rt.Log.Lines)}");
    }

    [Fact]
    public void Shutdown_writes_what_is_pending_at_exit()
    {
        var store = new FileStore(StorePath);
        var rt = new Runtime(new RuntimeOptions { Store = store });
        rt.Step();
        // Written outside a frame (a host's last act): only the exit flush can save it.
        store.SetString("Colore", "White");
        rt.Shutdown();
        Assert.Equal("White", new FileStore(StorePath).GetString("Colore"));
    }

    [Theory]
    // (XDG_DATA_HOME, HOME, expected path)
    [InlineData("/data/xdg", "/home/ada", "/data/xdg/emberline/store.json")]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/emberline/store.json")]
    [InlineData("", "/home/ada", "/home/ada/.local/share/emberline/store.json")]
    [InlineData("relative/dir", "/home/ada", "/home/ada/.local/share/emberline/store.json")]
    public void Default_path_follows_xdg_data_home_else_the_home_folder(string? xdg, string home, string expected)
    {
        // The environment is passed in as a function, so the test neither depends on the real
        // variables nor changes them. An empty or relative XDG_DATA_HOME counts as not set.
        string path = FileStore.DefaultPath(name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        });
        Assert.Equal(expected, path);
    }

    [Theory]
    // HOME, the account database's home, then the store path (null: none can be found)
    [InlineData(null, "/home/ada", "/home/ada/.local/share/emberline/store.json")]
    [InlineData("", "/home/ada", "/home/ada/.local/share/emberline/store.json")]
    [InlineData("relative", "/home/ada", "/home/ada/.local/share/emberline/store.json")]
    [InlineData(null, null, null)]
    [InlineData(null, "", null)]
    [InlineData(null, "relative/home", null)]
    public void With_no_home_in_the_environment_the_accounts_home_is_used_and_never_the_current_folder(string? home, string? account, string? expected)
    {
        // The second function stands for the account database. It decides in these cases because
        // HOME is missing, empty or relative; an account home that is empty or relative is turned
        // down as well.
        string? path = FileStore.DefaultPathOrNull(name => name == "HOME" ? home : null, () => account);
        Assert.Equal(expected, path);
        // For the same inputs, one method answers null and the other throws, so a caller of
        // DefaultPath is not handed a path it would have to check.
        if (expected is null)
            Assert.Throws<InvalidOperationException>(() => FileStore.DefaultPath(name => name == "HOME" ? home : null, () => account));
    }

    [Fact]
    public void The_accounts_home_is_the_one_the_account_database_names()
    {
        // The colon after the name keeps "ada" from matching the line of "adam".
        string? line = File.ReadAllLines("/etc/passwd").FirstOrDefault(l => l.StartsWith(Environment.UserName + ":", StringComparison.Ordinal));
        if (line is null)
            return; // an account from elsewhere (a directory service): nothing here to compare with
        // The fields of a passwd line are name, password, user id, group id, comment, home and
        // shell, so index 5 is the home folder.
        Assert.Equal(line.Split(':')[5], HomeFolder.AccountHome());
    }

    [Fact]
    public void File_is_a_json_object_of_typed_entries()
    {
        var store = new FileStore(StorePath);
        store.SetInt("i", 5);
        store.SetFloat("f", 0.1f);
        store.SetString("t", "x");
        store.Flush();
        // Parsed with the platform's own JSON reader and not with a store, so the format is pinned
        // down even if the store's writing and reading were to change together.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(StorePath, Encoding.UTF8));
        var root = doc.RootElement;
        Assert.Equal("int", root.GetProperty("i").GetProperty("type").GetString());
        Assert.Equal(5, root.GetProperty("i").GetProperty("value").GetInt32());
        Assert.Equal("float", root.GetProperty("f").GetProperty("type").GetString());
        // The raw text shows the shortest decimal, 0.1, where the float widened to a double would
        // print as 0.10000000149011612.
        Assert.Equal("0.1", root.GetProperty("f").GetProperty("value").GetRawText());
        // The exact bit pattern of 0.1f in hex, kept beside the decimal so that reading it back
        // needs no rounding.
        Assert.Equal("3DCCCCCD", root.GetProperty("f").GetProperty("bits").GetString());
        Assert.Equal("text", root.GetProperty("t").GetProperty("type").GetString());
        Assert.Equal("x", root.GetProperty("t").GetProperty("value").GetString());
    }

    [Fact]
    public void A_link_at_the_store_path_is_followed_and_stays_a_link()
    {
        Directory.CreateDirectory(_folder);
        string target = Path.Combine(_folder, "real-store.json");
        string link = Path.Combine(_folder, "store-link.json");
        var first = new FileStore(target);
        first.SetInt("Elemento", 2);
        first.Flush();
        File.CreateSymbolicLink(link, target);

        var store = new FileStore(link);
        Assert.Equal(2, store.GetInt("Elemento"));
        store.SetInt("Elemento", 3);
        store.Flush();

        // LinkTarget is null for an ordinary file. A rename onto the link's own path would have
        // replaced the link, so the save has to go to the file it points to.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(3, new FileStore(target).GetInt("Elemento"));
    }

    [Fact]
    public void A_named_pipe_at_the_store_path_is_refused_without_waiting_on_it()
    {
        Directory.CreateDirectory(_folder);
        string pipe = Path.Combine(_folder, "pipe.json");
        // .NET has no call that makes a named pipe at a chosen path, so the mkfifo command does
        // it; waiting for its exit makes sure that the pipe exists.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe))
            mk.WaitForExit();
        Assert.True(File.Exists(pipe), "mkfifo should have made the pipe");

        Assert.Contains("named pipe", FileStore.CheckPath(pipe), StringComparison.Ordinal);
        var store = new FileStore(pipe); // would wait for a writer for ever if it opened the pipe
        Assert.Contains("named pipe", Assert.Single(store.Messages), StringComparison.Ordinal);
        store.SetInt("Elemento", 1);
        // Flush does not throw here. The refusal shows in Unsaved and in the ReadOnly status,
        // while the value stays in memory.
        store.Flush();
        Assert.True(store.Unsaved, "nothing is written through a pipe");
        Assert.Equal(StoreStatus.ReadOnly, store.Status);
    }

    [Fact]
    public void A_second_game_on_the_same_store_reads_it_but_saves_nothing_while_the_first_runs()
    {
        // An exclusive store takes a lock beside the file and holds it until it is disposed, which
        // is what makes the second one below a reader only.
        var first = new FileStore(StorePath, exclusive: true);
        first.SetInt("Elemento", 5);
        first.Flush();

        var second = new FileStore(StorePath, exclusive: true);
        Assert.Equal(5, second.GetInt("Elemento"));
        Assert.Contains("another Emberline", Assert.Single(second.Messages), StringComparison.Ordinal);
        second.SetInt("Elemento", 9);
        // Close would normally write what is pending. Without the lock the 9 is kept from the
        // file, and the first store goes on saving as before.
        second.Close();
        Assert.True(second.Unsaved);
        Assert.Equal(StoreStatus.Locked, second.Status);
        Assert.Equal(StoreStatus.Saving, first.Status);
        // Opened without asking for exclusive use, so it can read the file while the first store
        // holds the lock.
        Assert.Equal(5, new FileStore(StorePath).GetInt("Elemento"));

        Assert.True(File.Exists(first.LockPath));
        // Gives the lock back; the third store must then open without a message.
        first.Dispose();
        // What a session killed between the temp file and the rename leaves: the next holder clears it.
        File.WriteAllText(first.TempPath, "{ half a save");
        var third = new FileStore(StorePath, exclusive: true);
        Assert.Empty(third.Messages);
        Assert.False(File.Exists(third.TempPath), "a stale temp file goes once the lock is held");
        third.Dispose();
    }

    [Fact]
    public void A_save_that_fails_leaves_no_temp_file_and_says_what_is_wrong_until_one_goes_through()
    {
        var store = new FileStore(StorePath);
        store.SetInt("Elemento", 1);
        store.Flush();
        // A folder where the store file goes: the temp file is written, the rename fails.
        File.Delete(StorePath);
        // Making the inner folder also makes StorePath itself a folder, and a file cannot be
        // renamed over that.
        Directory.CreateDirectory(Path.Combine(StorePath, "in-the-way"));

        store.SetInt("Elemento", 2);
        store.Flush();
        // Unlike in the simulated crash, the process is still running after this failure and can
        // clear up after itself.
        Assert.False(File.Exists(store.TempPath), "the temp file of a failed save should be removed");
        Assert.True(store.Unsaved && store.SaveProblem is not null, "the failure should be told");
        Assert.Equal(StoreStatus.Failed, store.Status);

        // Recursive because the folder still holds "in-the-way". Once it is gone, the next change
        // is saved, and that success clears SaveProblem.
        Directory.Delete(StorePath, recursive: true);
        store.SetInt("Elemento", 3);
        store.Flush();
        Assert.False(store.Unsaved);
        Assert.Null(store.SaveProblem);
        Assert.Equal(StoreStatus.Saving, store.Status);
    }

    [Theory]
    // What the store path check refuses before the game starts, and the words that say why.
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("{folder}/", "names a folder")]
    [InlineData("{folder}", "is a folder")]
    [InlineData("{file}/store.json", "is a file")]
    [InlineData("{file}/deeper/store.json", "is a file")]
    // a name that leaves no room for the lock, the temp file or a copy aside beside it
    [InlineData("{folder}/{long}", "bytes long")]
    public void Store_path_check_refuses_what_cannot_hold_a_store(string path, string words)
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "plain.txt");
        File.WriteAllText(file, "x");
        // Attribute arguments must be constants, so the real folder and file are put in here. The
        // long name has 252 bytes: within the usual limit of 255 for a file name, but with only 3
        // to spare for a suffix.
        string given = path.Replace("{folder}", _folder).Replace("{file}", file).Replace("{long}", new string('s', 252));

        string? problem = FileStore.CheckPath(given);

        Assert.True(problem is not null && problem.Contains(words, StringComparison.Ordinal), $"\"{given}\": expected a problem saying \"{words}\", got \"{problem}\"");
        // A path whose folder does not exist yet is accepted, since the store makes its folders
        // when it needs them.
        Assert.Null(FileStore.CheckPath(Path.Combine(_folder, "new", "store.json")));
        // The check only looks: neither the refused path nor the accepted one may have left
        // anything in the folder.
        Assert.Equal(["plain.txt"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_longest_name_the_check_allows_saves_locks_and_keeps_a_copy_aside()
    {
        Directory.CreateDirectory(_folder);
        // The letter takes one byte in UTF-8, so the number of characters equals the number of
        // bytes that the limit counts.
        string path = Path.Combine(_folder, new string('s', FileStore.MaxNameBytes));
        Assert.Null(FileStore.CheckPath(path));
        // The comment and the trailing comma are not strict JSON. The store reads the entry all
        // the same and keeps one copy aside, which puts that longer name to use next to those of
        // the lock and the temp file.
        File.WriteAllText(path, "{\"a\": {\"type\": \"int\", \"value\": 1}, // edited\n}");

        using (var store = new FileStore(path, clock: () => new DateTime(2026, 12, 24, 17, 0, 0), exclusive: true))
        {
            Assert.Null(store.SaveProblem);
            store.SetInt("b", 2);
            store.Flush();
            Assert.Null(store.SaveProblem);
        }
        Assert.Single(Directory.GetFiles(_folder, "*.broken-*"));
        Assert.Equal(2, new FileStore(path).GetInt("b"));
    }

    [Theory]
    // the mode the player gave the store, and the mode it has after a save
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_keeps_the_mode_of_the_file_it_replaces(UnixFileMode mode)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "{}");
        // Set explicitly, because the mode of a newly written file depends on the umask of the
        // process that runs the tests.
        File.SetUnixFileMode(StorePath, mode);

        var store = new FileStore(StorePath);
        store.SetInt("Elemento", 3);
        store.Flush();

        Assert.Equal(3, new FileStore(StorePath).GetInt("Elemento"));
        // A save puts a new file in the place of the old one, so the mode has to be carried over
        // on purpose.
        Assert.Equal(mode, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_new_store_its_folder_lock_and_copies_aside_are_the_owners_only()
    {
        // Neither "made" nor "here" exists, so the store creates both, and both are checked.
        string folder = Path.Combine(_folder, "made", "here");
        string path = Path.Combine(folder, "store.json");
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A folder needs the execute bit before its owner can enter it.
        const UnixFileMode dir = file | UnixFileMode.UserExecute;

        using (var store = new FileStore(path, exclusive: true))
        {
            store.SetInt("Elemento", 3);
            store.Flush();
            Assert.Equal(file, File.GetUnixFileMode(path));
            Assert.Equal(file, File.GetUnixFileMode(store.LockPath));
            Assert.Equal(dir, File.GetUnixFileMode(folder));
            Assert.Equal(dir, File.GetUnixFileMode(Path.GetDirectoryName(folder)!));
        }
        // A value that changes type is kept aside before it goes: that copy too.
        File.WriteAllText(path, "{\"Punteggi16\": {\"type\": \"text\", \"value\": \"500\"}}");
        // Opened up to group and others, so an owner-only copy cannot simply have taken its mode
        // from the file it was made from.
        File.SetUnixFileMode(path, file | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var again = new FileStore(path);
        // Nothing is flushed here: the copy must be on disk by the time SetFloat returns, before a
        // save could replace the text "500".
        again.SetFloat("Punteggi16", 1f);
        string aside = Assert.Single(Directory.GetFiles(folder, "store.json.broken-*"));
        Assert.Equal(file, File.GetUnixFileMode(aside));
    }
}
