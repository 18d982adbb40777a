using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Art;
using Emberline.Game.Content;
using Emberline.Game.Frame;

namespace Emberline.Game.Scene;

/// <summary>
/// The cave mouths, their shadows, the round bar and round label, the speed waves and the resume
/// contact.
/// </summary>
/// <remarks>
/// The group "Caverne" sits at the origin, so a mouth's local position is its arena position: the
/// head's teleport reads the other mouth's local x and y as arena coordinates.
/// <para>
/// Resuming a paused round: move "RipartiCava" (a small invisible trigger parked below the arena) onto
/// "Cava_Left" for a frame, then back to its parking place, so the next resume begins a new contact.
/// </para>
/// </remarks>
internal static class CaveArea
{
    // The mouth drawing is one unit square at scale 1 and its rock rim runs at about 0.36 of a unit from
    // the centre: the trigger follows the rim, so the head goes in where the hole is seen.
    private const float MouthRadius = 0.36f;
    private const float BarY = 37.3f;
    public const float ResumeParkX = 0f;
    public const float ResumeParkY = -90f;

    public static void Build(SceneBuilder b)
    {
        var group = b.Obj(Names.CaveGroup);

        var right = Mouth(b, group, Names.CavaRight, 30f, 0f, Names.Ombra1, entryRight: true);
        right.Add(new CavaSpawning());
        Mouth(b, group, Names.CavaLeft, -30f, 0f, Names.Ombra2, entryRight: false);

        // The round bar spans x -50..50 when full. CavaSpawning scales the holder by (50 f, 0.2), so its
        // drawing is a child stretched to two units wide.
        var track = b.Obj("CaricamentoTrack", 0f, BarY, group);
        track.Transform.LocalScale = new Vec3(50f, 0.2f, 0f);
        BarDrawing(b, track, "CaricamentoTrackDrawing", Palette.Track, Layers.WorldHud);
        var bar = b.Obj(Names.Caricamento, -50f, BarY, group);
        bar.Transform.LocalScale = new Vec3(0f, 0.2f, 0f);
        BarDrawing(b, bar, "CaricamentoDrawing", Palette.Round, Layers.WorldHud + 1);

        // "ROUND n" at the left end of the round bar, just under the score row, with room for two digits
        // before the bar ("ROUND 10" once touched it).
        float roundX = -50f * HudArea.WorldToCanvas - 16f, roundY = BarY * HudArea.WorldToCanvas;
        b.Label("RoundCaption", b.Hud, roundX - 62f, roundY, Word.Round, HudArea.CaptionSize, TextAlign.Right, Palette.EmberHot);
        b.Label(Names.NRound, b.Hud, roundX - 52f, roundY, "1", HudArea.CaptionSize, TextAlign.Left, Palette.Text);

        // Parked far below the arena, where nothing else has a trigger.
        var resume = b.Obj("RipartiCava", ResumeParkX, ResumeParkY, group);
        resume.Add(new BoxTrigger(0.4f, 0.4f));
        resume.Add(new ripartiCava());

        // The speed waves stand outside the cave group: the head looks them up when it starts, whatever
        // the difficulty. They run along the inside of the side walls, bulging towards them.
        Wave(b, Names.OndaR, 51.6f, 3.2f, 62f, blinking: true, 1f);
        Wave(b, Names.OndaR1, 48.4f, 2.4f, 50f, blinking: false, 0.6f);
        Wave(b, Names.OndaL, -51.6f, 3.2f, 62f, blinking: true, 1f);
        Wave(b, Names.OndaL1, -48.4f, 2.4f, 50f, blinking: false, 0.6f);
    }

    private static SceneObject Mouth(SceneBuilder b, SceneObject group, string name, float x, float y, string shadowName, bool entryRight)
    {
        var mouth = b.Obj(name, x, y, group);
        mouth.Transform.LocalScale = new Vec3(4.5f, 4.5f, 0f);
        var drawing = b.Draw(mouth, GameArt.CaveMouth, Rgba.White, Layers.Cave, enabled: false);

        // A mouth takes the head only moving its way (the right one heading right, the left one heading
        // left); a touch from any other side turns the head back. An arrow on the side the head must come
        // from points the way in. A child, so it follows the mouth's jumps, growing and shrinking.
        var arrow = b.Obj(name + "Arrow", entryRight ? -0.9f : 0.9f, 0f, mouth);
        arrow.Transform.LocalScale = new Vec3(0.55f, 0.55f, 1f);
        arrow.Transform.Rotation = entryRight ? 0f : 180f;
        var arrowDrawing = b.Draw(arrow, GameArt.CaveArrow, Rgba.White, Layers.Cave + 1, enabled: false);
        arrow.Add(new Look.ShownWithSprite { source = drawing, target = arrowDrawing, colour = new Rgba(1f, 1f, 1f, 0.9f) });
        arrow.Add(new Look.ArrowBesideMouth { side = entryRight ? -1f : 1f });
        var trigger = mouth.Add(PolygonTrigger.Regular(8, MouthRadius));
        trigger.Enabled = false;

        // A soft shadow a little larger than the mouth and dropped below it; a child, so it follows
        // the mouth's jumps and its growing and shrinking.
        var shadow = b.Obj(shadowName, 0.08f, -0.12f, mouth);
        shadow.Transform.LocalScale = new Vec3(1.35f, 1.35f, 0f);
        b.Draw(shadow, GameArt.CaveShadow, Rgba.White, Layers.CaveShadow, enabled: false);
        return mouth;
    }

    private static void BarDrawing(SceneBuilder b, SceneObject holder, string name, Rgba color, int order)
    {
        // GameArt.Bar is one unit wide and two tall: stretched to two wide and three tall, so that the
        // holder's 0.2 makes a bar 0.6 units thick.
        var drawing = b.Obj(name, 0f, 0f, holder);
        drawing.Transform.LocalScale = new Vec3(2f, 1.5f, 0f);
        b.Draw(drawing, GameArt.Bar, color, order);
    }

    private static void Wave(SceneBuilder b, string name, float x, float width, float height, bool blinking, float alpha)
    {
        var wave = b.Obj(name, x, 0f);
        wave.Transform.LocalScale = new Vec3(width, height, 0f);
        if (x < 0f)
            wave.Transform.Rotation = 180f;
        b.Draw(wave, GameArt.Wave, new Rgba(1f, 1f, 1f, alpha), Layers.Waves, enabled: false);
        if (blinking)
            wave.Add(new onda { Enabled = false });
    }
}
