using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;
using Emberline.Game.Look;
using Emberline.Game.Snake;

namespace Emberline.Game.Scene;

/// <summary>
/// The snake: the head, the lead follower with the attachment point, the tail template, the tail-end
/// marker, the speed signal, the power bar and the best-score label.
/// </summary>
internal static class SnakeArea
{
    /// <summary>Length and width of a segment's trigger, in its own axes (x points at the piece ahead).</summary>
    public const float SegmentTriggerLength = 1.2f;
    public const float SegmentTriggerWidth = 0.8f;
    /// <summary>Side of the head's self-hit trigger "Coda", and how far ahead of the head's centre it sits.</summary>
    public const float CodaSize = 0.4f;
    public const float CodaAhead = 0.3f;
    public const float PowerBarX = 59f;

    private static readonly Rgba PowerColour = Palette.Speed;

    public static void Build(SceneBuilder b)
    {
        // The signal's local x is the whole message: 1 during a speed power-up, 0 otherwise.
        var signal = b.Obj(Names.ControlSpeed);

        // The bar's height is set as (scale y = h, position y = h - 30) with h from 30 down to 0; the bar
        // sprite is two units tall about its centre, so the bottom stays at y -30.
        // A dim track shows where the bar will fill, so the column beside the arena reads as a meter.
        var track = b.Obj("PowerTrack", PowerBarX, 0f);
        track.Transform.LocalScale = new Vec3(1.2f, 30f, 0f);
        b.Draw(track, GameArt.Bar, Palette.Track, Layers.WorldHud - 1);

        var power = b.Obj(Names.Power, PowerBarX, 0f);
        power.Transform.LocalScale = new Vec3(1.2f, 30f, 0f);
        b.Draw(power, GameArt.Bar, PowerColour, Layers.WorldHud);
        power.SetActive(false);

        // The contact layers: no rule reacts to a segment touching a segment, nor to the head touching
        // one (the self-hit is the small probe "Coda" ahead of the head), and a coiled tail lies on
        // itself and under the head all over. So the segments share a layer that meets neither itself
        // nor the head's; both still meet everything else ("Coda", grass, food, walls, caves), which
        // stays in the default layer.
        var layers = b.Scene.ContactLayers;
        int tail = layers.Add(Names.TailLayer);
        int headLayer = layers.Add(Names.HeadLayer);
        layers.SetMeets(tail, tail, false);
        layers.SetMeets(tail, headLayer, false);

        var head = b.Obj(Names.Snake, 0f, 0f);
        b.Draw(head, GameArt.SnakeHead, Rgba.Black, Layers.Head);
        // The eyes keep their own colours whatever the snake's colour.
        b.Draw(b.Obj("Occhi", 0f, 0f, head), GameArt.SnakeEyes, Rgba.White, Layers.Head + 1);
        var headRim = Rim(b, head, "HeadRim", GameArt.SnakeHeadRim);
        // Off until the head's start hook switches it on: a food placed on the head while the start
        // screen shows must not be eaten before any run.
        head.Add(new BoxTrigger(1f, 1f) { Enabled = false, Layer = headLayer });
        // Added before the followers' behaviours so the head steps first in a frame and the lead
        // follower records where it now is: it then trails by exactly seven steps (1.4).
        head.Add(new player
        {
            Enabled = false,
            GControlSpeed = signal,
            Power = power,
            psciu = b.Sound(Names.PsciuSound),
            muro = b.Sound(Names.MuroSound),
        });
        // The self-hit probe is small and sits just ahead of the head's centre (the head turns to its
        // direction of travel, so ahead stays ahead): a head running into its body meets the segment
        // there (segments are 1.2 long at 1.4 spacing), while the pieces behind the head in straight
        // travel (the lead follower 1.4 back, segment 1 2.8 back) stay out of its reach.
        var coda = b.Obj(Names.Coda, CodaAhead, 0f, head);
        coda.Add(new BoxTrigger(CodaSize, CodaSize));
        var marker = b.Obj(Names.FirstMarker, 0f, 0f, head);
        // Watches the head's tint, which the colour choice sets after the scene is built.
        head.Add(new BodyLook { rim = headRim, watch = true });

        // The lead follower never turns (it has no facing step), so it is drawn as a round joint:
        // it reads as the neck in any direction.
        var lead = b.Obj(Names.LeadFollower, -1.4f, 0f);
        b.Draw(lead, GameArt.SnakeJoint, Rgba.Black, Layers.Body);
        var leadRim = Rim(b, lead, "NeckRim", GameArt.SnakeJointRim);
        b.Obj(Names.Attacco, 0f, 0f, lead);
        lead.Add(new Chase { ControlSpeedG = signal });
        lead.Add(new BodyLook { rim = leadRim });
        lead.SetActive(false);

        // Each clone of the template is a live segment: it jumps to the attachment point (the piece
        // that attached last), takes the point over, and follows the piece ahead by name.
        var template = b.Obj(Names.TailTemplate, 0f, -100f);
        b.Draw(template, GameArt.SnakeBody, Rgba.Black, Layers.Body);
        template.Add(new BoxTrigger(SegmentTriggerLength, SegmentTriggerWidth) { Layer = tail });
        var bodyRim = Rim(b, template, "BodyRim", GameArt.SnakeBodyRim);
        template.Add(new Chase2());
        template.Add(new Addocomponent());
        template.Add(new BodyLook { rim = bodyRim, ordered = true });
        template.SetActive(false);

        // The tip of the tail: its own object, laid behind whichever piece holds the tail-end marker.
        var tip = b.Obj("TailTip", 0f, -100f);
        b.Draw(tip, GameArt.SnakeTailTip, Rgba.Black, Layers.BodyDeepest - 1, enabled: false);
        var tipRim = Rim(b, tip, "TailTipRim", GameArt.SnakeTailTipRim);
        tipRim.Enabled = false;
        tip.Add(new TailTip { marker = marker, head = head, neck = lead, rim = tipRim });

        b.Label(Names.HighScoreText, b.Hud, HudArea.BestScoreRight, HudArea.TopRowY, "", HudArea.ScoreSize, TextAlign.Right, Palette.TextDim);
    }

    /// <summary>A piece's outline: a child drawn under the whole body, coloured by <see cref="BodyLook"/>.</summary>
    private static SpriteRenderer Rim(SceneBuilder b, SceneObject piece, string name, Sprite sprite) =>
        b.Draw(b.Obj(name, 0f, 0f, piece), sprite, Palette.RimDark, Layers.BodyOutline);
}
