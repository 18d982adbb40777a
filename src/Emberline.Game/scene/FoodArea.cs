namespace Emberline.Game.Scene;

internal static class FoodArea
{
    public static void Build(SceneBuilder b)
    {
    }
}
