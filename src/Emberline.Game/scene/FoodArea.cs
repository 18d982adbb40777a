using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Scene;

/// <summary>
/// The food with its light-blue circle and hundred-points pop-up, the glow round the head, the score
/// label and the bottle meter. Built after the snake: the glow hangs on the head and the food clones
/// the snake's tail template.
/// </summary>
internal static class FoodArea
{
    /// <summary>The glow at rest: a faint warm white, so the flash in the snake's colour stands out.</summary>
    internal static readonly Rgba GlowAtRest = new(1f, 0.94f, 0.82f, 0.3f);

    // The food's angle at rest after its wobble.
    internal const float PopupTilt = 27f;
    internal const float PopupScale = 1.5f;

    // The circle sprite is drawn in its own ice blue; the food only ever changes its alpha.
    internal static readonly Rgba CircleColour = Rgba.White;

    // The meter beside the left wall: rows of two, bottle 1 at the bottom left, so it fills upwards
    // row by row. 18 rows span y -30.4..30.4, inside the arena's height.
    internal const float MeterLeftX = -61.5f;
    internal const float MeterColumnStep = 2.5f;
    internal const float MeterBottomY = -28.9f;
    internal const float MeterRowStep = 3.4f;
    internal const float BottleScale = 1.5f;
    internal const float MeterCentreX = MeterLeftX + MeterColumnStep * 0.5f;

    public static void Build(SceneBuilder b)
    {
        // Placed by the food's start; drawn under it.
        var circle = b.Obj(Names.CerchioAzzurro);
        b.Draw(circle, GameArt.BlueCircle, CircleColour, Layers.FoodCircle);

        var foodObj = b.Obj(Names.Food);
        b.Draw(foodObj, GameArt.Food, Rgba.White, Layers.Food);
        foodObj.Add(PolygonTrigger.Regular(8, 1f));

        // A child of the food, so its local height rises from the food; invisible until a food is eaten.
        // The food rests tilted at the end of its wobble; the pop-up leans the other way so that it
        // reads upright, and is drawn larger than the food so it can be read at a glance.
        var popup = b.Obj("centoPunti", 0f, -0.5f, foodObj);
        popup.Transform.Rotation = -PopupTilt;
        popup.Transform.LocalScale = new Vec3(PopupScale, PopupScale, 1f);
        var pop = b.Draw(popup, GameArt.HundredPoints, Rgba.Clear, Layers.Popup);
        // The pop's figures are tinted dark by the food; a light pill behind them keeps them readable
        // on the dark floor, appearing and fading with them.
        var backing = b.Obj("centoPuntiBacking", 0f, 0f, popup);
        var backingDrawing = b.Draw(backing, GameArt.PopBacking, Rgba.Clear, Layers.Popup - 1);
        backing.Add(new Look.ShownWithSprite { source = pop, target = backingDrawing, colour = new Rgba(1f, 1f, 1f, 0.9f) });

        var head = b.Named(Names.Snake);
        var aura = b.Obj(Names.Aura, 0f, 0f, head);
        b.Draw(aura, GameArt.Aura, GlowAtRest, Layers.Aura);

        var scoreLabel = b.Label(Names.Score, b.Hud, HudArea.LeftEdge, HudArea.TopRowY, b.Words[Word.Score] + "0", HudArea.ScoreSize, TextAlign.Left, Palette.Text);

        var group = b.Obj(Names.BottleGroup);
        for (int n = 1; n <= food.BottleCount; n++)
        {
            int row = (n - 1) / 2, column = (n - 1) % 2;
            var bottle = b.Obj(Fmt.I(n) + Names.BottleSuffix,
                MeterLeftX + column * MeterColumnStep, MeterBottomY + row * MeterRowStep, group);
            bottle.Transform.LocalScale = new Vec3(BottleScale, BottleScale, 1f);
            b.Draw(bottle, GameArt.Bottle, food.BottleEmpty, Layers.WorldHud);
        }

        foodObj.Add(new food
        {
            coda = b.Named(Names.TailTemplate),
            score = scoreLabel,
            pop = b.Sound(Names.PopSound),
            centoPunti = popup,
            StandardColor = GlowAtRest,
        });
    }
}
