using Emberline.Engine;

namespace Emberline.Tests.Engine;

/// <summary>
/// What growing a scene one trigger at a time allocates (a tail grows by one piece a meal): every
/// list and table of the contact pass that grows with it must grow by doubling, so the bytes stay in
/// proportion to the triggers. A table fitted anew to every new trigger costs bytes that grow with
/// the square of their number, garbage the collector has to clear while the tail grows.
/// </summary>
[Collection(AllocationCollection.Name)]
public class GrowthAllocationTests
{
    [Theory]
    [InlineData(1000)]
    [InlineData(4000)]
    public void Triggers_added_one_by_one_allocate_in_proportion_to_their_number(int triggers)
    {
        var rt = new Runtime();
        rt.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < triggers; i++)
        {
            var o = rt.Scene.Create("Piece");
            o.Transform.LocalPosition = new Vec3(i * 1.5f, 0f);
            o.Add(new BoxTrigger(1.2f, 0.8f));
        }
        long perTrigger = (GC.GetAllocatedBytesForCurrentThread() - before) / triggers;
        // An object, its transform, lists and trigger with its corners come to about a kilobyte; the
        // doubled tables add about as much again. Fitted anew to each trigger, the two pair sets alone
        // would add 48 bytes x the triggers so far, every time: 24 KB a trigger over 1000, 96 KB over 4000.
        Assert.True(perTrigger < 4096, $"adding {triggers} triggers one by one allocated {perTrigger} bytes a trigger");
    }
}
