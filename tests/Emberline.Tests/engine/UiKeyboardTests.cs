/*
 * Builds small runtimes with an in-memory store, feeds them key presses, pointer presses and
 * clicks by name, and checks who receives the input. Most tests start from Row, which lays out the
 * buttons and returns the list of clicked names and a behaviour that records the keys it sees. A
 * key taken by the interface shows up as a focus move or a click, and one left for the game shows
 * up in the watcher. Input is acted on only when the game steps, so Press pairs the two. The last
 * tests cover pausing and early start hooks.
 */
using Emberline.Engine;

namespace Emberline.Tests.Engine;

public class UiKeyboardTests
{
    private sealed class KeyWatcher : Behaviour
    {
        /// <summary>
        /// Grows over the whole test and is never cleared, so each assertion compares the full
        /// history of keys seen, not just the last frame.
        /// </summary>
        public readonly List<Key> Seen = new();
        public override void Update() => Seen.AddRange(Input.PressedThisFrame);
    }

    /// <summary>A canvas with three buttons in a row, the middle one under a cover, and a key watcher.</summary>
    private static (Runtime Game, List<string> Clicks, KeyWatcher Watcher) Row()
    {
        var game = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        var canvas = game.Scene.Create("Canvas");
        canvas.Add(new Canvas());
        var clicks = new List<string>();
        // Centres 400 apart with widths of 200 leave gaps of 200, so the buttons never cover one
        // another.
        foreach (var (name, x) in new[] { ("A", -400f), ("B", 0f), ("C", 400f) })
        {
            var o = game.Scene.Create(name, canvas);
            o.Transform.LocalPosition = new Vec3(x, 0f, 0f);
            o.Add(new UiImage { Width = 200f, Height = 100f });
            // Only C is a cancel button. Each pass of the loop has its own name variable, so every
            // handler adds the name of its own button.
            o.Add(new Button { Cancel = name == "C" }).AddClick(() => clicks.Add(name));
        }
        // The parent is looked up before the cover exists, so Find gets the button. Afterwards two
        // objects are called B, and only the parent has a Button.
        var cover = game.Scene.Create("B", game.Scene.Find("B"));
        cover.Add(new UiImage { Width = 200f, Height = 100f });
        var watcher = game.Scene.Create("Watcher").Add(new KeyWatcher());
        return (game, clicks, watcher);
    }

    private static void Press(Runtime game, Key key)
    {
        // The key must go in before the step that reads it. One step per key keeps each press in a
        // frame of its own.
        game.Keys.Press(key);
        game.Step();
    }

    [Fact]
    public void Focus_moves_over_reachable_buttons_only_and_takes_the_keys_it_uses()
    {
        var (game, clicks, watcher) = Row();
        Press(game, Key.Right);
        Assert.Equal("A", game.UiFocused?.Owner.Name);
        Press(game, Key.Right);
        Assert.Equal("C", game.UiFocused?.Owner.Name);
        // The arrow stops at the end of the row, while Tab below wraps round from C to A.
        Press(game, Key.Right);
        Assert.Equal("C", game.UiFocused?.Owner.Name);
        Press(game, Key.Tab);
        Assert.Equal("A", game.UiFocused?.Owner.Name);
        Press(game, Key.Enter);
        Press(game, Key.Space);
        Assert.Equal(["A", "A"], clicks);
        // All six presses were taken, even the third Right, which moved nothing.
        Assert.Empty(watcher.Seen);

        // Keys the interface does not use reach the game.
        Press(game, Key.W);
        Assert.Equal([Key.W], watcher.Seen);
    }

    [Fact]
    public void Escape_presses_the_reachable_cancel_button_and_a_pointer_press_hides_the_focus()
    {
        var (game, clicks, watcher) = Row();
        Press(game, Key.Escape);
        Assert.Equal(["C"], clicks);
        Assert.Empty(watcher.Seen);
        // Gives the interface a focus first, so that the null check after the pointer press proves
        // something.
        Press(game, Key.Left);
        Assert.NotNull(game.UiFocused);
        game.Pointer.Press(5f, 5f);
        game.Step();
        Assert.Null(game.UiFocused);

        // With C not interactable no cancel button can be reached, so this Escape goes to the
        // watcher and the click list keeps its single C.
        game.Scene.Find("C")!.Require<Button>().Interactable = false;
        Press(game, Key.Escape);
        Assert.Equal(["C"], clicks);
        Assert.Equal([Key.Escape], watcher.Seen);
    }

    [Fact]
    public void Without_reachable_buttons_every_key_goes_to_the_game()
    {
        var (game, _, watcher) = Row();
        // B is already out of reach under its cover, so switching off A and C leaves nothing to
        // focus or cancel.
        foreach (var name in new[] { "A", "C" })
            game.Scene.Find(name)!.SetActive(false);
        foreach (var key in new[] { Key.Left, Key.Tab, Key.Enter, Key.Escape })
            Press(game, key);
        Assert.Equal([Key.Left, Key.Tab, Key.Enter, Key.Escape], watcher.Seen);
    }

    [Fact]
    public void Click_by_name_picks_the_object_with_the_button_and_a_cover_over_it_takes_the_click()
    {
        var (game, clicks, _) = Row();
        // Landing on the cover object would throw, as Watcher does below, because it has no
        // Button. The empty list shows that the cover still blocks the press.
        game.Click("B");
        Assert.Empty(clicks);
        game.Click("A");
        Assert.Equal(["A"], clicks);
        var error = Assert.Throws<InvalidOperationException>(() => game.Click("Watcher"));
        Assert.Contains("has a Button", error.Message);
    }

    [Fact]
    public void Paused_frames_count_but_keep_the_clock_and_run_no_hooks_until_resumed()
    {
        var (game, clicks, watcher) = Row();
        game.Step(3);
        float time = game.Time;
        game.Paused = true;
        game.Step(5);
        // 3 running frames and 5 paused ones make 8.
        Assert.Equal(8, game.FrameCount);
        Assert.Equal(time, game.Time);
        Press(game, Key.W);
        Assert.Empty(watcher.Seen);
        // A click by name still reaches its button while the game is paused.
        game.Click("A");
        Assert.Equal(["A"], clicks);
        game.Paused = false;
        game.Step();
        // Three frames before the pause and one after it make 4; the paused steps add no time.
        Assert.Equal((float)(4 * game.FrameSeconds), game.Time);
    }

    [Fact]
    public void StartNow_runs_a_start_hook_once()
    {
        var game = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        var counter = game.Scene.Create("X").Add(new StartCounter());
        game.StartNow(counter);
        game.StartNow(counter);
        // Ordinary steps must not run the hook again after StartNow has.
        game.Step(2);
        Assert.Equal(1, counter.Starts);
    }

    private sealed class StartCounter : Behaviour
    {
        public int Starts;
        public override void Start() => Starts++;
    }
}
