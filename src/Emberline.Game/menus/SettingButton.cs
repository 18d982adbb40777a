using System.Globalization;
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>
/// The four menu buttons that open the information panels, and the OK button that closes them. The
/// settings, instructions and goals panels fade in and out together with the OK button, on one shared
/// alpha; OK stores the settings when the settings panel is among those open. The goals panel numbers
/// and fills its rows from the store the first time it shows after the scene loads.
/// </summary>
/// <remarks>
/// The fade-in runs first in the frame and re-arms the shared timer whenever it steps, so an OK pressed
/// while the panels are still fading in waits for the fade-in to end.
/// Despite its name, it runs four panels and their OK button, not one settings button.
/// </remarks>
public sealed class SettingButton : Behaviour
{
    public SceneObject? SettingPanel;
    public SceneObject? livelloText;
    public SceneObject? maschera;
    public SceneObject? selectlevel;
    public SceneObject? okbutton;
    public SceneObject? oktext;
    public SceneObject? creditsPanel;
    public SceneObject? InstructionPanel;
    public SceneObject? VortlePanel;
    public SceneObject? whitePanel;
    public SceneObject? AudioText;
    public SceneObject? Maschera2;
    public SceneObject? selectAudio;
    public SceneObject? AudioEffectText;
    public SceneObject? Maschera3;
    public SceneObject? selectAudioEffect;
    internal bool fading;
    internal bool fadingDiRitorno;
    internal float transparent;
    internal float timeFading;
    internal int countTexts;
    internal bool assegnaObbiettivi;
    /// <summary>The goal of each row: best scores in points (rows 0-3), then the lifetime counts.</summary>
    internal int[] x = [.. Targets];
    internal int countObbiettiviRaggiunti;

    /// <summary>The settings panel's own captions, faded with its selectors in their own colours.</summary>
    public TextLabel[] settingCaptions = [];
    /// <summary>The instructions panel's texts, faded with the panel in their own colours.</summary>
    public TextLabel[] instructionTexts = [];
    /// <summary>A dark veil over the menu behind whichever panels are open, faded with the OK button.</summary>
    public UiImage? dimmer;

    internal static readonly int[] Targets = [20000, 30000, 150000, 350000, 1500, 1500, 1000, 200, 200, 200, 200, 200, 200, 200, 200, 100, 3600];

    private const float DimmerAlpha = 0.7f;

    private static readonly Rgba Reached = new(0f, 1f, 0f, 1f);

    public void SettingButtonDown()
    {
        fading = true;
        Obj(SettingPanel, nameof(SettingPanel)).SetActive(true);
        Obj(okbutton, nameof(okbutton)).SetActive(true);
    }

    public void IstructionButtonDown()
    {
        fading = true;
        Obj(InstructionPanel, nameof(InstructionPanel)).SetActive(true);
        Obj(okbutton, nameof(okbutton)).SetActive(true);
    }

    public void VortleButtonDown()
    {
        fading = true;
        Obj(VortlePanel, nameof(VortlePanel)).SetActive(true);
        Obj(okbutton, nameof(okbutton)).SetActive(true);
    }

    /// <summary>The credits roll takes over from here and ends by reloading the scene.</summary>
    public void CreditsButtonDown() => Obj(creditsPanel, nameof(creditsPanel)).SetActive(true);

    public void OkButton()
    {
        fadingDiRitorno = true;
        if (Obj(SettingPanel, nameof(SettingPanel)).ActiveSelf)
        {
            var panel = (Find(Names.StartPanel) ?? throw new InvalidOperationException($"no active object \"{Names.StartPanel}\"."))
                .Require<GamePanel>();
            Store.SetInt(StoreKeys.Difficulty, panel.selezioneLivello);
            Store.SetInt(StoreKeys.Music, panel.selezioneAudio);
            Store.SetInt(StoreKeys.Effects, panel.selezioneAudioEffect);
        }
    }

    public override void Update()
    {
        AssignRows();
        if (fading)
            FadeIn();
        if (fadingDiRitorno)
            FadeOut();
    }

    /// <summary>
    /// Numbers the goal rows in the order the titles and values are found, and fills each value from the
    /// store, all in one frame. With no title left under the shared name it never runs again until the
    /// scene is reloaded.
    /// </summary>
    private void AssignRows()
    {
        var vortle = Obj(VortlePanel, nameof(VortlePanel));
        while (vortle.ActiveSelf && Find(Names.GoalTitles) is { } title)
        {
            title.Name = Names.GoalTitles + Fmt.I(countTexts);
            string key = StoreKeys.Scores(countTexts);
            if (Store.HasKey(key))
            {
                var label = FirstValue().Require<TextLabel>();
                float v = Store.GetFloat(key);
                float t = x[countTexts];
                float s, p;
                if (countTexts <= 3)
                {
                    // Best scores are kept in food units, a hundred points each.
                    s = v * 100f;
                    p = v * 100f / t * 100f;
                }
                else
                {
                    s = v;
                    p = v / t * 100f;
                }
                label.Text = Fmt.F(s) + "/" + Fmt.I((int)t) + "   " + p.ToString("F0", CultureInfo.InvariantCulture) + "%";
                if (p > 100f)
                {
                    label.Color = Reached;
                    countObbiettiviRaggiunti++;
                }
            }
            FirstValue().Name = Names.GoalValues + Fmt.I(countTexts);
            assegnaObbiettivi = true;
            countTexts++;
        }
    }

    private void FadeIn()
    {
        if (timeFading < Time)
        {
            transparent += 0.1f;
            timeFading = Time + 0.01f;
            float a = transparent;
            ColourOk(a);
            if (Obj(SettingPanel, nameof(SettingPanel)).ActiveSelf)
            {
                ImpostazioniLivello();
                ImpostazioniAudio();
                ImpostazioniAudioEffect();
            }
            if (Obj(InstructionPanel, nameof(InstructionPanel)).ActiveSelf)
                ColourInstructions(a);
            if (Obj(VortlePanel, nameof(VortlePanel)).ActiveSelf && Find(Names.GoalTitles) is null)
            {
                ColourRows(a);
                ColourLabel(Find(Names.StatisticheText), Names.StatisticheText, new Rgba(1f, 1f, 1f, a));
                ImageOf(VortlePanel, nameof(VortlePanel)).Color = new Rgba(0f, 1f, 0f, a);
                ImageOf(whitePanel, nameof(whitePanel)).Color = new Rgba(1f, 1f, 1f, a * 0.5f);
            }
        }
        if (transparent >= 1f)
            fading = false;
    }

    private void FadeOut()
    {
        if (timeFading < Time)
        {
            transparent -= 0.1f;
            timeFading = Time + 0.01f;
            float a = transparent;
            ColourOk(a);
            if (Obj(VortlePanel, nameof(VortlePanel)).ActiveSelf)
            {
                ColourRows(a);
                // The title goes out black, against its white on the way in.
                ColourLabel(Find(Names.StatisticheText), Names.StatisticheText, new Rgba(0f, 0f, 0f, a));
                ImageOf(VortlePanel, nameof(VortlePanel)).Color = new Rgba(0f, 1f, 0f, a);
                ImageOf(whitePanel, nameof(whitePanel)).Color = new Rgba(1f, 1f, 1f, a * 0.5f);
            }
            if (Obj(InstructionPanel, nameof(InstructionPanel)).ActiveSelf)
                ColourInstructions(a);
            if (Obj(SettingPanel, nameof(SettingPanel)).ActiveSelf)
            {
                ImpostazioniLivello();
                ImpostazioniAudio();
                ImpostazioniAudioEffect();
            }
        }
        if (transparent <= 0f)
        {
            Obj(InstructionPanel, nameof(InstructionPanel)).SetActive(false);
            Obj(SettingPanel, nameof(SettingPanel)).SetActive(false);
            fadingDiRitorno = false;
            Obj(okbutton, nameof(okbutton)).SetActive(false);
            Obj(VortlePanel, nameof(VortlePanel)).SetActive(false);
        }
    }

    private void ColourOk(float a)
    {
        ImageOf(okbutton, nameof(okbutton)).Color = new Rgba(1f, 1f, 1f, a);
        LabelOf(oktext, nameof(oktext)).Color = new Rgba(0f, 0f, 0f, a);
        if (dimmer is not null)
            dimmer.Color = new Rgba(0f, 0f, 0f, a * DimmerAlpha);
    }

    /// <summary>Each title takes its value's colour, so a reached goal reads green across the row.</summary>
    private void ColourRows(float a)
    {
        for (int i = 0; i < countTexts; i++)
        {
            string n = Fmt.I(i);
            var value = Find(Names.GoalValues + n)?.Get<TextLabel>() ?? throw Missing(Names.GoalValues + n);
            var title = Find(Names.GoalTitles + n)?.Get<TextLabel>() ?? throw Missing(Names.GoalTitles + n);
            var c = value.Color;
            title.Color = new Rgba(c.R, c.G, c.B, a);
            value.Color = new Rgba(c.R, c.G, c.B, a);
        }
    }

    private void ColourInstructions(float a)
    {
        ImageOf(InstructionPanel, nameof(InstructionPanel)).Color = new Rgba(1f, 1f, 1f, a);
        foreach (var text in instructionTexts)
            text.Color = text.Color.WithAlpha(a);
    }

    private void ImpostazioniLivello()
    {
        float a = transparent;
        LabelOf(livelloText, nameof(livelloText)).Color = new Rgba(0f, 0f, 0f, a);
        ImageOf(maschera, nameof(maschera)).Color = new Rgba(1f, 1f, 1f, a);
        ImageOf(selectlevel, nameof(selectlevel)).Color = new Rgba(1f, 1f, 1f, a);
        ImageOf(SettingPanel, nameof(SettingPanel)).Color = new Rgba(1f, 1f, 1f, a * 0.7f);
        for (int k = 1; k <= SettingsTable.Levels; k++)
        {
            string name = Fmt.I(k) + Names.LedSuffix;
            var led = Find(name)?.Get<UiImage>() ?? throw Missing(name);
            led.Color = new Rgba(0f, led.Color.G, 0f, a);
        }
        ColourLabel(Find(Names.InfoLevel), Names.InfoLevel, new Rgba(0f, 0f, 0f, a));
        foreach (var caption in settingCaptions)
            caption.Color = caption.Color.WithAlpha(a);
    }

    private void ImpostazioniAudio()
    {
        float a = transparent;
        LabelOf(AudioText, nameof(AudioText)).Color = new Rgba(0f, 0f, 0f, a);
        ImageOf(Maschera2, nameof(Maschera2)).Color = new Rgba(1f, 1f, 1f, a);
        ImageOf(selectAudio, nameof(selectAudio)).Color = new Rgba(1f, 1f, 1f, a);
    }

    private void ImpostazioniAudioEffect()
    {
        float a = transparent;
        LabelOf(AudioEffectText, nameof(AudioEffectText)).Color = new Rgba(0f, 0f, 0f, a);
        ImageOf(Maschera3, nameof(Maschera3)).Color = new Rgba(1f, 1f, 1f, a);
        ImageOf(selectAudioEffect, nameof(selectAudioEffect)).Color = new Rgba(1f, 1f, 1f, a);
        ColourLabel(Find(Names.InfoAudioEffect), Names.InfoAudioEffect, new Rgba(0f, 0f, 0f, a));
    }

    private SceneObject FirstValue() => Find(Names.GoalValues) ?? throw Missing(Names.GoalValues);

    private static void ColourLabel(SceneObject? o, string name, Rgba colour) =>
        ((o ?? throw Missing(name)).Get<TextLabel>() ?? throw new InvalidOperationException($"\"{name}\" has no text label.")).Color = colour;

    private static SceneObject Obj(SceneObject? o, string field) =>
        o ?? throw new InvalidOperationException($"SettingButton.{field} is not set in the scene.");

    private static UiImage ImageOf(SceneObject? o, string field) => Obj(o, field).Require<UiImage>();

    private static TextLabel LabelOf(SceneObject? o, string field) => Obj(o, field).Require<TextLabel>();

    private static InvalidOperationException Missing(string name) => new($"no active object \"{name}\".");
}
