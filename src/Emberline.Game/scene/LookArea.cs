using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Frame;

namespace Emberline.Game.Scene;

/// <summary>
/// The look laid over what the other areas built, last, so it can reach all of it: the health bar's
/// place in the HUD with its heart and caption.
/// </summary>
internal static class LookArea
{
    /// <summary>The health bar drawn at this share of its full 1320-unit width, so the score row keeps its ends.</summary>
    internal const float HealthScale = 0.55f;

    public static void Build(SceneBuilder b)
    {
        var menu = b.Named(Names.MenuImage);
        b.Obj("MenuLeavesAtOnce").Add(new Look.MenuLeavesAtOnce
        {
            control = menu.Require<Menus.GameControl>(),
            parts = [menu, b.Named(Names.Sfondo1)],
        });

        // The bar and its track move into a holder that narrows them; the rules keep writing the bar's
        // own scale and position, which the holder only scales.
        var bar = b.Scene.FindIncludingInactive(Names.HPverde);
        var track = b.Scene.FindIncludingInactive("HPtrack");
        if (bar is null)
            return;
        var holder = b.Obj("HealthHolder", 0f, 0f, b.Hud);
        holder.Transform.LocalScale = new Vec3(HealthScale, 1f, 1f);
        track?.Transform.SetParent(holder.Transform, keepWorld: false);
        bar.Transform.SetParent(holder.Transform, keepWorld: false);
        float left = -HealthScale * 1320f * 0.5f;
        float y = bar.Transform.LocalPosition.Y;
        b.Obj("HealthHeart", left - 34f, y, b.Hud).Image(GameArt.Heart, GameArt.Heart.Width, GameArt.Heart.Height, Palette.Paper, 0, raycast: false);
        b.Label("HealthCaption", b.Hud, left - 66f, y, Word.Health, HudArea.CaptionSize, TextAlign.Right, Palette.Health);
    }
}
