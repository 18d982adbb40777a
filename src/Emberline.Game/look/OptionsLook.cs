using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Menus;

namespace Emberline.Game.Look;

/// <summary>
/// Carries the player's options into the scene: the key bindings into the input's key map, the mute
/// into the audio, reduced flashes into the feedback and the background drawn, colour-blind help into
/// the meters' marks and the snake's outline, and the text size into the HUD and panel words. Nothing
/// here is read by a rule: the rules keep every value they set, only what is drawn changes.
/// </summary>
/// <remarks>Built last, so in each frame it runs after the rules have set the background.</remarks>
public sealed class OptionsLook : Behaviour
{
    public FeedbackEffects? effects;
    /// <summary>The hatch over the health bar.</summary>
    public UiImage? healthHatch;
    /// <summary>The full colour of a bottle's marker is the bottle's own; a marker shows while its bottle is not empty.</summary>
    public SpriteRenderer[] bottles = [];
    public SpriteRenderer[] bottleMarks = [];
    public Rgba bottleEmpty;
    public UiImage[] dots = [];
    public UiImage[] dotMarks = [];
    public Rgba dotUnlit;
    /// <summary>Words that follow the text size, with the size each was built at and the largest factor its box allows.</summary>
    public TextLabel[] words = [];
    public float[] baseSizes = [];
    public float[] maxScales = [];

    private IOptionsService? _service;
    private int _applied = -1;
    private bool _muted;
    private bool _help;
    private string _language = "";
    private Rgba _calmBackground = Palette.Night;

    public override bool UpdatesWhilePaused => true;

    private PlayerOptions Options => (_service ??= Runtime.Services.Get<IOptionsService>() ?? Provide()).Options;

    private IOptionsService Provide()
    {
        var memory = new MemoryOptions();
        Runtime.Services.Set<IOptionsService>(memory);
        return memory;
    }

    public override void Start()
    {
        _muted = Options.Muted;
        // The scene's build put the words in the chosen language already.
        _language = Options.Language;
        Apply();
    }

    public override void Update()
    {
        var o = Options;
        if (o.Version != _applied)
            Apply();
        if (o.ReducedFlashes)
            CalmBackground();
        if (o.ColourBlindHelp)
            FollowMarks();
    }

    /// <summary>What the current options say, applied once per change.</summary>
    public void Apply()
    {
        var o = Options;
        _applied = o.Version;
        KeyBindings.Apply(o, Input);
        if (o.Muted != _muted)
        {
            _muted = o.Muted;
            Runtime.Audio.MasterMute = o.Muted;
        }
        if (effects is not null)
            effects.calm = o.ReducedFlashes;
        if (!o.ReducedFlashes && Runtime.Camera is { } camera)
            camera.DrawnBackground = null;
        if (healthHatch is not null)
            healthHatch.Enabled = o.ColourBlindHelp;
        if (o.ColourBlindHelp != _help)
        {
            _help = o.ColourBlindHelp;
            Outlines(_help);
        }
        if (!o.ColourBlindHelp)
        {
            for (int i = 0; i < bottleMarks.Length; i++)
                bottleMarks[i].Enabled = false;
            for (int i = 0; i < dotMarks.Length; i++)
                dotMarks[i].Enabled = false;
        }
        if (o.Language != _language)
        {
            _language = o.Language;
            UseLanguage(Runtime, o);
        }
        float scale = o.TextScale;
        for (int i = 0; i < this.words.Length; i++)
            this.words[i].FontSize = baseSizes[i] * MathF.Min(scale, maxScales[i]);
    }

    /// <summary>
    /// The words in the language the option names, or the locale's for AUTO; the labels on screen change
    /// at once. A scene being built (<paramref name="chosenOnly"/>) keeps the words as they stand under AUTO.
    /// </summary>
    public static void UseLanguage(Runtime runtime, PlayerOptions o, bool chosenOnly = false)
    {
        if (chosenOnly && o.Language.Length == 0)
            return;
        var words = Content.Words.Of(runtime);
        var language = o.Language switch
        {
            "en" => Content.Language.English,
            "it" => Content.Language.Italian,
            _ => runtime.Services.Get<Scene.LocaleLanguage>()?.Language ?? words.Language,
        };
        if (words.Language != language)
            words.Use(language);
    }

    /// <summary>
    /// The background a hit turns red is drawn as the last calm colour instead; set every frame, so a
    /// hit set by a behaviour that runs after this one is covered in the same frame.
    /// </summary>
    private void CalmBackground()
    {
        if (Runtime.Camera is not { } camera)
            return;
        if (!IsHitRed(camera.BackgroundColor))
            _calmBackground = camera.BackgroundColor;
        camera.DrawnBackground = _calmBackground;
    }

    private static bool IsHitRed(Rgba c) => c == Rules.TestaScript.Hit;

    private void FollowMarks()
    {
        for (int i = 0; i < bottles.Length && i < bottleMarks.Length; i++)
            bottleMarks[i].Enabled = bottles[i].Owner.ActiveInHierarchy && bottles[i].Color != bottleEmpty;
        for (int i = 0; i < dots.Length && i < dotMarks.Length; i++)
            dotMarks[i].Enabled = dots[i].Color != dotUnlit;
    }

    /// <summary>Every outline of the snake, the templates' included (clones copy them), in the help's colour or back to the chosen one.</summary>
    private void Outlines(bool help)
    {
        var order = Runtime.Scene.HierarchyOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Get<BodyLook>() is { rim: { } rim })
                rim.Color = help ? HelpOutline : BodyLook.RimColour(Store);
        }
    }

    /// <summary>A light outline that stands out against the grass's greens and the dark floor alike.</summary>
    public static readonly Rgba HelpOutline = new(1f, 0.97f, 0.86f, 1f);
}
