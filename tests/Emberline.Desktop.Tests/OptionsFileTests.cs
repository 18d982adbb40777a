/*
 * Checks that the player's options are written to the host settings file, read back at the next
 * launch, repaired when a value is bad, and turned into volume gains for the sound samples. The
 * file tests follow one path: fill the file through a first launch or a raw FileStore, close it,
 * call Launch, then compare the options and the lines reported. They share a temporary folder and
 * a list of reported lines, both made anew for each test case because xUnit builds a new instance
 * per case. The two volume tests touch no settings file and compare samples before and after
 * scaling.
 */
using Emberline.Desktop;
using Emberline.Engine;
using Emberline.Game.Menus;
using Emberline.Game.Sound;

namespace Emberline.Tests.Desktop;

public sealed class OptionsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("emberline-options-").FullName;
    /// <summary>
    /// Receives each line OptionsFile reports, since Launch passes its Add method as the reporting
    /// callback. Lines from two launches in one test add up here, so an empty list at the end
    /// speaks for both.
    /// </summary>
    private readonly List<string> _said = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The path is derived from a store.json that these tests do not create. That lets the first
    /// test check that saving options leaves no game store behind.
    /// </summary>
    private string SettingsPath => HostSettings.PathBeside(Path.Combine(_folder, "store.json"));

    /// <summary>A launch: the settings file opened and the options read from it.</summary>
    private (HostSettings Settings, OptionsFile Options) Launch()
    {
        // The clock is fixed so that nothing the settings derive from the time can vary between
        // runs.
        var settings = new HostSettings(SettingsPath, clock: () => new DateTime(2026, 12, 26, 2, 0, 0));
        return (settings, new OptionsFile(settings, _said.Add));
    }

    [Fact]
    public void Every_option_survives_a_relaunch_in_the_host_file_and_never_in_the_game_store()
    {
        var (settings, file) = Launch();
        var o = file.Options;
        o.MusicVolume = 30;
        o.EffectsVolume = 0;
        o.Muted = true;
        o.Fullscreen = true;
        o.ShowFrameRate = true;
        o.ReducedFlashes = true;
        o.ColourBlindHelp = true;
        o.TextSize = 150;
        o.Language = "it";
        // TryBind returns null when it accepts a key. A refusal would otherwise surface only
        // later, as a wrong binding after the relaunch.
        Assert.Null(KeyBindings.TryBind(o, Control.Up, Key.I));
        Assert.Null(KeyBindings.TryBind(o, Control.Pause, Key.P));
        Assert.Null(KeyBindings.TryBind(o, Control.Mute, Key.N));
        file.Save();
        // The first launch has to be closed before the second opens the same path, so that the
        // values read below come from the file.
        settings.Dispose();

        var (again, read) = Launch();
        using (again)
        {
            var r = read.Options;
            Assert.Equal((30, 0, true, true, true, true, true, 150, "it"),
                (r.MusicVolume, r.EffectsVolume, r.Muted, r.Fullscreen, r.ShowFrameRate, r.ReducedFlashes, r.ColourBlindHelp, r.TextSize, r.Language));
            // Bindings is indexed by Control, and Key.None marks a control left on its default
            // key. Up sits at 0, Pause at 4 and Mute at 5, so the three untouched controls between
            // them must read back as None.
            Assert.Equal([Key.I, Key.None, Key.None, Key.None, Key.P, Key.N], r.Bindings);
        }
        Assert.Empty(_said);
        Assert.False(File.Exists(Path.Combine(_folder, "store.json")), "the options must not create or touch the game's store");
    }

    [Theory]
    // A level between the steps, and beyond full.
    [InlineData("musicVolume", 35)]
    [InlineData("effectsVolume", 110)]
    [InlineData("textSize", 175)]
    // A switch is 0 or 1.
    [InlineData("reducedFlashes", 2)]
    [InlineData("colourBlindHelp", -1)]
    public void A_value_out_of_range_falls_back_to_its_default_with_one_line(string key, int value)
    {
        // Writing through a bare FileStore gets values into the file that the options code did not
        // produce. The block flushes and closes the store before Launch opens the same path.
        using (var raw = new FileStore(SettingsPath))
        {
            raw.SetInt(key, value);
            // Puts a valid neighbour beside the bad value: 40 must survive when another key is at
            // fault. When musicVolume is itself the key under test, this writes the same bad value
            // again, so the file still holds one fault and one line is expected.
            raw.SetInt("musicVolume", key == "musicVolume" ? value : 40);
            raw.Flush();
        }
        var (settings, file) = Launch();
        using (settings)
        {
            var o = file.Options;
            var d = new PlayerOptions();
            int music = key == "musicVolume" ? d.MusicVolume : 40;
            Assert.Equal((music, d.EffectsVolume, d.TextSize, d.ReducedFlashes, d.ColourBlindHelp),
                (o.MusicVolume, o.EffectsVolume, o.TextSize, o.ReducedFlashes, o.ColourBlindHelp));
        }
        Assert.Single(_said);
        Assert.Contains(key, _said[0]);
    }

    [Theory]
    // Not a key's name; a key kept for the menus; the default key of another control.
    [InlineData("keyUp", "Banana", "keyUp")]
    [InlineData("keyPause", "Enter", "keyPause")]
    [InlineData("keyLeft", "W", "keyLeft")]
    public void A_binding_that_cannot_stand_goes_back_to_the_default_keys_with_one_line(string key, string name, string named)
    {
        using (var raw = new FileStore(SettingsPath))
        {
            raw.SetString(key, name);
            // A valid binding beside the bad one. It must stay while the bad one is dropped, which
            // the count of one key other than None confirms below.
            raw.SetString("keyDown", "K");
            raw.Flush();
        }
        var (settings, file) = Launch();
        using (settings)
        {
            var o = file.Options;
            Assert.Equal(Key.K, o.Bindings[(int)Control.Down]);
            Assert.Equal(1, o.Bindings.Count(k => k != Key.None));
        }
        Assert.Single(_said);
        Assert.Contains(named, _said[0]);
    }

    [Fact]
    public void A_damaged_file_keeps_its_intact_options_and_is_copied_aside()
    {
        var (settings, file) = Launch();
        file.Options.MusicVolume = 20;
        file.Options.EffectsVolume = 40;
        file.Options.TextSize = 125;
        file.Options.Bindings[(int)Control.Up] = Key.I;
        file.Save();
        settings.Dispose();
        // Cut off in the middle of the file's last entry, as a crash of an older version might leave it.
        string whole = File.ReadAllText(SettingsPath);
        string[] ours = ["musicVolume", "effectsVolume", "textSize", "keyUp"];
        // The entry written last is found by its position in the text, so the test does not depend
        // on the order in which the settings are saved.
        string last = ours.OrderBy(k => whole.IndexOf("\"" + k + "\"", StringComparison.Ordinal)).Last();
        // Name length plus 2 passes the quoted key, and 2 more characters go a little beyond it.
        // For "textSize" that is 12 characters from the opening quote, so the entry's key is left
        // in the file but its value is cut.
        int cut = whole.IndexOf("\"" + last + "\"", StringComparison.Ordinal) + last.Length + 4;
        string damaged = whole[..cut];
        File.WriteAllText(SettingsPath, damaged);

        var (again, read) = Launch();
        using (again)
        {
            var o = read.Options;
            // Records which values came back. The cut entry may be lost or not, so the loop below
            // excuses that key alone and requires the other three.
            var kept = new Dictionary<string, bool>
            {
                ["musicVolume"] = o.MusicVolume == 20,
                ["effectsVolume"] = o.EffectsVolume == 40,
                ["textSize"] = o.TextSize == 125,
                ["keyUp"] = o.Bindings[(int)Control.Up] == Key.I,
            };
            foreach (var (key, ok) in kept)
                Assert.True(ok || key == last, $"\"{key}\" was intact in the damaged file and should have been kept");
            Assert.NotEmpty(again.Messages);
        }
        // Anything in the folder besides the settings file must be the copy put aside. Its text is
        // compared with the damaged text to show that it was taken before any repair was written.
        var aside = Directory.GetFiles(_folder).Where(f => f != SettingsPath).ToList();
        Assert.True(aside.Count == 1 && File.ReadAllText(aside[0]) == damaged, "the damaged file should be kept aside, unchanged");
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(50, 0.5)]
    [InlineData(30, 0.3)]
    [InlineData(100, 1.0)]
    public void The_music_volume_scales_the_loop_samples_as_they_are_streamed(int volume, double ratio)
    {
        // The real menu loop, as synthesised for the device, through the stream's feed at that volume.
        float[] pcm = GameSounds.MenuMusic.Render();
        var o = new PlayerOptions { MusicVolume = volume };
        var chunk = new float[4096];
        double peakIn = 0, peakOut = 0, sumIn = 0, sumOut = 0;
        int cursor = 0;
        for (int n = 0; n < 40; n++)
        {
            // Fill returns the position to go on from, so the starting position is kept to pair
            // each output sample with its source. The modulo repeats the wrap at the loop's end,
            // which matters once 40 chunks of 4096 samples run past it.
            int from = cursor;
            cursor = LoopFeed.Fill(pcm, cursor, chunk, o.MusicGain);
            for (int i = 0; i < chunk.Length; i++)
            {
                double x = pcm[(from + i) % pcm.Length], y = chunk[i];
                peakIn = Math.Max(peakIn, Math.Abs(x));
                peakOut = Math.Max(peakOut, Math.Abs(y));
                sumIn += x * x;
                sumOut += y * y;
            }
        }
        Assert.True(peakIn > 0.05, "the loop should not be silent to start with");
        // The peak shows the gain on the loudest sample, and the root mean square shows it over
        // the whole stream. At volume 30 both must come to 0.3 within four decimals, so a gain
        // missed in some chunks or at the wrap would shift the second figure.
        Assert.Equal(ratio, peakOut / peakIn, 4);
        Assert.Equal(ratio, Math.Sqrt(sumOut / sumIn), 4);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(50, 0.5)]
    [InlineData(100, 1.0)]
    public void The_effects_volume_scales_the_samples_an_effect_is_made_from(int volume, double ratio)
    {
        // The real eating pop and steam hiss, as synthesised, made into the samples their sounds play.
        foreach (var clip in new[] { GameSounds.Pop, GameSounds.Shhhh })
        {
            float[] pcm = clip.Render();
            var made = new float[pcm.Length];
            // Scale writes into the third array and the source is measured afterwards, so the
            // ratios below hold only while the source is left unscaled.
            EffectSamples.Scale(pcm, new PlayerOptions { EffectsVolume = volume }.EffectsGain, made);
            double peakIn = pcm.Max(x => Math.Abs((double)x)), peakOut = made.Max(x => Math.Abs((double)x));
            double sumIn = pcm.Sum(x => (double)x * x), sumOut = made.Sum(x => (double)x * x);
            Assert.True(peakIn > 0.05, $"{clip.Name} should not be silent to start with");
            Assert.Equal(ratio, peakOut / peakIn, 4);
            Assert.Equal(ratio, Math.Sqrt(sumOut / sumIn), 4);
        }
    }
}
