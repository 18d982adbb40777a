using Emberline.Engine;
using Emberline.Game.Arena;
using Emberline.Game.Frame;

namespace Emberline.Game.Snake;

// The head against walls and caves, and the start of the speed power-up.
public sealed partial class player
{
    /// <summary>
    /// Walls carry the head across the arena; a cave entered in its own direction carries it out of the
    /// other mouth with the speed power-up, any other cave contact turns it back.
    /// The new x and y only show at the head's next step.
    /// </summary>
    public override void OnTriggerEnter(Trigger other)
    {
        string name = other.Owner.Name;
        Vec3 w = other.Owner.Transform.LocalPosition;

        if (name == Names.Wall)
        {
            muro!.Play();
            // Which wall it is comes from where it stands: the walls are placed symmetrically about the
            // centre, so the landing place is the wall's mirror, 1.5 units inward.
            if (MathF.Abs(w.X) > MathF.Abs(w.Y))
            {
                if (movimentoOrizzontale > 0f)
                {
                    x = InsideWalls(1.5f - w.X, w.X);
                    FlagsAfterContact(right: true, left: false, up: false, down: false);
                }
                else if (movimentoOrizzontale < 0f)
                {
                    x = InsideWalls(-1.5f - w.X, w.X);
                    FlagsAfterContact(right: false, left: true, up: false, down: false);
                }
                else if (movimentoVerticale != 0f)
                {
                    // Sliding along a side wall: the head's own half of the arena picks the landing side.
                    if (movimentoVerticale > 0f)
                        FlagsAfterContact(right: false, left: false, up: true, down: false);
                    else
                        FlagsAfterContact(right: false, left: false, up: false, down: true);
                    float headX = Transform.WorldPosition.X;
                    if (headX < 0f)
                        x = InsideWalls(-1.5f - w.X, w.X);
                    else if (headX > 0f)
                        x = InsideWalls(1.5f - w.X, w.X);
                }
            }
            if (MathF.Abs(w.X) < MathF.Abs(w.Y))
            {
                if (movimentoVerticale > 0f)
                {
                    y = InsideWalls(1.5f - w.Y, w.Y);
                    FlagsAfterContact(right: false, left: false, up: true, down: false);
                }
                else if (movimentoVerticale < 0f)
                {
                    y = InsideWalls(-1.5f - w.Y, w.Y);
                    FlagsAfterContact(right: false, left: false, up: false, down: true);
                }
                else if (movimentoOrizzontale != 0f)
                {
                    if (movimentoOrizzontale > 0f)
                        FlagsAfterContact(right: true, left: false, up: false, down: false);
                    else
                        FlagsAfterContact(right: false, left: true, up: false, down: false);
                    float headY = Transform.WorldPosition.Y;
                    if (headY < 0f)
                        y = InsideWalls(-1.5f - w.Y, w.Y);
                    else if (headY > 0f)
                        y = InsideWalls(1.5f - w.Y, w.Y);
                }
            }
        }

        // The cave tests read the flags, not the movement: after a turn-back the flags still name the
        // direction the head came from, so a second touch turns it the same way again.
        if (name == Names.CavaRight)
        {
            if (destra)
            {
                setupCave();
                movimentoOrizzontale = distanzaPercorsoPerAzione;
                Vec3 exit = Find(Names.CavaLeft)!.Transform.LocalPosition;
                x = exit.X + 2.9f;
                y = exit.Y;
            }
            else if (sinistra)
                movimentoOrizzontale = distanzaPercorsoPerAzione;
            else if (su)
                movimentoVerticale = -distanzaPercorsoPerAzione;
            else if (giu)
                movimentoVerticale = distanzaPercorsoPerAzione;
        }

        if (name == Names.CavaLeft)
        {
            if (sinistra)
            {
                setupCave();
                movimentoOrizzontale = -distanzaPercorsoPerAzione;
                Vec3 exit = Find(Names.CavaRight)!.Transform.LocalPosition;
                x = exit.X - 2.9f;
                y = exit.Y;
            }
            else if (destra)
                movimentoOrizzontale = -distanzaPercorsoPerAzione;
            else if (su)
                movimentoVerticale = -distanzaPercorsoPerAzione;
            else if (giu)
                movimentoVerticale = distanzaPercorsoPerAzione;
        }
    }

    /// <summary>Starts (or restarts) the speed power-up: waves on, a full bar, the tail told through the signal.</summary>
    private void setupCave()
    {
        Store.SetInt(StoreKeys.CountCurve, 0);
        ondal!.Require<SpriteRenderer>().Enabled = true;
        ondal1!.Require<SpriteRenderer>().Enabled = true;
        ondar1!.Require<SpriteRenderer>().Enabled = true;
        ondar!.Require<SpriteRenderer>().Enabled = true;
        ondal.Require<onda>().Enabled = true;
        ondar.Require<onda>().Enabled = true;
        Power!.SetActive(true);
        powerOn = true;
        ControlSpeed = true;
        timeSpeed = Time + durataSpeed;
        Power.Transform.LocalScale = new Vec3(Power.Transform.LocalScale.X, 30f, 0f);
        psciu!.Play();
        GControlSpeed!.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        distanzaPercorsoPerAzione = 0.47f;
    }

    /// <summary>
    /// Keeps a wall's landing place inside the arena: no farther from the centre than the mirror place
    /// 1.5 inward of the wall. A head running into a wall along its travel lands exactly there and is
    /// untouched; one that was turned straight back while touching the wall (two arrow keys in one
    /// frame) would otherwise land 1.5 beyond the opposite wall, where no wall ever meets it again.
    /// </summary>
    private static float InsideWalls(float landing, float wall)
    {
        float limit = MathF.Abs(wall) - 1.5f;
        if (limit < 0f)
            return landing; // a wall that near the centre marks no arena to stay in
        return Math.Clamp(landing, -limit, limit);
    }

    // At most one direction flag is true: the turn rules rely on it.
    private void FlagsAfterContact(bool right, bool left, bool up, bool down)
    {
        destra = right;
        sinistra = left;
        su = up;
        giu = down;
    }
}
