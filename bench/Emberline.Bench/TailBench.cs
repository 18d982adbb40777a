using BenchmarkDotNet.Attributes;

namespace Emberline.Bench;

/// <summary>
/// One game frame (Runtime.Step) with a long tail, 500 to 4000 segments, laid out in a serpentine or
/// coiled on itself under the head (see <see cref="TailScene"/>). The memory column is the bytes one
/// steady frame allocates: it must read 0 in every case. For the scaling ratios side by side in one
/// process (and the shares of a 16.67 ms frame), run <c>tail</c> instead.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TailBench
{
    [Params(500, 1000, 2000, 4000)]
    public int Segments;

    [Params(TailShape.LaidOut, TailShape.Coiled)]
    public TailShape Shape;

    private TailScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new TailScene(Segments, Shape);

    [Benchmark]
    public void Frame() => _scene.Step();
}
