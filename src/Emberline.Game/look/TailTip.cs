using Emberline.Engine;
using Emberline.Game.Art;

namespace Emberline.Game.Look;

/// <summary>
/// The tip of the tail, drawn behind whichever piece is last: the piece that holds the tail-end
/// marker, or the neck joint while the snake has no segment yet. It takes that piece's tint (a hit
/// last segment turns the tip red with it) and points away from the piece ahead.
/// </summary>
public sealed class TailTip : Behaviour
{
    /// <summary>The tail-end marker: the rules move it to each new last segment and rename it.</summary>
    public SceneObject? marker;
    public SceneObject? head;
    public SceneObject? neck;
    public SpriteRenderer? rim;

    private Rgba _rimFor = new(-1f, -1f, -1f, -1f);

    public override void Update()
    {
        var drawing = Owner.Get<SpriteRenderer>();
        if (drawing is null)
            return;
        var piece = marker?.Transform.Parent?.Owner;
        if (piece is null || !piece.ActiveInHierarchy || ReferenceEquals(piece, head))
            piece = neck;
        if (piece is null || !piece.ActiveInHierarchy || head is null || piece.Get<SpriteRenderer>() is not { } pieceDrawing)
        {
            Show(drawing, false);
            return;
        }

        // The piece ahead: segments face it (their +x), the neck follows the head.
        Vec3 at = piece.Transform.WorldPosition;
        float degrees;
        if (ReferenceEquals(piece, neck))
        {
            Vec3 d = head.Transform.WorldPosition - at;
            if (d.X * d.X + d.Y * d.Y < 1e-6f)
            {
                Show(drawing, false);
                return;
            }
            degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        }
        else
        {
            degrees = piece.Transform.WorldRotation;
        }
        float rad = degrees * (MathF.PI / 180f);
        // The tip's wide end sits on the piece's back half, its point trails behind.
        float back = GameArt.TailTipLength * 0.5f;
        Transform.WorldPosition = new Vec3(at.X - MathF.Cos(rad) * back, at.Y - MathF.Sin(rad) * back, 0f);
        Transform.Rotation = degrees;
        drawing.Color = pieceDrawing.Color;
        drawing.SortingOrder = pieceDrawing.SortingOrder - 1;
        Show(drawing, true);
        if (rim is not null && _rimFor != pieceDrawing.Color)
        {
            _rimFor = pieceDrawing.Color;
            rim.Color = BodyLook.RimColour(Store);
        }
    }

    private void Show(SpriteRenderer drawing, bool on)
    {
        drawing.Enabled = on;
        if (rim is not null)
            rim.Enabled = on;
    }
}
