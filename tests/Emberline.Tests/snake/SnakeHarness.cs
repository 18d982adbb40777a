using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Scene;
using Emberline.Game.Snake;

namespace Emberline.Tests.Snake;

/// <summary>A quick-started run and the handles the snake tests reach for.</summary>
internal sealed class SnakeRun
{
    public const int ZoomFrames = 99;

    public SnakeRun(IStore? store = null, int seed = 7)
    {
        Store = store ?? new MemoryStore();
        Game = SampleScene.StartHeadless(new HeadlessOptions { Seed = (ulong)seed, Store = Store, FrameSeconds = 1f / 60f, QuickStart = true });
        // These runs grow the tail by hand; a food eaten on the way would clone a segment of its own
        // under a number already taken.
        Game.Find(Names.Food)?.SetActive(false);
        // The grass lives by the food's count, so it leaves with the food.
        Game.Find(Names.GrassGroup)?.SetActive(false);
    }

    private SnakeRun(Runtime game)
    {
        Game = game;
        Store = game.Store;
    }

    /// <summary>The helpers over a runtime started with other options.</summary>
    public static SnakeRun Wrap(Runtime game) => new(game);

    public Runtime Game { get; }
    public IStore Store { get; }
    public SceneObject Head => Game.Find(Names.Snake)!;
    public player Player => Head.Get<player>()!;
    public SceneObject Lead => Game.Find(Names.LeadFollower)!;
    public Chase LeadChase => Lead.Get<Chase>()!;
    public SceneObject Signal => Game.Scene.FindIncludingInactive(Names.ControlSpeed)!;
    public SceneObject PowerBar => Game.Scene.FindIncludingInactive(Names.Power)!;

    /// <summary>Runs the opening zoom to its end; its last frame also makes the head's first step.</summary>
    public SnakeRun PastZoom()
    {
        Game.Step(ZoomFrames);
        return this;
    }

    /// <summary>Grows the tail the way the food does: the template renamed n + "_", then cloned.</summary>
    public SceneObject Grow(int n)
    {
        var template = Game.Scene.FindIncludingInactive(Names.TailTemplate)
            ?? Game.Scene.FindIncludingInactive(Fmt.I(n - 1) + "_")
            // After a replay the tail starts again from 1 with the template still named by the last run.
            ?? Game.Scene.Objects.FirstOrDefault(o => !o.ActiveSelf && o.Name.EndsWith('_') && o.Get<Emberline.Game.Snake.Addocomponent>() is not null)
            ?? throw new InvalidOperationException("tail template not found");
        template.Name = Fmt.I(n) + "_";
        return Game.Clone(template);
    }

    public SceneObject Segment(int n) => Game.Find(Fmt.I(n) + Names.SegmentSuffix)!;

    public void SetSignal(float x) => Signal.Transform.LocalPosition = new Vec3(x, 0f, 0f);

    public string LogText => string.Join("\n", Game.Log.Lines);
}
