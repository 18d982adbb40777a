/*
 * Checks that an autopilot session starts from the player's saved choices but keeps its own
 * progress in memory. The test writes a store file, opens a session store on it, lets the
 * autopilot play a headless game, and then compares the file's bytes and the folder's contents
 * with what was there before.
 */
using Emberline.Engine;
using Emberline.Game.Autopilot;
using Emberline.Game.Frame;
using Emberline.Game.Scene;

namespace Emberline.Desktop.Tests;

/// <summary>The store a session plays on: the autopilot's never reaches the player's file.</summary>
public class SessionStoreTests
{
    [Fact]
    public void An_autopilot_session_plays_on_a_copy_and_leaves_the_store_file_as_it_was()
    {
        string folder = Path.Combine(Path.GetTempPath(), "emberline-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, FileStore.FileName);
            using (var player = new FileStore(path))
            {
                player.SetInt(StoreKeys.Difficulty, 2);
                player.SetFloat(StoreKeys.FoodEaten, 7f);
                player.SetString(StoreKeys.ColourName, "Green");
                player.Flush();
            }
            // Read after the player's store is closed, so these bytes are the finished file. The
            // same bytes are expected after the session has shut down.
            byte[] before = File.ReadAllBytes(path);

            var store = SessionStore.Open(new HostOptions { StorePath = path, Autopilot = true });
            Assert.IsType<MemoryStore>(store);
            // The player's choices come along.
            Assert.Equal(2, store.GetInt(StoreKeys.Difficulty));
            Assert.Equal("Green", store.GetString(StoreKeys.ColourName));

            var game = SampleScene.StartHeadless(new HeadlessOptions { Seed = 3, Store = store, QuickStart = true, FrameSeconds = 1f / 60f });
            var pilot = new Autopilot();
            // 2400 frames of 1/60 s make 40 s of play. The pilot's key is pressed before the step,
            // so the frame that follows can act on it.
            for (int f = 0; f < 2400; f++)
            {
                if (pilot.Next(game) is var key && key != Key.None)
                    game.Keys.Press(key);
                game.Step();
            }
            game.Shutdown();
            Assert.True(store.GetFloat(StoreKeys.FoodEaten) > 7f, "the autopilot should have eaten in 40 s");
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.Equal([FileStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
            // The session's own count is the total less the 7 carried in from the player's file: a
            // total of 12 would give "food eaten: 5".
            Assert.Equal($"food eaten: {store.GetFloat(StoreKeys.FoodEaten) - 7f:F0}", SessionStore.FoodEatenLine(store, 7f));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
