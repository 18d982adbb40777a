namespace Emberline.Game.Scene;

internal static class CaveArea
{
    public static void Build(SceneBuilder b)
    {
    }
}
