/*
 * Checks the host's own settings file, which holds window size, position, fullscreen and mute and
 * sits beside the game's store. Most tests write a file, dispose its owner and open the path
 * again, so they judge what reached the disk and not what was in memory. A last test covers how
 * GamepadReader turns a stick position into an arrow key.
 */
using Emberline.Engine;

namespace Emberline.Desktop.Tests;

public sealed class HostSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("emberline-host-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lives_beside_the_store_under_its_own_name()
    {
        string store = Path.Combine(_folder, "store.json");
        Assert.Equal(Path.Combine(_folder, "store.host.json"), HostSettings.PathBeside(store));
    }

    [Fact]
    public void Window_and_mute_survive_a_round_trip_and_stay_out_of_the_game_store()
    {
        string store = Path.Combine(_folder, "store.json");
        string path = HostSettings.PathBeside(store);
        using (var s = new HostSettings(path))
        {
            // With no file yet, size and position are null, which tells "nothing remembered" from
            // a real value, and the two switches are off.
            Assert.Null(s.WindowSize);
            Assert.Null(s.WindowPosition);
            Assert.False(s.Fullscreen);
            Assert.False(s.Muted);
            s.WindowSize = (1600, 900);
            s.WindowPosition = (40, 60);
            s.Fullscreen = true;
            s.Muted = true;
            s.Save();
        }
        using (var again = new HostSettings(path))
        {
            Assert.Equal((1600, 900), again.WindowSize);
            Assert.Equal((40, 60), again.WindowPosition);
            Assert.True(again.Fullscreen);
            Assert.True(again.Muted);
        }
        Assert.False(File.Exists(store), "the host's settings must not create or touch the game's store");
    }

    [Theory]
    [InlineData("{ \"windowWidth\": ")] // cut off mid-write by a crash of an older version
    [InlineData("\u0000\u0000\u0000")] // zeroed by a disk fault
    [InlineData("[1, 2, 3]")] // valid JSON of the wrong shape
    public void A_damaged_file_is_moved_aside_and_the_host_starts_from_its_defaults(string damage)
    {
        string path = HostSettings.PathBeside(Path.Combine(_folder, "store.json"));
        File.WriteAllText(path, damage);
        using (var s = new HostSettings(path, clock: () => new DateTime(2026, 12, 24, 18, 0, 0)))
        {
            Assert.Null(s.WindowSize);
            Assert.False(s.Muted);
            Assert.NotEmpty(s.Messages);
            // Whatever else is in the folder must be the file moved aside; its name is left open,
            // but its content has to match the damage exactly.
            var aside = Directory.GetFiles(_folder).Where(f => f != path).ToList();
            Assert.True(aside.Count == 1 && File.ReadAllText(aside[0]) == damage, "the damaged file should be kept aside, unchanged");
            // And the next save works again.
            s.WindowSize = (1280, 720);
            s.Save();
        }
        using var after = new HostSettings(path);
        Assert.Equal((1280, 720), after.WindowSize);
    }

    [Theory]
    [InlineData(100, 100)] // under the minimum window: not used
    [InlineData(960, 20000)] // beyond any screen
    public void A_remembered_size_out_of_bounds_is_ignored(int w, int h)
    {
        string path = HostSettings.PathBeside(Path.Combine(_folder, "store.json"));
        // Written through FileStore under the host's key names, so the file itself is sound and
        // only the range of the values can have it refused. The flush and dispose come before the
        // host opens the same path.
        using (var raw = new FileStore(path))
        {
            raw.SetInt("windowWidth", w);
            raw.SetInt("windowHeight", h);
            raw.Flush();
        }
        using var s = new HostSettings(path);
        Assert.Null(s.WindowSize);
    }

    /// <summary>
    /// The axis with the larger absolute value wins: (-0.8, 0.5) gives Left, not Down. At (0.3,
    /// -0.4) the stick is 0.5 from the centre and still counts as at rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Key.None)] // at rest
    [InlineData(0.3f, -0.4f, Key.None)] // inside the dead zone
    [InlineData(0.9f, 0.2f, Key.Right)]
    [InlineData(-0.8f, 0.5f, Key.Left)]
    [InlineData(0.1f, -0.95f, Key.Up)] // gamepads report y downwards
    [InlineData(0.2f, 0.7f, Key.Down)]
    public void The_left_stick_points_at_one_arrow(float x, float y, Key expected) =>
        Assert.Equal(expected, GamepadReader.StickDirection(x, y));
}
