using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Progression;
using Emberline.Game.Rules;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Rules;

/// <summary>A quick-started run of "SampleScene" taken to its end and replayed, with the handles the end tests reach for.</summary>
internal sealed class EndRun
{
    public const int ZoomFrames = 99;

    public EndRun(IStore? store = null, ulong seed = 7)
    {
        Store = store ?? new MemoryStore();
        Game = SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = Store, FrameSeconds = 1f / 60f, QuickStart = true });
    }

    /// <summary>A store set to a difficulty: the settings bring in the caves, bottles and grass by it.</summary>
    public static MemoryStore At(int difficulty)
    {
        var store = new MemoryStore();
        store.SetInt(StoreKeys.Difficulty, difficulty);
        return store;
    }

    public Runtime Game { get; }
    public IStore Store { get; }

    private SceneObject Any(string name) =>
        Game.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\" in the scene");

    public SceneObject FoodObj => Any(Names.Food);
    public food Food => FoodObj.Get<food>()!;
    public SceneObject Head => Any(Names.Snake);
    public player Player => Head.Get<player>()!;
    public SceneObject Lead => Any(Names.LeadFollower);
    public SceneObject Panel => Any(Names.EndPanel);
    public Rigioca End => Panel.Get<Rigioca>()!;
    public string Score2 => End.score2!.Text;
    public SceneObject Stats => Any(Names.PanelStats);
    public DrawCirce Ring => Any(Names.LivelloPg).Get<DrawCirce>()!;
    public EndPanelC GameOverBehaviour => Any(Names.EndPanelC).Get<EndPanelC>()!;

    public EndRun PastZoom()
    {
        Game.Step(ZoomFrames);
        return this;
    }

    /// <summary>Grows the tail the way the food does: the template renamed n + "_", then cloned.</summary>
    public SceneObject Grow(int n) => Emberline.Tests.Snake.SnakeRun.Wrap(Game).Grow(n);

    /// <summary>What the damage step does when the bar is empty, and the game over's one frame.</summary>
    public void GameOver()
    {
        GameOverBehaviour.Enabled = true;
        Game.Step();
    }

    /// <summary>Steps until the score count-up is over and the ring has counted every point.</summary>
    public int FinishEndScreen(int limit = 2000)
    {
        for (int n = 1; n <= limit; n++)
        {
            Game.Step();
            if (Stats.ActiveInHierarchy && Ring.exp == 0)
                return n;
        }
        throw new Xunit.Sdk.XunitException($"the end screen did not finish within {limit} frames (shows \"{Score2}\")");
    }

    public void Replay() => Game.Click(Names.ReplayButton);

    public string LogText => string.Join("\n", Game.Log.Lines);
}
