/*
 * Opens a window, builds its textures, draws the requested number of frames and tears everything
 * down in one call. Positions, angles and colours come from the loop indices alone, so equal frame
 * counts draw equal pictures.
 */
using System.Globalization;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// A bare Raylib program drawing textured quads: a few dozen small textures made in memory, a few
/// hundred quads a frame. The yardstick for the game's memory, which a window drawing nothing undersells.
/// </summary>
internal static class MinimalQuads
{
    public const int Textures = 48, TextureSize = 64, QuadsPerFrame = 400;

    public static int Run(int frames)
    {
        // Returns 2 before any window exists; a full run returns 0.
        if (!Program.HasDisplay() || frames < 1)
            return 2;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (DisplayHold.Open())
            Raylib.InitWindow(1280, 720, "Emberline");
        var textures = new Texture2D[Textures];
        for (int t = 0; t < Textures; t++)
        {
            var image = Raylib.GenImageColor(TextureSize, TextureSize, new Color(0, 0, 0, 0));
            // The last texture, t = 47, gets 248, 59, 184; at t = 49 red would reach 256 and no
            // longer fit a byte.
            var tint = new Color((byte)(60 + t * 4), (byte)(200 - t * 3), (byte)(90 + t * 2), (byte)255);
            Raylib.ImageDrawCircle(ref image, TextureSize / 2, TextureSize / 2, TextureSize / 2 - 2 - t % 8, tint);
            textures[t] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref textures[t]);
            Raylib.SetTextureFilter(textures[t], TextureFilter.Trilinear);
        }
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            for (int q = 0; q < QuadsPerFrame; q++)
            {
                var source = new Rectangle(0, 0, TextureSize, TextureSize);
                // With the origin at (16, 16) this is the quad's centre, x 32 to 1247 and y 32 to
                // 687, so a rotated quad stays inside the window.
                var dest = new Rectangle(32 + (q * 37 + f * 3) % 1216, 32 + (q * 53) % 656, 32, 32);
                Raylib.DrawTexturePro(textures[q % Textures], source, dest, new System.Numerics.Vector2(16, 16), q * 7 + f, Color.White);
            }
            Raylib.EndDrawing();
        }
        // Textures live in the window's GL context, so they go before it closes.
        foreach (var texture in textures)
            Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare quads frames drawn: {frames}"));
        return 0;
    }
}
