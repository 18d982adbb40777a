using System.Globalization;
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Desktop;

/// <summary>
/// The store a session plays on. A session the autopilot plays keeps its progress in memory: it starts
/// from what the player's file holds (the difficulty, the sound switches, the colour) and never writes
/// it, so no goal, colour or best is earned by the game playing itself.
/// </summary>
internal static class SessionStore
{
    public static IStore Open(HostOptions options) =>
        options.Autopilot ? InMemory(options.StorePath) : OnFile(options.StorePath);

    // Saves go to a writer thread: a frame never waits on the disk, and the per-second statistic
    // does not allocate in the frame that writes it.
    // The store is held exclusively: a second game on the same file plays, but saves nothing over the first.
    private static FileStore OnFile(string? path) => new(path, exclusive: true) { BackgroundWrites = true };

    /// <summary>A copy in memory of the store file at <paramref name="path"/> (the default file when null).</summary>
    internal static MemoryStore InMemory(string? path)
    {
        var copy = new MemoryStore();
        string file = System.IO.Path.GetFullPath(path ?? FileStore.DefaultPath());
        if (!File.Exists(file))
            return copy;
        // Read without the lock and without saving: the player's own game may hold the file.
        using var source = new FileStore(file);
        foreach (var (key, value) in source.Snapshot)
        {
            switch (value.Type)
            {
                case StoreType.Int: copy.SetInt(key, value.Int); break;
                case StoreType.Float: copy.SetFloat(key, value.Float); break;
                default: copy.SetString(key, value.Text ?? ""); break;
            }
        }
        copy.Flush();
        return copy;
    }

    /// <summary>The food eaten in this session, for scripts that watch what the autopilot did.</summary>
    public static string FoodEatenLine(IStore store, float atStart) =>
        string.Create(CultureInfo.InvariantCulture, $"food eaten: {store.GetFloat(StoreKeys.FoodEaten) - atStart:F0}");
}
