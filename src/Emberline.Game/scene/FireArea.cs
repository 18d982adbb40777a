using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Rules;

namespace Emberline.Game.Scene;

/// <summary>
/// Fire: the eleven grass patches under "SetErba", the grass and flame images, the combo banners, the
/// health bar on the HUD and the head's rules against fire. Built after the food (the patches read the
/// food's count) and before the game over.
/// </summary>
/// <remarks>
/// The images "erba1", "erba2", "fiamme1" and "fiamme2" stand outside the grass group, drawn by no one:
/// the patches, the head and every tail segment look them up by name, and must find them at every
/// difficulty, also when the group is switched off.
/// <para>
/// The group sits at the origin, so a patch's local position is its arena position; the banners are
/// top-level and take a patch's local position as their own.
/// </para>
/// </remarks>
internal static class FireArea
{
    /// <summary>
    /// Where the patches stand. Clear of the head's start row (y = 0), of every place a cave mouth can
    /// take (with its largest size and shadow) and of the walls, spread so a run meets them wherever it
    /// goes.
    /// </summary>
    internal static readonly (float X, float Y)[] Patches =
    [
        (0f, 24f), (0f, -24f), (40f, 21f), (-40f, -21f), (40f, -21f), (-40f, 21f),
        (9f, 11f), (-9f, -11f), (45f, -10f), (-45f, 10f), (-14f, 11f),
    ];

    // The trigger covers the clump, not the tips of the blades: brushing the air above does nothing.
    internal const float TriggerWidth = 5.6f, TriggerHeight = 2.8f, TriggerOffsetY = -0.5f;

    internal static readonly Rgba FreshGreen = Palette.FreshGreen;

    /// <summary>A full bar is 50 x this wide, 1320 canvas units centred on x 0.</summary>
    internal const float BarUnitWidth = 26.4f;
    internal const float BarHeight = 16f;
    private static readonly Rgba BarGreen = Palette.HealthBar;
    private static readonly Rgba BarTrack = Palette.HealthTrack;

    public static void Build(SceneBuilder b)
    {
        var images = b.Obj("FireImages");
        ImageSource(b, images, Names.ErbaImage1, FireArt.Erba1);
        ImageSource(b, images, Names.ErbaImage2, FireArt.Erba2);
        ImageSource(b, images, Names.Fiamme1, FireArt.Fiamme1);
        ImageSource(b, images, Names.Fiamme2, FireArt.Fiamme2);

        // Active in every run for now; the difficulty settings switch the group.
        var group = b.Obj(Names.GrassGroup);
        if (Patches.Length != Names.GrassPatches)
            throw new InvalidOperationException($"Scene wiring: {Patches.Length} grass places for {Names.GrassPatches} patches.");
        foreach (var (x, y) in Patches)
            Patch(b, group, x, y);

        for (int n = 1; n <= TestaScript.Notes; n++)
        {
            var banner = b.Obj(Names.Combo(n));
            banner.Transform.LocalPosition = ComboFading.Parked;
            b.Draw(banner, FireArt.Banners[n - 1], Palette.Clear, Layers.Popup);
            banner.Add(new ComboFading());
        }

        // The bar shrinks from its right end; the dark track behind it shows what has been lost.
        var track = b.Obj("HPtrack", 0f, HealthBar.Y, b.Hud);
        track.Image(null, BarUnitWidth * HealthBar.FullScaleX + 6f, BarHeight + 6f, BarTrack, 0, raycast: false);
        var bar = b.Obj(Names.HPverde, 0f, HealthBar.Y, b.Hud);
        bar.Transform.LocalScale = new Vec3(HealthBar.FullScaleX, 1f, 0f);
        bar.Image(FireArt.HealthBar, BarUnitWidth, BarHeight, BarGreen, 1, raycast: false);

        b.Named(Names.Snake).Add(new TestaScript());

        // Only a tail segment reacts to the head's self-hit probe, so the probe meets the tail and
        // nothing else. The grass stays in the default layer: the head, the tail and the food all read it.
        var layers = b.Scene.ContactLayers;
        int probe = layers.Add(Names.ProbeLayer);
        int tail = layers[Names.TailLayer];
        for (int layer = 0; layer < layers.Count; layer++)
            layers.SetMeets(probe, layer, layer == tail);
        b.Named(Names.Coda).Require<BoxTrigger>().Layer = probe;
    }

    /// <summary>An object showing one of the fire images, switched off: the rules read its sprite.</summary>
    private static void ImageSource(SceneBuilder b, SceneObject holder, string name, Sprite sprite) =>
        b.Draw(b.Obj(name, 0f, 0f, holder), sprite, Rgba.White, Layers.Grass, enabled: false);

    private static void Patch(SceneBuilder b, SceneObject group, float x, float y)
    {
        var patch = b.Obj(Names.Erba, x, y, group);
        b.Draw(patch, FireArt.Erba1, FreshGreen, Layers.Grass);
        patch.Add(new BoxTrigger(TriggerWidth, TriggerHeight, 0f, TriggerOffsetY));

        // A soft shadow at the foot of the clump; it fades out while the patch ignites.
        var shadow = b.Obj("ErbaOmbra", 0.25f, -1.55f, patch);
        shadow.Transform.LocalScale = new Vec3(7.4f, 2.2f, 0f);
        b.Draw(shadow, FireArt.GrassShadow, Rgba.White, Layers.Grass - 1);

        patch.Add(new ErbaMove { Ombra = shadow });

        var heart = b.Obj("Fuoco", 0f, 0f, patch);
        b.Draw(heart, FireArt.FlameHeart1, Palette.Clear, Layers.Grass + 1);
        heart.Add(new FlameHeart
        {
            patch = patch.Require<SpriteRenderer>(),
            flame1 = FireArt.Fiamme1,
            flame2 = FireArt.Fiamme2,
            heart1 = FireArt.FlameHeart1,
            heart2 = FireArt.FlameHeart2,
        });
    }
}
