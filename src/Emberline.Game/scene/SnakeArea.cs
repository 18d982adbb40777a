using Emberline.Engine;
using Emberline.Game.Art;
using Emberline.Game.Frame;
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
    /// <summary>Side of the head's self-hit trigger "Coda", centred on the head.</summary>
    public const float CodaSize = 0.4f;
    public const float PowerBarX = 59f;

    private static readonly Rgba PowerColour = new(1f, 0.78f, 0.2f);

    public static void Build(SceneBuilder b)
    {
        // The signal's local x is the whole message: 1 during a speed power-up, 0 otherwise.
        var signal = b.Obj(Names.ControlSpeed);

        // The bar's height is set as (scale y = h, position y = h - 30) with h from 30 down to 0; the bar
        // sprite is two units tall about its centre, so the bottom stays at y -30.
        var power = b.Obj(Names.Power, PowerBarX, 0f);
        power.Transform.LocalScale = new Vec3(1.2f, 30f, 0f);
        b.Draw(power, GameArt.Bar, PowerColour, Layers.WorldHud);
        power.SetActive(false);

        var head = b.Obj(Names.Snake, 0f, 0f);
        b.Draw(head, GameArt.SnakeHead, Rgba.Black, Layers.Head);
        head.Add(new BoxTrigger(1f, 1f));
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
        // The self-hit probe sits on the head's centre and is small: a head crossing its own body meets
        // the segment there (segments are 1.2 long at 1.4 spacing), while the pieces just behind the
        // head in straight travel stay out of its reach.
        var coda = b.Obj(Names.Coda, 0f, 0f, head);
        coda.Add(new BoxTrigger(CodaSize, CodaSize));
        b.Obj(Names.FirstMarker, 0f, 0f, head);

        var lead = b.Obj(Names.LeadFollower, -1.4f, 0f);
        b.Draw(lead, GameArt.SnakeBody, Rgba.Black, Layers.Body);
        b.Obj(Names.Attacco, 0f, 0f, lead);
        lead.Add(new Chase { ControlSpeedG = signal });
        lead.SetActive(false);

        // Each clone of the template is a live segment: it jumps to the attachment point (the piece
        // that attached last), takes the point over, and follows the piece ahead by name.
        var template = b.Obj(Names.TailTemplate, 0f, -100f);
        b.Draw(template, GameArt.SnakeBody, Rgba.Black, Layers.Body);
        template.Add(new BoxTrigger(SegmentTriggerLength, SegmentTriggerWidth));
        template.Add(new Chase2());
        template.Add(new Addocomponent());
        template.SetActive(false);

        b.Label(Names.HighScoreText, b.Hud, 930f, 500f, "", 40f, TextAlign.Right);
    }
}
