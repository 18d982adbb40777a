using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Scene;

namespace Emberline.Tests.Menus;

/// <summary>The whole scene started on its menu (no quick start), with the steps a player takes.</summary>
internal sealed class MenuGame
{
    /// <summary>Frames until the launch curtain has gone: 101 steps of 0.01.</summary>
    public const int LaunchFrames = 101;
    /// <summary>Frames a 0-to-1 fade in steps of 0.02 takes: 51.</summary>
    public const int FadeInFrames = 51;

    public MenuGame(IStore? store = null, ulong seed = 5)
    {
        Store = store ?? new MemoryStore();
        Game = SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = Store });
    }

    public Runtime Game { get; }
    public IStore Store { get; }

    public SceneObject Obj(string name) =>
        Game.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named \"{name}\"");

    public GameControl Control => Obj(Names.MenuImage).Require<GameControl>();
    public UiImage Curtain => Obj(Names.NeroPanel).Require<UiImage>();

    public MenuGame PastLaunch()
    {
        Game.Step(LaunchFrames);
        return this;
    }

    /// <summary>Play, then frames until the colour choice is opaque and its content shows.</summary>
    public MenuGame OpenColours()
    {
        Game.Click(Names.PlayButton);
        Game.Step(FadeInFrames);
        return this;
    }

    /// <summary>A colour, then frames until the curtain is opaque and the run has begun.</summary>
    public MenuGame ChooseColour(string colour)
    {
        Game.Click(colour);
        Game.Step(FadeInFrames);
        return this;
    }

    public int Plays(string sound) => Game.Audio.PlayCount(sound);

    public string Log => string.Join("\n", Game.Log.Lines);
}
