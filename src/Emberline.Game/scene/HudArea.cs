using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Look;

namespace Emberline.Game.Scene;

/// <summary>
/// The HUD's shared layout and the captions that explain the meters: "WATER" over the bottles,
/// "SPEED" over the power bar. Canvas units (1920 x 1080, origin at the centre, y up); world
/// units map to 1080 / (2 x 41.47) = 13.02 canvas units once the opening zoom has settled.
/// </summary>
/// <remarks>
/// Text sizes are chosen for the smallest window, 960 x 540, where a canvas unit is half a pixel:
/// nothing is smaller than 26 units (13 pixels), the score row is 32 (16 pixels).
/// </remarks>
public static class HudArea
{
    public const float WorldToCanvas = 1080f / (2f * 41.47f);
    public const float TopRowY = 521f;
    public const float LeftEdge = -930f;
    public const float RightEdge = 930f;
    /// <summary>The best score's right end: the difficulty dots take the corner beyond it.</summary>
    public const float BestScoreRight = 750f;
    public const float ScoreSize = 32f;
    public const float CaptionSize = 26f;
    /// <summary>Captions stand above the side meters, below the top row.</summary>
    public const float CaptionY = 428f;

    /// <summary>The outer face of the right wall: HUD words on that side start beyond it.</summary>
    public const float RightWallOuter = (ArenaArea.SideWallX + ArenaArea.Thickness / 2f) * WorldToCanvas;

    internal static void Build(SceneBuilder b)
    {
        var captions = b.Obj("HudCaptions", 0f, 0f, b.Hud);
        var water = b.Label("WaterCaption", captions, FoodArea.MeterCentreX * WorldToCanvas - 14f, CaptionY, Word.Water, CaptionSize, TextAlign.Center, Palette.Ice);
        // From just beyond the wall, not centred on the bar: centred, the word reached back over the wall
        // (and a longer word, as in Italian, further still).
        var speed = b.Label("SpeedCaption", captions, RightWallOuter + 18f, CaptionY, Word.Speed, CaptionSize, TextAlign.Left, Palette.Speed);
        captions.Add(new HudReveal { labels = [water, speed] });
        captions.Add(new ShownWithGroup { group = b.Named(Frame.Names.BottleGroup), labels = [water] });
        captions.Add(new ShownWithGroup
        {
            group = b.Named(Frame.Names.CaveGroup),
            labels = [b.Named("RoundCaption").Require<TextLabel>(), b.Named(Frame.Names.NRound).Require<TextLabel>()],
        });
    }
}
