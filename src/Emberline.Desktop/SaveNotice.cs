/*
 * Reads the store's state afresh on each call and keeps none of its own, so the notice goes once
 * Unsaved clears.
 */
using System.Numerics;
using Emberline.Engine;
using Emberline.Game.Content;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>A small line at the foot of the window while progress is not being saved.</summary>
internal static class SaveNotice
{
    public static void Draw(Runtime runtime, Font font)
    {
        // An autopilot session's in-memory store never matches, so it shows no notice.
        if (runtime.Store is not FileStore { Unsaved: true } store)
            return;
        string text = store.Status == StoreStatus.Locked
            ? Words.Of(runtime)[Word.SaveBlocked]
            : Words.Of(runtime)[Word.SaveFailed];
        // Integer division: a height of 720 gives 16, and below 540 the minimum of 12 takes over.
        float size = Math.Max(12, Raylib.GetRenderHeight() / 45);
        var extent = Raylib.MeasureTextEx(font, text, size, 0f);
        float y = Raylib.GetRenderHeight() - size - 10;
        // Leaves 7 pixels beside the text, which starts at x 11, and 5 above and below.
        Raylib.DrawRectangle(4, (int)(y - 5), (int)extent.X + 14, (int)size + 10, new Color(0, 0, 0, 150));
        Raylib.DrawTextEx(font, text, new Vector2(11, y), size, 0f, new Color(255, 200, 120, 230));
    }
}
