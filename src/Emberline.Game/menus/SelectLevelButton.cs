using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>
/// The three selectors of the settings panel: difficulty, music and effects. A press advances its
/// setting on "StartPanel" and slides the selector's label up through its mask, the old word out and
/// the new one in; the difficulty and the music take effect when the slide ends, the effects at once.
/// </summary>
/// <remarks>
/// One behaviour drives all three selectors, and they share one slide (<see cref="y"/>,
/// <see cref="ytime"/>, <see cref="yfinale"/>, <see cref="premuto"/>): a second selector pressed while
/// another slides takes the slide over from its own label's height, and the first one goes on from
/// there. Each re-arming of <see cref="ytime"/> passes the frame's clock, so only one selector steps in a
/// frame.
/// </remarks>
public sealed class SelectLevelButton : Behaviour
{
    /// <summary>The x the labels slide at, in their holders' space.</summary>
    internal const float LabelX = -703f;
    /// <summary>A press moves the label this far, one line; each step moves it <see cref="Step"/>.</summary>
    internal const float Line = 47f;
    internal const float Step = 7f;
    /// <summary>The opening slide, when the panel first shows, ends this far above the difficulty label.</summary>
    internal const float OpeningRise = 40f;

    public TextLabel? livelloText;
    internal bool BoolSelezioneLivello;
    internal bool premuto;
    internal float y;
    internal float ytime;
    internal float yfinale;
    public SceneObject? SetBottiglie;
    public SceneObject? SetErba;
    public SceneObject? Cava;
    internal bool BoolSelezioneAudio;
    internal bool BoolSelezioneAudioEffect;
    public UiImage? pallino1;
    public UiImage? pallino2;
    public UiImage? pallino3;
    public UiImage? pallino4;

    /// <summary>Runs the three selectors once, so their labels come to show the values in use.</summary>
    public override void Start()
    {
        BoolSelezioneLivello = true;
        premuto = true;
        y = LevelLabel.Transform.LocalPosition.Y;
        yfinale = y + OpeningRise;
        levelChoose();

        // The other two take the difficulty label's height as well: all three rest at one height.
        BoolSelezioneAudio = true;
        premuto = true;
        y = LevelLabel.Transform.LocalPosition.Y;
        yfinale = y + OpeningRise;
        audioChoose();

        BoolSelezioneAudioEffect = true;
        premuto = true;
        y = LevelLabel.Transform.LocalPosition.Y;
        yfinale = y + OpeningRise;
        audioChooseEffect();
    }

    public override void Update()
    {
        levelChoose();
        audioChoose();
        audioChooseEffect();
    }

    /// <summary>Bound to "selectlevel".</summary>
    public void buttonDownLevel()
    {
        if (BoolSelezioneLivello)
            return;
        PlayDin();
        y = LevelLabel.Transform.LocalPosition.Y;
        yfinale = y + Line;
        var panel = Panel;
        panel.selezioneLivello++;
        if (panel.selezioneLivello == SettingsTable.Levels)
            panel.selezioneLivello = 0;
        BoolSelezioneLivello = true;
        premuto = true;
    }

    /// <summary>Bound to "selectAudio".</summary>
    public void buttonDownAudio()
    {
        if (BoolSelezioneAudio)
            return;
        PlayDin();
        y = SettingsTable.Label(Runtime, Names.AudioText).Transform.LocalPosition.Y;
        yfinale = y + Line;
        var panel = Panel;
        panel.selezioneAudio++;
        if (panel.selezioneAudio == SettingsTable.AudioValues)
            panel.selezioneAudio = 0;
        BoolSelezioneAudio = true;
        premuto = true;
    }

    /// <summary>Bound to "selectAudioEffect".</summary>
    public void buttonDownAudioEffect()
    {
        if (BoolSelezioneAudioEffect)
            return;
        PlayDin();
        y = SettingsTable.Label(Runtime, Names.AudioEffectText).Transform.LocalPosition.Y;
        yfinale = y + Line;
        var panel = Panel;
        panel.selezioneAudioEffect++;
        if (panel.selezioneAudioEffect == SettingsTable.AudioValues)
            panel.selezioneAudioEffect = 0;
        BoolSelezioneAudioEffect = true;
        premuto = true;
    }

    private void levelChoose()
    {
        if (!BoolSelezioneLivello)
            return;
        int v = Panel.selezioneLivello;
        var label = LevelLabel;
        if (premuto)
        {
            premuto = false;
            label.Text = SettingsTable.LevelSlides[v];
            SettingsTable.ColourLeds(Runtime, v);
            SettingsTable.ColourDots(v, pallino1, pallino2, pallino3, pallino4);
        }
        if (SlideStep(label) && y >= yfinale)
        {
            SettingsTable.ApplyLevel(Runtime, v, Cava, SetBottiglie, SetErba, pallino1, pallino2, pallino3, pallino4);
            SettingsTable.ColourLeds(Runtime, v);
            Settle(label, SettingsTable.LevelWords[v]);
            BoolSelezioneLivello = false;
        }
    }

    private void audioChoose()
    {
        if (!BoolSelezioneAudio)
            return;
        int v = Panel.selezioneAudio;
        var label = SettingsTable.Label(Runtime, Names.AudioText);
        if (premuto)
        {
            premuto = false;
            label.Text = SettingsTable.AudioSlides[v];
        }
        if (SlideStep(label) && y >= yfinale)
        {
            SettingsTable.ApplyMusic(Runtime, v);
            Settle(label, SettingsTable.AudioWords[v]);
            BoolSelezioneAudio = false;
        }
    }

    private void audioChooseEffect()
    {
        if (!BoolSelezioneAudioEffect)
            return;
        int v = Panel.selezioneAudioEffect;
        var label = SettingsTable.Label(Runtime, Names.AudioEffectText);
        if (premuto)
        {
            premuto = false;
            label.Text = SettingsTable.AudioSlides[v];
            // Effects are heard (or not) from the press on: the very next click already obeys.
            SettingsTable.ApplyEffects(Runtime, v);
        }
        if (SlideStep(label) && y >= yfinale)
        {
            Settle(label, SettingsTable.AudioWords[v]);
            BoolSelezioneAudioEffect = false;
        }
    }

    /// <summary>One step of the shared slide, when its timer is due; true on a frame that stepped.</summary>
    private bool SlideStep(TextLabel label)
    {
        if (!(ytime < Time))
            return false;
        ytime = Time + 0.001f;
        y += Step;
        label.Transform.LocalPosition = new Vec3(LabelX, y, 0f);
        return true;
    }

    private void Settle(TextLabel label, string word)
    {
        label.Text = word;
        label.Transform.LocalPosition = new Vec3(LabelX, yfinale - Line, 0f);
    }

    private void PlayDin() =>
        (Find(Names.Din) ?? throw new InvalidOperationException($"no active object \"{Names.Din}\".")).Require<AudioSource>().Play();

    private TextLabel LevelLabel => livelloText ?? throw new InvalidOperationException("livelloText is not set in the scene.");

    private GamePanel Panel =>
        (Find(Names.StartPanel) ?? throw new InvalidOperationException($"no active object \"{Names.StartPanel}\".")).Require<GamePanel>();
}
