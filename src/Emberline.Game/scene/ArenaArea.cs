namespace Emberline.Game.Scene;

internal static class ArenaArea
{
    public static void Build(SceneBuilder b)
    {
    }
}
