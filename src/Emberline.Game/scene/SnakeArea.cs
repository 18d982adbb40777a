namespace Emberline.Game.Scene;

internal static class SnakeArea
{
    public static void Build(SceneBuilder b)
    {
    }
}
