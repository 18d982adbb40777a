using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Menus;

/// <summary>
/// The main menu, on the menu's own image: its first-start work, Play, the start of a run once the
/// black curtain is opaque, and the fade that takes the menu away while the run begins.
/// </summary>
public sealed class GameControl : Behaviour
{
    public SceneObject? Snake;
    // The lead follower; named as the menu names it, hiding the cloning helper it never uses.
    public new SceneObject? Clone;
    public SceneObject? BackgroundSound;
    public SceneObject? Panel;
    public SceneObject? GamePanel;
    public SceneObject? selectingPanel;
    public Button? Play;
    public Button? Istruzioni;
    public Button? Vortle;
    public Button? Impostazioni;
    public Button? Crediti;
    internal bool fading;
    internal float transparent = 1f;
    internal float timerFade;
    internal float time;

    public override void Start()
    {
        for (int n = 4; n <= 16; n++)
        {
            string key = StoreKeys.Scores(n);
            if (!Store.HasKey(key))
                Store.SetFloat(key, 0f);
        }
        if (Store.GetFloat(StoreKeys.FlamesOut) >= 100f)
            Store.SetFloat(StoreKeys.UnlockRed, 0f);
        FoodRules().LoadBest(CurrentBest());
        if (Store.GetFloat(StoreKeys.Scores(3)) >= 3500f)
            Store.SetFloat(StoreKeys.UnlockWhite, 0f);
        Store.SetInt(StoreKeys.RunFlames, 0);
        Store.SetInt(StoreKeys.RunCombos, 0);
        Clone!.SetActive(false);
    }

    public override void Update()
    {
        if (fading)
            fade();
    }

    /// <summary>Play: the confirm sound and the colour choice.</summary>
    public void play()
    {
        Required.Sound(Runtime, Names.PlaySound).Play();
        selectingPanel!.SetActive(true);
    }

    /// <summary>Starts the run and sets the menu fading; the black curtain calls it once it is opaque.</summary>
    public void fadeOut()
    {
        fading = true;
        selectingPanel!.SetActive(false);
        Store.SetFloat(StoreKeys.RunsStarted, Store.GetFloat(StoreKeys.RunsStarted) + 1f);
        Snake!.Require<Snake.player>().Enabled = true;
        Clone!.SetActive(true);
        GamePanel!.SetActive(true);
        FoodRules().LoadBest(CurrentBest());
        Required.Sound(Runtime, Names.MenuMusic).Stop();
        BackgroundSound!.Require<AudioSource>().Play();
        Panel!.SetActive(false);
        selectingPanel.SetActive(false);
        // The menu is uncovered from the next frame on, before the fade's first step: a pointer resting
        // where a colour was pressed may lie over a menu button, which must not sound or take the click.
        QuietButtons();
    }

    /// <summary>
    /// A run begun without the menu's fades (a quick start): the same steps as <see cref="fadeOut"/>,
    /// then the menu put straight into the state its fade ends in.
    /// </summary>
    internal void fadeOutAtOnce()
    {
        fadeOut();
        transparent = 0f;
        paint();
        fading = false;
    }

    private void fade()
    {
        if (!(timerFade < Time))
            return;
        transparent -= 0.01f;
        timerFade = Time + 0.01f;
        paint();
        if (transparent <= 0f)
            fading = false;
    }

    /// <summary>The menu's images, labels and music at the fade's alpha.</summary>
    private void paint()
    {
        var own = Owner.Require<UiImage>();
        own.Color = own.Color.WithAlpha(transparent);

        var background = Required.Need(Runtime, Names.Sfondo1);
        background.Require<ChangeColorBackground>().Enabled = false;
        var backgroundImage = background.Require<UiImage>();
        backgroundImage.Color = backgroundImage.Color.WithAlpha(transparent);

        Paint(Play!, Names.GiocaText);
        Paint(Istruzioni!, Names.IstruzioniText);
        Paint(Vortle!, Names.VortleText);
        Paint(Impostazioni!, Names.ImpostazioniText);
        Paint(Crediti!, Names.CreditsText);

        QuietButtons();

        Required.Sound(Runtime, Names.MenuMusic).Volume = transparent * 0.5f;
    }

    private void Paint(Button button, string labelName)
    {
        button.Owner.Require<UiImage>().Color = new Rgba(1f, 1f, 1f, transparent);
        Required.Need(Runtime, labelName).Require<TextLabel>().Color = new Rgba(0f, 0f, 0f, transparent);
    }

    private void QuietButtons()
    {
        Quiet(Play!);
        Quiet(Istruzioni!);
        Quiet(Vortle!);
        Quiet(Impostazioni!);
        Quiet(Crediti!);
    }

    // A fading menu button neither sounds under the pointer nor takes a click: the run has begun, and
    // a press on the vanishing Play would open the colour choice over the game.
    private static void Quiet(Button button)
    {
        button.Owner.Require<plinbutton>().Enabled = false;
        button.Interactable = false;
    }

    private food FoodRules() => Required.Need(Runtime, Names.Food).Require<food>();

    /// <summary>The stored best score of the stored difficulty, 0 when there is none yet.</summary>
    private float CurrentBest()
    {
        string key = StoreKeys.Scores(StoreKeys.DifficultyIn(Store));
        return Store.HasKey(key) ? Store.GetFloat(key) : 0f;
    }
}
