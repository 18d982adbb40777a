using Emberline.Engine;
using Emberline.Game.Content;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>The rows of the OPTIONS screen, top to bottom.</summary>
public enum OptionRow
{
    MusicVolume, EffectsVolume, Mute, Controls, Fullscreen, ShowFrameRate, ReducedFlashes, ColourBlindHelp, TextSize, Language,
}

/// <summary>
/// The OPTIONS screen, opened from the main menu and the pause card: every row changes its option at
/// once (a click or Enter steps it on, Left and Right move it down and up) and the options are kept at every change. Its controls page
/// binds a key by waiting for the next key pressed; a key another control answers to is refused with
/// a message, and Escape while waiting leaves the binding as it was.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    /// <summary>The whole screen, shown while open.</summary>
    public SceneObject? screen;
    /// <summary>The option rows and their BACK, hidden while the controls page is up.</summary>
    public SceneObject? optionsPage;
    public SceneObject? controlsPage;
    /// <summary>The value shown on each row, in <see cref="OptionRow"/> order.</summary>
    public TextLabel[] values = [];
    /// <summary>The keys and pad button shown for each control, in <see cref="Control"/> order.</summary>
    public TextLabel[] bindings = [];
    public TextLabel? message;
    /// <summary>The words for the language row's "follow the locale" choice.</summary>
    public string localeWord = "ENGLISH";

    private IOptionsService? _service;
    private int _shown = -1;
    private int _waitingFor = -1;

    public override bool UpdatesWhilePaused => true;

    /// <summary>A control whose key is being waited for, or -1.</summary>
    public int WaitingFor => _waitingFor;

    private PlayerOptions Options => (_service ??= Runtime.Services.Get<IOptionsService>() ?? Provide()).Options;

    private IOptionsService Provide()
    {
        var memory = new MemoryOptions();
        Runtime.Services.Set<IOptionsService>(memory);
        return memory;
    }

    public override void Start() => Refresh();

    public override void Update()
    {
        if (_waitingFor >= 0 && Input.CapturedKey is var key && key != Key.None)
            Bind(key);
        if (Options.Version != _shown)
            Refresh();
    }

    public void open()
    {
        screen!.SetActive(true);
        ShowControls(false);
        Say("");
        Refresh();
    }

    public void back()
    {
        StopWaiting();
        screen!.SetActive(false);
    }

    public void openControls()
    {
        ShowControls(true);
        Say(W[Word.BindHint]);
    }

    public void backFromControls()
    {
        StopWaiting();
        ShowControls(false);
        Say("");
    }

    public void music() => Change(o => o.MusicVolume = NextVolume(o.MusicVolume));
    public void effects() => Change(o => o.EffectsVolume = NextVolume(o.EffectsVolume));
    public void mute() => Change(o => o.Muted = !o.Muted);
    public void fullscreen() => Change(o => o.Fullscreen = !o.Fullscreen);
    public void frameRate() => Change(o => o.ShowFrameRate = !o.ShowFrameRate);
    public void flashes() => Change(o => o.ReducedFlashes = !o.ReducedFlashes);
    public void colourBlind() => Change(o => o.ColourBlindHelp = !o.ColourBlindHelp);
    public void textSize() => Change(o => o.TextSize = Next(PlayerOptions.TextSizes, o.TextSize));
    public void language() => Change(o =>
    {
        o.Language = Next(PlayerOptions.Languages, o.Language);
        // Now, so this screen's own values are written in it below.
        Look.OptionsLook.UseLanguage(Runtime, o);
    });

    /// <summary>
    /// Left (-1) and Right (+1) on a value row: a volume moves ten down or up and stops at 0 and 100,
    /// the text size and the language move along their choices and stop at either end, a switch flips.
    /// A step that changes nothing keeps nothing.
    /// </summary>
    public Action<int>? stepHandler(OptionRow row) => row switch
    {
        OptionRow.MusicVolume => by => Move(Options.MusicVolume, StepVolume(Options.MusicVolume, by), static (o, v) => o.MusicVolume = v),
        OptionRow.EffectsVolume => by => Move(Options.EffectsVolume, StepVolume(Options.EffectsVolume, by), static (o, v) => o.EffectsVolume = v),
        OptionRow.TextSize => by => Move(Options.TextSize, Within(PlayerOptions.TextSizes, Options.TextSize, by), static (o, v) => o.TextSize = v),
        OptionRow.Language => by => Move(Array.IndexOf(PlayerOptions.Languages, Options.Language),
            Array.IndexOf(PlayerOptions.Languages, Within(PlayerOptions.Languages, Options.Language, by)), (o, i) =>
            {
                o.Language = PlayerOptions.Languages[i];
                Look.OptionsLook.UseLanguage(Runtime, o);
            }),
        OptionRow.Mute => _ => mute(),
        OptionRow.Fullscreen => _ => fullscreen(),
        OptionRow.ShowFrameRate => _ => frameRate(),
        OptionRow.ReducedFlashes => _ => flashes(),
        OptionRow.ColourBlindHelp => _ => colourBlind(),
        _ => null,
    };

    private void Move(int now, int next, Action<PlayerOptions, int> set)
    {
        if (next != now)
            Change(o => set(o, next));
    }

    public void resetControls()
    {
        StopWaiting();
        KeyBindings.ResetToDefaults(Options);
        Keep();
        Say(W[Word.DefaultsBack]);
    }

    /// <summary>The click handler of control <paramref name="c"/>'s row: the next key pressed is bound to it.</summary>
    public Action bindHandler(Control c) => () => Wait(c);

    private void Wait(Control c)
    {
        _waitingFor = (int)c;
        Input.Capturing = true;
        Say(KeyBindings.Say(W[Word.PressKeyFor], KeyBindings.ControlName(c, W)));
    }

    private void Bind(Key key)
    {
        var c = (Control)_waitingFor;
        _waitingFor = -1;
        if (key == Key.Escape)
        {
            Say(KeyBindings.Say(W[Word.BindingUnchanged], KeyBindings.ControlName(c, W)));
            return;
        }
        if (KeyBindings.TryBind(Options, c, key, W) is { } refused)
        {
            Say(refused + W[Word.ChooseAnother]);
            return;
        }
        Keep();
        Say(KeyBindings.Say(W[Word.NowBound], KeyBindings.ControlName(c, W), KeyBindings.KeyName(key, W)));
    }

    private void StopWaiting()
    {
        _waitingFor = -1;
        Input.Capturing = false;
    }

    private void Change(Action<PlayerOptions> change)
    {
        change(Options);
        Options.Touch();
        Keep();
    }

    private void Keep()
    {
        _service!.Save();
        Refresh();
    }

    private void ShowControls(bool on)
    {
        optionsPage?.SetActive(!on);
        controlsPage?.SetActive(on);
    }

    private void Say(string words)
    {
        if (message is not null)
            message.Text = words;
    }

    private void Refresh()
    {
        var o = Options;
        _shown = o.Version;
        Show(OptionRow.MusicVolume, Percent(o.MusicVolume));
        Show(OptionRow.EffectsVolume, Percent(o.EffectsVolume));
        var w = W;
        Show(OptionRow.Mute, o.Muted ? w[Word.SoundMuted] : w[Word.SoundOn]);
        Show(OptionRow.Controls, w[Word.ChangeKeys]);
        Show(OptionRow.Fullscreen, OnOff(w, o.Fullscreen));
        Show(OptionRow.ShowFrameRate, OnOff(w, o.ShowFrameRate));
        Show(OptionRow.ReducedFlashes, OnOff(w, o.ReducedFlashes));
        Show(OptionRow.ColourBlindHelp, OnOff(w, o.ColourBlindHelp));
        Show(OptionRow.TextSize, Percent(o.TextSize));
        Show(OptionRow.Language, o.Language switch { "en" => "ENGLISH", "it" => "ITALIANO", _ => w[Word.LanguageAuto] + localeWord });
        for (int i = 0; i < bindings.Length && i < PlayerOptions.Controls; i++)
        {
            var keys = KeyBindings.KeysOf(o, (Control)i);
            string words = KeyBindings.KeyName(keys[0], w);
            for (int k = 1; k < keys.Count; k++)
                words += " / " + KeyBindings.KeyName(keys[k], w);
            bindings[i].Text = words + "     " + w[Word.Pad] + KeyBindings.PadName((Control)i, w);
        }
    }

    private void Show(OptionRow row, string words)
    {
        if ((int)row < values.Length && values[(int)row].Text != words)
            values[(int)row].Text = words;
    }

    private static string Percent(int v) => Fmt.I(v) + " %";

    private static string OnOff(Words w, bool on) => on ? w[Word.OptionOn] : w[Word.OptionOff];

    private Words W => Words.Of(Runtime);

    /// <summary>Ten steps up, then round to silence: Enter alone reaches every level.</summary>
    internal static int NextVolume(int v) => v >= PlayerOptions.FullVolume ? 0 : v + PlayerOptions.VolumeStep;

    internal static int StepVolume(int v, int by) => Math.Clamp(v + by * PlayerOptions.VolumeStep, 0, PlayerOptions.FullVolume);

    private static T Within<T>(T[] choices, T current, int by) =>
        choices[Math.Clamp(Array.IndexOf(choices, current) + by, 0, choices.Length - 1)];

    private static T Next<T>(T[] choices, T current)
    {
        int i = Array.IndexOf(choices, current);
        return choices[(i + 1) % choices.Length];
    }
}

/// <summary>The mute key (M unless the player bound another): silences every sound at once, and is remembered.</summary>
public sealed class MuteKey : Behaviour
{
    public override bool UpdatesWhilePaused => true;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyBindings.HeardAs(Control.Mute)))
            return;
        var service = Runtime.Services.Get<IOptionsService>();
        if (service is null)
            return;
        service.Options.Muted = !service.Options.Muted;
        service.Options.Touch();
        service.Save();
    }
}

/// <summary>
/// The menu's OPTIONS button looks and answers as its neighbour SETTINGS does: it fades with the menu
/// and goes quiet when a run begins.
/// </summary>
public sealed class FollowsButton : Behaviour
{
    public Button? model;
    public TextLabel? label;
    public TextLabel? modelLabel;

    public override void Update()
    {
        if (model is null)
            return;
        var button = Owner.Require<Button>();
        button.Interactable = model.Interactable;
        if (Owner.Get<plinbutton>() is { } own && model.Owner.Get<plinbutton>() is { } theirs)
            own.Enabled = theirs.Enabled;
        if (Owner.Get<UiImage>() is { } image && model.Owner.Get<UiImage>() is { } modelImage)
            image.Color = modelImage.Color;
        if (label is not null && modelLabel is not null)
            label.Color = modelLabel.Color;
    }
}
