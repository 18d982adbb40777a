/*
 * Delays the head's path through a ring of positions: each tick of Update writes the head's place
 * at i and, once startmove is set, puts this object at the entry at k. The ring's length in use,
 * nframe, sets the lag, and the signal object's local x switches it between 9 and 5. Leaving speed
 * mode restarts the ring, so the object marches in fixed steps until enough new entries exist.
 * Start must run first, as it allocates the ring.
 */
using Emberline.Engine;
using Emberline.Game.Frame;

namespace Emberline.Game.Snake;

/// <summary>
/// The lead follower "0_(Clone)": records the head's position every tick and moves to the one recorded
/// seven ticks earlier (three in speed mode), so it trails the head by one body spacing.
/// </summary>
public sealed class Chase : Behaviour
{
    internal float delay;
    public Vec3[] frame = [];
    public int i;
    public int k;
    public int nframe = 9;
    public SceneObject? ControlSpeedG;
    internal float timing = 0.001f;
    internal int ak;
    internal float testvalue;
    internal float value;
    public bool startmove;
    public bool activate;
    public bool k2;
    public bool k3;
    public bool verticale = true;
    public bool orizzontale = true;

    public override void Start()
    {
        Owner.Require<SpriteRenderer>().Color = new Rgba(
            Store.GetFloat(StoreKeys.Red), Store.GetFloat(StoreKeys.Green), Store.GetFloat(StoreKeys.Blue), 1f);
        // Sized for the longer lag; speed mode uses only slots 0 to 4 of it.
        frame = new Vec3[nframe];
    }

    public override void Update()
    {
        float signal = ControlSpeedG!.Transform.LocalPosition.X;

        // The activate flag makes each switch run once per change of signal.
        if (signal == 0f && activate)
        {
            nframe = 9;
            // Picks the next two entries due to be read, wrapping within five slots: k = 4 gives
            // k1 = 0 and ak = 4.
            int k1 = k + 1 > 4 ? 0 : k + 1;
            ak = k1 - 1 < 0 ? 4 : k1 - 1;
            startmove = false;
            activate = false;
            i = 0;
            k = k1;
            value = frame[k1].X - frame[ak].X;
            if (value != 0f)
            {
                // Travelling along x: march on from the older of the two entries.
                if (frame[k1].X > frame[ak].X)
                {
                    k3 = true;
                    // Starts one step short because the march adds 0.2 before placing: from x 3.0
                    // it holds 2.8, and the first tick lands on 3.0.
                    testvalue = frame[ak].X - 0.2f;
                }
                else
                {
                    k3 = false;
                    testvalue = frame[ak].X + 0.2f;
                }
                verticale = false;
                orizzontale = true;
            }
            if (value == 0f)
            {
                // Equal entries fall here too and march down.
                if (frame[k1].Y > frame[ak].Y)
                {
                    k3 = true;
                    testvalue = frame[ak].Y - 0.2f;
                }
                else
                {
                    k3 = false;
                    testvalue = frame[ak].Y + 0.2f;
                }
                verticale = true;
                orizzontale = false;
            }
            // Slot 0 receives the head's current position below, before the march reads its cross
            // coordinate from there.
            k = 0;
            k2 = true;
        }

        if (signal == 1f && !activate)
        {
            i = 0;
            k = 0;
            startmove = false;
            activate = true;
            nframe = 5;
        }

        if (delay < Time)
        {
            delay = Time + timing;
            var head = Find(Names.Snake) ?? throw new InvalidOperationException("no active object named \"Snake\"");
            frame[i] = head.Transform.LocalPosition;
            i += 1;

            if (k2)
            {
                if (orizzontale)
                {
                    testvalue += k3 ? 0.2f : -0.2f;
                    Transform.LocalPosition = new Vec3(testvalue, frame[k].Y, 0f);
                }
                else if (verticale)
                {
                    testvalue += k3 ? 0.2f : -0.2f;
                    Transform.LocalPosition = new Vec3(frame[k].X, testvalue, 0f);
                }
            }

            if (i > nframe - 2)
                startmove = true;
            if (i > nframe - 1)
            {
                k2 = false;
                i = 0;
            }
            if (startmove)
            {
                // With nframe 9 the eighth tick writes slot 7 and reads slot 0, a lag of seven;
                // with 5, the fourth writes slot 3, a lag of three. This also overrides the
                // march's last step.
                Transform.LocalPosition = frame[k];
                k += 1;
                if (k > nframe - 1)
                    k = 0;
            }
        }
    }
}
