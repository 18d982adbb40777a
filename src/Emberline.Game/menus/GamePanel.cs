using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Menus;

/// <summary>
/// Keeps the three settings being edited (difficulty, music, effects) on "StartPanel". At start it
/// loads the stored ones and applies them at once, without the selectors' slide, then switches itself
/// off: the selectors read and advance its values from then on.
/// </summary>
/// <remarks>
/// Its start must come before the selectors' start, which shows the values loaded here: "StartPanel"
/// is active from the scene's first frame and made before the settings panel, whose selectors only
/// start when the panel first opens.
/// </remarks>
public sealed class GamePanel : Behaviour
{
    public int selezioneLivello;
    internal bool BoolSelezioneLivello;
    internal bool premuto;
    public SceneObject? SetBottiglie;
    public SceneObject? SetErba;
    public SceneObject? Cava;
    internal bool BoolSelezioneAudio;
    public int selezioneAudio;
    internal bool BoolSelezioneAudioEffect;
    public int selezioneAudioEffect;
    public UiImage? pallino1;
    public UiImage? pallino2;
    public UiImage? pallino3;
    public UiImage? pallino4;

    public override void Start()
    {
        // A first launch stores the difficulty at once; music and effects stay unwritten until an OK.
        if (Store.HasKey(StoreKeys.Difficulty))
            selezioneLivello = SettingsTable.Stored(Runtime, StoreKeys.Difficulty, SettingsTable.Levels);
        else
            Store.SetInt(StoreKeys.Difficulty, 0);
        if (Store.HasKey(StoreKeys.Music))
            selezioneAudio = SettingsTable.Stored(Runtime, StoreKeys.Music, SettingsTable.AudioValues);
        if (Store.HasKey(StoreKeys.Effects))
            selezioneAudioEffect = SettingsTable.Stored(Runtime, StoreKeys.Effects, SettingsTable.AudioValues);

        BoolSelezioneLivello = true;
        premuto = true;
        levelChoose();
        BoolSelezioneAudio = true;
        premuto = true;
        audioChoose();
        BoolSelezioneAudioEffect = true;
        premuto = true;
        audioChooseEffect();
        Enabled = false;
    }

    private void levelChoose()
    {
        if (!BoolSelezioneLivello)
            return;
        SettingsTable.ApplyLevel(Runtime, selezioneLivello, Cava, SetBottiglie, SetErba, pallino1, pallino2, pallino3, pallino4);
        BoolSelezioneLivello = false;
    }

    private void audioChoose()
    {
        if (!BoolSelezioneAudio)
            return;
        SettingsTable.ApplyMusic(Runtime, selezioneAudio);
        BoolSelezioneAudio = false;
    }

    private void audioChooseEffect()
    {
        if (!BoolSelezioneAudioEffect || !premuto)
            return;
        SettingsTable.ApplyEffects(Runtime, selezioneAudioEffect);
        BoolSelezioneAudioEffect = false;
        premuto = false;
    }
}
