using System.Numerics;
using Emberline.Engine;
using Emberline.Game.Content;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// A small badge in the window's bottom-right corner while the game is muted (M, or <c>--mute</c>, or
/// the mute remembered from the last launch), so silence is never taken for a fault.
/// </summary>
internal static class MuteBadge
{
    public static void Draw(Runtime runtime, Font font)
    {
        if (!runtime.Audio.MasterMute)
            return;
        string text = Words.Of(runtime)[Word.Muted];
        float size = Math.Max(12, Raylib.GetRenderHeight() / 48);
        var extent = Raylib.MeasureTextEx(font, text, size, 0f);
        float pad = size * 0.45f;
        float x = Raylib.GetRenderWidth() - extent.X - 2 * pad - 10, y = Raylib.GetRenderHeight() - size - 2 * pad - 10;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, extent.X + 2 * pad, size + 2 * pad), 0.5f, 8, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font, text, new Vector2(x + pad, y + pad), size, 0f, new Color(255, 210, 140, 235));
    }
}
