using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>
/// The tables that remember a facing and a transform's cosine and sine must give the bits
/// the computation gives, whatever came before: the same inputs again, other inputs sharing a slot
/// (many more inputs than slots), inputs sharing one coordinate, signed zeros, NaN and infinities.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RememberedTurnsTests
{
    /// <summary>
    /// 20,000 picks from about 2,000 inputs, made as they are read: a list that long would go to the
    /// large object heap and wake the collector while other tests count their frames' bytes.
    /// </summary>
    private static IEnumerable<(float X, float Y)> Vectors()
    {
        var rng = new Random(23);
        var pool = new List<(float, float)>();
        float[] specials = [0f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, 1.6f, -1.6f, 0.2f];
        foreach (float x in specials)
        {
            foreach (float y in specials)
                pool.Add((x, y));
        }
        // Steps of 0.2 added up as a tail's positions are, so the differences carry their rounding.
        float px = -47f, py = -27f;
        for (int i = 0; i < 400; i++)
        {
            float qx = px + 0.2f * (i % 9), qy = py - 0.2f * (i % 7);
            pool.Add((qx - px, qy - py));
            px += 0.2f;
        }
        for (int i = 0; i < 1500; i++)
            pool.Add(((float)(rng.NextDouble() * 6 - 3), (float)(rng.NextDouble() * 6 - 3)));
        for (int i = 0; i < 20000; i++)
            yield return pool[rng.Next(pool.Count)];
    }

    [Fact]
    public void A_remembered_facing_is_the_arctangent_bit_for_bit()
    {
        var memo = new TurnMemo();
        foreach (var (x, y) in Vectors())
        {
            float got = memo.FacingDegrees(x, y), want = TurnMemo.FacingOf(x, y);
            // The message is built only on a failure: the loop must not feed the collector while other
            // tests count their steady frames' bytes.
            if (BitConverter.SingleToInt32Bits(got) != BitConverter.SingleToInt32Bits(want))
                Assert.Fail($"facing ({x}, {y}): remembered {got}, computed {want}");
        }
    }

    [Fact]
    public void A_remembered_cosine_and_sine_are_the_computed_ones_bit_for_bit()
    {
        var memo = new TurnMemo();
        foreach (var (x, y) in Vectors())
        {
            // Degrees as a tail gives them, and the raw numbers as any rotation could be.
            ReadOnlySpan<float> turns = [TurnMemo.FacingOf(x, y), x * 120f, y];
            foreach (float degrees in turns)
            {
                memo.CosSin(degrees, out float cos, out float sin);
                Affine2.CosSin(degrees, out float wantCos, out float wantSin);
                if (BitConverter.SingleToInt32Bits(cos) != BitConverter.SingleToInt32Bits(wantCos)
                    || BitConverter.SingleToInt32Bits(sin) != BitConverter.SingleToInt32Bits(wantSin))
                    Assert.Fail($"{degrees} degrees: remembered ({cos}, {sin}), computed ({wantCos}, {wantSin})");
            }
        }
    }

    /// <summary>
    /// The tables belong to the runtime and are made with it: an object that turns for the
    /// first time in a steady frame (a head reaching its first wall) allocates nothing.
    /// </summary>
    [Fact]
    public void A_first_turn_in_a_steady_frame_allocates_nothing()
    {
        var rt = new Runtime();
        var piece = rt.Scene.Create("Piece");
        rt.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        piece.Transform.Rotation = 33f;
        _ = piece.Transform.WorldMatrix;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
