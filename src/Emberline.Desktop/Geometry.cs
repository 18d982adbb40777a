namespace Emberline.Desktop;

/// <summary>A rectangle in window pixels; which way y runs is said where it is used.</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>
/// The maths between the window and the picture, kept free of Raylib so it can be tested headless.
/// Raylib's window coordinates run y downwards from the top left; the engine's run y upwards from the
/// bottom left.
/// </summary>
internal static class Geometry
{
    public const float PictureAspect = 16f / 9f;
    /// <summary>The smallest window the HUD stays legible in.</summary>
    public const int MinWindowWidth = 960, MinWindowHeight = 540;

    /// <summary>
    /// The window size to open for a requested size on a screen of the given size: never below the
    /// minimum, and a request larger than the screen shrunk, keeping its shape, to the largest that
    /// fits. A screen smaller than the minimum gets the minimum (the window manager has the last word).
    /// A screen size of 0 (unknown) leaves the request as it is, above the minimum.
    /// </summary>
    public static (int Width, int Height) FitWindow(int requestedWidth, int requestedHeight, int screenWidth, int screenHeight)
    {
        double w = Math.Max(requestedWidth, 1), h = Math.Max(requestedHeight, 1);
        if (screenWidth > 0 && screenHeight > 0 && (w > screenWidth || h > screenHeight))
        {
            double k = Math.Min(screenWidth / w, screenHeight / h);
            w = Math.Floor(w * k);
            h = Math.Floor(h * k);
        }
        return ((int)Math.Max(w, MinWindowWidth), (int)Math.Max(h, MinWindowHeight));
    }

    /// <summary>
    /// The largest 16:9 rectangle centred in the window, in Raylib's coordinates (top left, y down).
    /// Whole pixels, so the bars and the picture meet on a pixel edge instead of a blurred seam.
    /// </summary>
    public static PixelRect Letterbox(int windowWidth, int windowHeight, float aspect = PictureAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new PixelRect(0, 0, 0, 0);
        float w = windowWidth, h = windowHeight;
        if (w / h > aspect)
            w = MathF.Round(h * aspect);
        else
            h = MathF.Round(w / aspect);
        float x = MathF.Floor((windowWidth - w) / 2f);
        float y = MathF.Floor((windowHeight - h) / 2f);
        return new PixelRect(x, y, w, h);
    }

    /// <summary>A y measured down from the top of the window, measured up from its bottom instead.</summary>
    public static float FlipY(float y, float windowHeight) => windowHeight - y;

    /// <summary>The letterbox rectangle as the engine's viewport: origin at the bottom left, y up.</summary>
    public static PixelRect ToYUp(PixelRect topDown, float windowHeight) =>
        new(topDown.X, windowHeight - topDown.Y - topDown.Height, topDown.Width, topDown.Height);

    /// <summary>Pixels per world unit for an orthographic camera showing 2 x orthoSize units of height.</summary>
    public static float PixelsPerUnit(PixelRect picture, float orthographicSize) =>
        orthographicSize > 0f ? picture.Height / (2f * orthographicSize) : 0f;

    /// <summary>A world point on screen (top left, y down) for a camera centred at (camX, camY).</summary>
    public static (float X, float Y) WorldToScreen(PixelRect picture, float ppu, float camX, float camY, float x, float y) =>
        (picture.X + picture.Width * 0.5f + (x - camX) * ppu,
         picture.Y + picture.Height * 0.5f - (y - camY) * ppu);

    /// <summary>A canvas point (origin at the centre, y up) on screen (top left, y down).</summary>
    public static (float X, float Y) CanvasToScreen(PixelRect picture, float canvasWidth, float canvasHeight, float cx, float cy) =>
        (picture.X + (cx / canvasWidth + 0.5f) * picture.Width,
         picture.Y + (0.5f - cy / canvasHeight) * picture.Height);

    /// <summary>
    /// The whole pixels of a rectangle centred at (x, y), w x h, that also lie in the picture: the scissor
    /// of a mask. Empty (zero size) when they do not meet.
    /// </summary>
    public static PixelRect Clip(PixelRect picture, float x, float y, float w, float h)
    {
        float x0 = MathF.Max(picture.X, MathF.Round(x - w * 0.5f)), y0 = MathF.Max(picture.Y, MathF.Round(y - h * 0.5f));
        float x1 = MathF.Min(picture.X + picture.Width, MathF.Round(x + w * 0.5f));
        float y1 = MathF.Min(picture.Y + picture.Height, MathF.Round(y + h * 0.5f));
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : new PixelRect(x0, y0, 0f, 0f);
    }
}
