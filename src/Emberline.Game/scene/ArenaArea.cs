using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;

namespace Emberline.Game.Scene;

/// <summary>
/// The arena: a floor and four walls placed symmetrically about the centre, because a wall carries the
/// head to 1.5 units inward of its mirror image.
/// </summary>
internal static class ArenaArea
{
    // Inner area x -54.2..54.2, y -33.2..33.2; walls 1.6 thick. The head's half-width (0.5) plus a
    // wall's half-thickness (0.8) stays below the 1.5 carry-in, so a head carried across never touches
    // the opposite wall.
    public const float SideWallX = 55f;
    public const float EndWallY = 34f;
    public const float Thickness = 1.6f;


    public static void Build(SceneBuilder b)
    {
        // The arena panel's dark flagstones and warm haze, one opaque picture over the whole inner
        // arena, drawn once: dark, so every snake colour stands out; the black snake carries a light
        // outline for the same reason.
        var floor = b.Obj("Floor");
        floor.Transform.LocalScale = new Vec3(2f * (SideWallX - Thickness / 2f), 2f * (EndWallY - Thickness / 2f), 1f);
        b.Draw(floor, GameArt.Floor, Rgba.White, Layers.Floor);

        float sideLength = 2f * EndWallY + Thickness;
        float endLength = 2f * SideWallX + Thickness;
        Wall(b, SideWallX, 0f, Thickness, sideLength, GameArt.WallVertical);
        Wall(b, -SideWallX, 0f, Thickness, sideLength, GameArt.WallVertical);
        Wall(b, 0f, EndWallY, endLength, Thickness, GameArt.WallHorizontal);
        Wall(b, 0f, -EndWallY, endLength, Thickness, GameArt.WallHorizontal);
    }

    private static void Wall(SceneBuilder b, float x, float y, float width, float height, Sprite sprite)
    {
        var wall = b.Obj(Names.Wall, x, y);
        wall.Transform.LocalScale = new Vec3(width, height, 1f);
        b.Draw(wall, sprite, Rgba.White, Layers.Walls);
        wall.Add(new BoxTrigger(1f, 1f));
    }
}
