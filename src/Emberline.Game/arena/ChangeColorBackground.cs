using Emberline.Engine;

namespace Emberline.Game.Arena;

/// <summary>
/// Walks the menu background's colour through a cycle of eleven legs, one channel moving by 0.01 on
/// each tick. A leg's exit is tested before the move, so channels pass their bounds by up to a step.
/// </summary>
public sealed class ChangeColorBackground : Behaviour
{
    internal float r;
    internal float g;
    internal float b;
    internal int count;
    internal float timer;
    internal bool gAumenta;
    internal bool rAumenta;
    internal bool bAumenta;
    internal bool rDiminuisce;
    internal bool gDiminuisce;
    internal bool bDiminuisce;

    public override void Start()
    {
        r = 0f;
        g = 0.5f;
        b = 0.5f;
        Owner.Require<UiImage>().Color = new Rgba(0f, 0.5f, 0.5f, 1f);
    }

    public override void Update()
    {
        if (!(timer < Time))
            return;
        timer = Time + 0.01f;

        while (true)
        {
            SetFlag(count);
            if (!ExitHolds(count))
                break;
            if (count == 10)
            {
                // Leg 10's own direction still moves this tick; leg 0 takes over at the next one.
                count = 0;
                break;
            }
            count++;
        }

        if (rAumenta) r += 0.01f;
        else if (rDiminuisce) r -= 0.01f;
        else if (gAumenta) g += 0.01f;
        else if (gDiminuisce) g -= 0.01f;
        else if (bAumenta) b += 0.01f;
        else if (bDiminuisce) b -= 0.01f;

        Owner.Require<UiImage>().Color = new Rgba(r, g, b, 1f);
    }

    private void SetFlag(int leg)
    {
        gAumenta = leg is 0 or 4;
        rAumenta = leg is 1 or 7;
        gDiminuisce = leg is 2;
        bAumenta = leg is 3 or 8;
        rDiminuisce = leg is 5 or 9;
        bDiminuisce = leg is 6 or 10;
    }

    private bool ExitHolds(int leg) => leg switch
    {
        0 => r <= 0f && g >= 1f && b <= 0.5f,
        1 => r >= 1f && g >= 1f && b <= 0.5f,
        2 => r >= 1f && g <= 0f && b <= 0.5f,
        3 => r >= 1f && g <= 0f && b >= 1f,
        4 => r >= 1f && g >= 0.5f && b >= 1f,
        5 => r <= 0f && g >= 0.5f && b >= 1f,
        6 => r <= 0f && g >= 0.5f && b <= 0f,
        7 => r >= 1f && g >= 0.5f && b <= 0f,
        8 => r >= 1f && g >= 0.5f && b >= 1f,
        9 => r <= 0f && g >= 0.5f && b >= 1f,
        _ => r <= 0f && g >= 0.5f && b <= 0.5f,
    };
}
