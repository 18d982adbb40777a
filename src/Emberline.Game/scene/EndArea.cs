using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Progression;
using Emberline.Game.Rules;

namespace Emberline.Game.Scene;

/// <summary>
/// The end of a run: the game-over object whose behaviour the damage step switches on, the end panel
/// over the dimmed arena with the score count-up, the statistics panel with the experience ring and
/// the replay button, and their sounds. Built after the arena, the snake, the caves and the food,
/// whose objects the game over stops and the replay restores.
/// </summary>
internal static class EndArea
{
    // Everything of the panel draws above the HUD; within the panel, hierarchy order decides.
    private const int Order = 200;
    private const int BannerOrder = 210;

    private const float CardWidth = 1600f, CardHeight = 880f;
    private const float TitleY = 338f;
    private const float ScoreX = -385f, ScoreY = 104f, ScoreSize = 78f;
    private const float RowIconX = -640f, RowNameX = -590f, RowValueX = -140f;
    private const float FirstRowY = -95f, RowStep = 72f;
    private const float RingX = 380f, RingY = 70f;
    /// <summary>The ring's dots lie at radius 100 in their container; the holder scales that to 150.</summary>
    private const float RingScale = 1.5f;
    private const float DotSize = 16f;
    private const float StartRingScale = 0.85f;
    // Replay on the right of the pair under the ring; the menu puts its Main menu button on the left.
    private const float ButtonX = 565f, ButtonY = -300f, ButtonWidth = 330f, ButtonHeight = 104f;
    internal const float MainMenuX = 200f, MainMenuWidth = 330f;


    public static void Build(SceneBuilder b)
    {
        BuildRingTemplates(b);

        var panel = b.Obj(Names.EndPanel, 0f, 0f, b.Canvas);
        // The frozen arena stays in sight, dimmed, behind the card; the dim also takes stray clicks.
        b.Obj("EndDim", 0f, 0f, panel).Image(null, b.Canvas.Require<Canvas>().Width, b.Canvas.Require<Canvas>().Height, Palette.EndDim, Order);
        b.Obj("EndCard", 0f, 0f, panel).Image(EndArt.Card, CardWidth, CardHeight, Palette.Paper, Order, raycast: false);
        b.Text("GameOverText", panel, 0f, TitleY, Word.GameOver, 96f, Palette.EndTitle, Order, TextAlign.Center);
        var score2 = b.Text("score2", panel, ScoreX, ScoreY, "", ScoreSize, Palette.EndScore, Order, TextAlign.Center);

        var stats = b.Obj(Names.PanelStats, 0f, 0f, panel);
        var food = Row(b, stats, 0, "FoodRow", GameArt.Food, Word.FoodEaten);
        var flames = Row(b, stats, 1, "FlamesRow", EndArt.FlameIcon, Word.FlamesPutOut);
        var combos = Row(b, stats, 2, "CombosRow", EndArt.ComboIcon, Word.FullCombos);
        float xpY = FirstRowY - 3 * RowStep - 14f;
        b.Text("XpName", stats, RowNameX, xpY, Word.Experience, 44f, Palette.Gold, Order, TextAlign.Left);
        var xp = b.Text("XpValue", stats, RowValueX - 64f, xpY, "0", 50f, Palette.Gold, Order, TextAlign.Right);
        b.Text("XpUnit", stats, RowValueX - 50f, xpY - 3f, Word.Xp, 36f, Palette.Gold, Order, TextAlign.Left);

        var ring = Ring(b, stats, Names.LivelloPg, RingX, RingY, RingScale, out var levelLabel);
        var banner = b.Obj(Names.LevelUpBanner, RingX, RingY, stats);
        banner.Image(EndArt.Plate, 380f, 100f, Palette.Gold, BannerOrder, raycast: false);
        b.Text("LevelUpText", banner, 0f, 0f, Word.LevelUp, 58f, Palette.LevelUpInk, Order, TextAlign.Center).SortingOrder = BannerOrder;
        banner.Add(new levelup());
        banner.SetActive(false);
        ring.Add(new DrawCirce
        {
            punto = b.Named(Names.Punto),
            Exp = b.Named(Names.Exp),
            levelup = banner,
            textLevel = levelLabel,
        });

        var replay = b.Obj(Names.ReplayButton, ButtonX, ButtonY, stats);
        replay.Image(EndArt.Plate, ButtonWidth, ButtonHeight, Palette.Paper, Order);
        var button = replay.Clickable(Palette.ReplayNormal, ButtonWidth, ButtonHeight, Palette.ReplayHover, Palette.ReplayPressed);
        b.Text("RigiocaText", replay, 0f, 0f, Word.PlayAgain, 46f, Rgba.White, Order, TextAlign.Center);
        b.Text("RigiocaHint", stats, ButtonX, ButtonY - 78f, Word.PlayAgainHint, 26f, Palette.EndHint, Order, TextAlign.Center);
        button.AddKey(Key.Enter);
        button.AddKey(Key.Space);
        // The hint under it says Enter and Space replay: they do, wherever the arrows took the focus.
        button.KeysWin = true;
        button.Default = true;

        stats.Add(new PanelStats { BottiglieScore = food, FiammeScore = flames, ComboScore = combos, PuntiXP = xp, LivelloPg = ring });
        stats.SetActive(false);

        var marker = b.Named(Names.FirstMarker);
        var end = panel.Add(new Rigioca
        {
            Snake = b.Named(Names.Snake),
            Clone = b.Named(Names.LeadFollower),
            PanelStats = stats,
            score2 = score2,
            ncoda = marker,
        });
        panel.SetActive(false);

        // The replay: each handler resets its own part of the arena, so a new run starts in this scene.
        button.AddClick(end.rigioca);
        button.AddClick(b.Named(Names.Snake).Require<TestaScript>().riprova);
        button.AddClick(b.Named(Names.Food).Require<food>().riprova);
        button.AddClick(b.Named(Names.CavaRight).Require<CavaSpawning>().Rigioca);
        foreach (var patch in b.Named(Names.GrassGroup).Transform.Children)
        {
            if (patch.Owner.Get<ErbaMove>() is { } grass)
                button.AddClick(grass.rigioca);
        }
        // The ring of this run goes with the panel, so each run's end draws one ring afresh.
        button.AddClick(ring.Require<DrawCirce>().Destroy);

        b.Obj(Names.EndPanelC).Add(new EndPanelC
        {
            Enabled = false,
            ncoda = marker,
            EndPanel = panel,
            BackGroundSound = b.Sound(Names.GameMusic),
        });
    }

    /// <summary>The ring shown on the start screen, drawn from the stored experience when the scene starts.</summary>
    public static void BuildStartRing(SceneBuilder b, SceneObject parent, float x, float y, int sorting)
    {
        // A dark disc sets the ring off the bright menu behind it.
        var disc = b.Obj("LivelloPgStartDisc", x, y, parent);
        disc.Image(EndArt.Disc, 240f * StartRingScale, 240f * StartRingScale, Rgba.White, sorting, raycast: false);
        var ring = Ring(b, parent, "LivelloPgStart", x, y, StartRingScale, out var label, sorting);
        ring.Add(new DrawCirce { punto = b.Named(Names.Punto), Exp = b.Named(Names.Exp), textLevel = label });
        ring.Add(new FirstLivelloPG { LivelloPg = ring });
    }

    /// <summary>The dot and the dot container that every ring clones; kept switched off.</summary>
    private static void BuildRingTemplates(SceneBuilder b)
    {
        var templates = b.Obj("RingTemplates", 0f, 0f, b.Canvas);
        var container = b.Obj(Names.Exp, 0f, 0f, templates);
        container.SetActive(false);
        var dot = b.Obj(Names.Punto, 0f, 0f, templates);
        dot.Image(EndArt.Dot, DotSize, DotSize, Palette.Gold, Order, raycast: false);
        dot.SetActive(false);
    }

    private static SceneObject Ring(SceneBuilder b, SceneObject parent, string name, float x, float y, float scale, out TextLabel levelLabel, int sorting = Order)
    {
        var ring = b.Obj(name, x, y, parent);
        float track = EndArt.Track.Width * scale;
        b.Obj("RingTrack", 0f, 0f, ring).Image(EndArt.Track, track, track, Palette.RingTrack, sorting, raycast: false);
        var holder = b.Obj(Names.ExpHolder, 0f, 0f, ring);
        holder.Transform.LocalScale = new Vec3(scale, scale, 1f);
        levelLabel = b.Text("LivelloText", ring, 0f, 0f, b.Words[Word.Level] + "1\n\n\n0/64", 40f * scale / RingScale + 4f, Palette.EndValue, Order, TextAlign.Center);
        levelLabel.SortingOrder = sorting;
        return ring;
    }

    private static TextLabel Row(SceneBuilder b, SceneObject parent, int index, string name, Sprite icon, Word title)
    {
        float y = FirstRowY - index * RowStep;
        var row = b.Obj(name, 0f, y, parent);
        b.Obj(name + "Icon", RowIconX, 0f, row).Image(icon, 56f, 56f, Palette.Paper, Order, raycast: false);
        b.Words.Bind(b.Text(name + "Name", row, RowNameX, 0f, "", 40f, Palette.EndRow, Order, TextAlign.Left), title);
        return b.Text(name + "Value", row, RowValueX, 0f, "x0", 46f, Palette.EndValue, Order, TextAlign.Right);
    }

}
