using Emberline.Engine;
using Emberline.Game.Frame;
using Emberline.Game.Menus;
using Emberline.Game.Scene;

namespace Emberline.Tests.Menus;

/// <summary>The real scene at the menu, with handles on the settings and the panels.</summary>
internal sealed class PanelRig
{
    /// <summary>Frames from a selector's press (the frame its click lands) to the end of its slide.</summary>
    public const int SlideFrames = 7;

    public PanelRig(IStore? store = null, ulong seed = 3, bool quickStart = false)
    {
        Store = store ?? new MemoryStore();
        Game = SampleScene.StartHeadless(new HeadlessOptions { Seed = seed, Store = Store, QuickStart = quickStart });
        // At the menu, the launch curtain covers the buttons until it has gone.
        Game.Step(quickStart ? 1 : MenuGame.LaunchFrames);
    }

    public Runtime Game { get; }
    public IStore Store { get; }

    public SettingButton Panels => Game.Scene.FindIncludingInactive(Names.PanelControl)!.Require<SettingButton>();
    public GamePanel Values => Game.Scene.FindIncludingInactive(Names.StartPanel)!.Require<GamePanel>();
    public SelectLevelButton Selectors => Game.Scene.FindIncludingInactive(Names.SelectLevel)!.Require<SelectLevelButton>();

    public SceneObject Object(string name) =>
        Game.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\" in the scene");

    public TextLabel Label(string name) => Object(name).Require<TextLabel>();
    public AudioSource Sound(string name) => Object(name).Require<AudioSource>();
    public bool Active(string name) => Object(name).ActiveSelf;

    /// <summary>The menu's settings button, then frames for the panel to fade in and its selectors to show the values in use.</summary>
    public PanelRig OpenSettings()
    {
        Game.Click(Names.ImpostazioniButton);
        Game.Step(20);
        return this;
    }

    /// <summary>A player's click on a selector, then the rest of its slide.</summary>
    public PanelRig Choose(string selector)
    {
        Game.Click(selector);
        Game.Step(SlideFrames);
        return this;
    }

    /// <summary>OK, and the fade-out to its end.</summary>
    public PanelRig Ok()
    {
        Game.Click(Names.OkButton);
        Game.Step(20);
        return this;
    }

    public string Log => string.Join("\n", Game.Log.Lines);
}
