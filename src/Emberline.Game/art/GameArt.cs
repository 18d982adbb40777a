using Emberline.Engine;

namespace Emberline.Game.Art;

/// <summary>
/// Every sprite of the game, made once from its recipe. Sprites are immutable handles: the hosts
/// render each recipe once, and rules compare them by reference.
/// </summary>
public static class GameArt
{
    // Sizes are in world units; pixel sizes are the baked resolution.
    public static readonly Sprite SnakeHead = Placeholder("snake-head", 1.2f, 1.2f, 64, 64);
    public static readonly Sprite SnakeBody = Placeholder("snake-body", 1.5f, 1.5f, 64, 64);
    public static readonly Sprite Wall = Placeholder("wall", 1f, 1f, 32, 32);
    public static readonly Sprite Floor = Placeholder("floor", 1f, 1f, 64, 64);
    public static readonly Sprite CaveMouth = Placeholder("cave-mouth", 1f, 1f, 128, 128);
    public static readonly Sprite CaveShadow = Placeholder("cave-shadow", 1f, 1f, 128, 128);
    public static readonly Sprite Wave = Placeholder("wave", 1f, 1f, 64, 64);
    /// <summary>A bar 1 unit wide and 2 units tall, pivot at the centre.</summary>
    public static readonly Sprite Bar = Placeholder("bar", 1f, 2f, 16, 32);
    public static readonly Sprite Food = Placeholder("food", 2f, 2f, 96, 96);
    public static readonly Sprite BlueCircle = Placeholder("blue-circle", 2.6f, 2.6f, 96, 96);
    public static readonly Sprite Aura = Placeholder("aura", 3f, 3f, 96, 96);
    public static readonly Sprite HundredPoints = Placeholder("hundred-points", 3f, 1.5f, 128, 64);
    public static readonly Sprite Bottle = Placeholder("bottle", 1f, 2f, 32, 64);
    /// <summary>A white square for plain UI panels.</summary>
    public static readonly Sprite Pixel = Placeholder("pixel", 1f, 1f, 4, 4);

    private static Sprite Placeholder(string name, float w, float h, int pw, int ph) =>
        new(name, w, h, pw, ph, () =>
        {
            var px = new byte[pw * ph * 4];
            for (int i = 0; i < px.Length; i += 4)
            {
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = 255;
            }
            return px;
        });
}
