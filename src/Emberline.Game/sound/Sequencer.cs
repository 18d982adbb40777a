using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Emberline.Game.Sound;

/// <summary>A note on the beat grid: start step, length in steps, MIDI pitch, velocity 0..1.</summary>
public readonly record struct Note(int Step, float Steps, float Pitch, float Velocity = 1f);

/// <summary>
/// A loop of music on a grid of equal steps (16th notes, usually) played by several voices.
/// The loop is rendered circularly: a note that rings past the end comes round to the start, so
/// the last sample leads into the first as smoothly as any two neighbours.
/// </summary>
public sealed class Sequencer
{
    private readonly List<(Voice Voice, Note Note, float Gain)> _notes = [];

    /// <param name="samplesPerStep">A whole number of samples, so the grid never drifts and the loop length is exact.</param>
    /// <param name="steps">The steps in one loop.</param>
    public Sequencer(int samplesPerStep, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(samplesPerStep);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        SamplesPerStep = samplesPerStep;
        Steps = steps;
    }

    internal int NoteCount => _notes.Count;

    /// <summary>The notes in the order they were added, each with its voice and gain.</summary>
    internal IReadOnlyList<(Voice Voice, Note Note, float Gain)> Notes => _notes;

    public int SamplesPerStep { get; }
    public int Steps { get; }
    public int Length => SamplesPerStep * Steps;
    public float Seconds => Length / (float)Synth.SampleRate;
    public float StepSeconds => SamplesPerStep / (float)Synth.SampleRate;

    /// <summary>Samples of a 16th-note step at a tempo; tempos are chosen so this is a whole number.</summary>
    public static int StepOf(float bpm) => (int)MathF.Round(Synth.SampleRate * 60f / (bpm * 4f));

    public Sequencer Add(Voice voice, Note note, float gain = 1f)
    {
        _notes.Add((voice, note, gain));
        return this;
    }

    public Sequencer Add(Voice voice, IEnumerable<Note> notes, float gain = 1f)
    {
        foreach (var n in notes) Add(voice, n, gain);
        return this;
    }

    /// <summary>
    /// Notes from a tracker line: one token per step, separated by spaces. A note name ("A4",
    /// "C#5", "Bb3") starts a note, "-" holds it for another step, "." is silence. Steps are
    /// counted from <paramref name="firstStep"/>.
    /// </summary>
    public static IEnumerable<Note> Line(string pattern, int firstStep = 0, float velocity = 1f, float gate = 0.9f)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            if (tokens[i] is "-" or ".") continue;
            int len = 1;
            while (i + len < tokens.Length && tokens[i + len] == "-") len++;
            yield return new Note(firstStep + i, len * gate, Pitch(tokens[i]), velocity);
        }
    }

    /// <summary>MIDI number of a note name like "C4" (60), "F#3", "Bb2".</summary>
    public static float Pitch(string name)
    {
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note name: \"{name}\"."),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"Not a note name: \"{name}\".");
        return 12 * (octave + 1) + semis;
    }

    /// <summary>
    /// Samples of notes held at once (8 MB): a hundred or so of the loops' notes, enough to keep every core
    /// busy, while a loop's notes all together would be tens of MB for a moment.
    /// </summary>
    internal const int ScratchSamples = 1 << 21;

    /// <summary>Renders the loop, every note's tail wrapped round to the start.</summary>
    public float[] Render() => Render(Math.Clamp(Environment.ProcessorCount, 1, 64), Workers.Value > 0 ? Workers.Value : -1);

    // The workers a render begun by WithWorkers may use (0: no bound).
    private static readonly AsyncLocal<int> Workers = new();

    /// <summary>
    /// Runs <paramref name="render"/> with every loop it renders using at most <paramref name="workers"/>
    /// threads: a loop made while the window opens must leave the other cores to it.
    /// </summary>
    public static T WithWorkers<T>(int workers, Func<T> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(workers);
        int before = Workers.Value;
        Workers.Value = workers;
        try
        {
            return render();
        }
        finally
        {
            Workers.Value = before;
        }
    }

    /// <summary>
    /// Renders the loop with its timeline cut into <paramref name="pieces"/> stretches mixed on workers
    /// (1: the whole loop mixed on one thread).
    /// </summary>
    /// <remarks>
    /// The notes go in batches, in the order they were added, each batch as many notes as the sounds
    /// they need fit in one scratch buffer of <paramref name="scratchSamples"/> (a longer note goes
    /// alone). Notes that sound alike (one voice, pitch, length and velocity: a bass line, a drum
    /// pattern) are the same samples, so a batch synthesises each such sound once and mixes it
    /// wherever it is played, and a sound the batch before held stays in the scratch instead of being
    /// synthesised again. A batch's new sounds are synthesised in parallel, each into its own stretch
    /// of the scratch, the longest handed out first so no worker is left with a long pad when the
    /// others have finished; then every stretch of the timeline adds the notes that sound in it, in
    /// the order they were added, so each sample sums the same values in the same order as a single
    /// pass would: the result is the same bit for bit however many pieces, workers or batches there are.
    /// </remarks>
    internal float[] Render(int pieces, int workers = -1, int scratchSamples = ScratchSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pieces);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scratchSamples);
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
        var buf = Synth.MixBuffer(Length);
        pieces = Math.Min(pieces, Length);
        int count = _notes.Count;
        var sizes = new int[count];
        // The first note that sounds as note k does: k is mixed from that note's samples.
        var sound = new int[count];
        var firstAlike = new Dictionary<(Voice, float, float, float), int>();
        long total = 0;
        int longest = 0;
        for (int k = 0; k < count; k++)
        {
            var (voice, note, _) = _notes[k];
            sizes[k] = voice.SampleCount(note.Steps * StepSeconds);
            if (!firstAlike.TryGetValue((voice, note.Pitch, note.Steps, note.Velocity), out sound[k]))
            {
                firstAlike.Add((voice, note.Pitch, note.Steps, note.Velocity), k);
                sound[k] = k;
                total += sizes[k];
                longest = Math.Max(longest, sizes[k]);
            }
        }
        var scratch = new float[Math.Min(total, Math.Max(scratchSamples, longest))];
        // Where each sound lies in the scratch, and the last batch (counted from 1) that held it.
        var starts = new int[count];
        var heldIn = new int[count];
        var order = new int[count];
        var kept = new List<int>();
        var longestFirst = Comparer<int>.Create((a, b) => sizes[b].CompareTo(sizes[a]) is var c && c != 0 ? c : a.CompareTo(b));
        for (int first = 0, end, batch = 1; first < count; first = end, batch++)
        {
            int used = 0, n = 0;
            kept.Clear();
            for (end = first; end < count; end++)
            {
                int s = sound[end];
                if (heldIn[s] == batch)
                    continue;
                if (end > first && used + sizes[s] > scratch.Length)
                    break;
                // A sound the batch before held is kept, not synthesised again.
                if (heldIn[s] == batch - 1 && batch > 1)
                    kept.Add(s);
                else
                    order[n++] = s;
                heldIn[s] = batch;
                used += sizes[s];
            }
            // The kept sounds move to the front in the order they lie (each only ever moves down,
            // onto nothing another kept sound still needs), the new ones after them.
            kept.Sort((a, b) => starts[a].CompareTo(starts[b]));
            int at = 0;
            foreach (int s in kept)
            {
                if (starts[s] != at)
                    scratch.AsSpan(starts[s], sizes[s]).CopyTo(scratch.AsSpan(at));
                starts[s] = at;
                at += sizes[s];
            }
            for (int i = 0; i < n; i++)
            {
                starts[order[i]] = at;
                at += sizes[order[i]];
            }
            Array.Sort(order, 0, n, longestFirst);
            Parallel.ForEach(Partitioner.Create(order.Take(n), EnumerablePartitionerOptions.NoBuffering), options, k =>
            {
                var (voice, note, _) = _notes[k];
                voice.RenderInto(scratch.AsSpan(starts[k], sizes[k]), Synth.Midi(note.Pitch), note.Steps * StepSeconds, note.Velocity);
            });
            int from0 = first, to0 = end;
            if (pieces == 1)
            {
                for (int k = from0; k < to0; k++)
                    Synth.MixInto(buf, scratch.AsSpan(starts[sound[k]], sizes[k]), Offset(_notes[k].Note), _notes[k].Gain, wrap: true);
                continue;
            }
            Parallel.For(0, pieces, options, p =>
            {
                int from = (int)((long)Length * p / pieces), to = (int)((long)Length * (p + 1) / pieces);
                for (int k = from0; k < to0; k++)
                    MixStretch(buf, scratch.AsSpan(starts[sound[k]], sizes[k]), Offset(_notes[k].Note), _notes[k].Gain, from, to);
            });
        }
        return buf;
    }

    private int Offset(Note note) => (note.Step % Steps) * SamplesPerStep;

    /// <summary>
    /// The part of <see cref="Synth.MixInto"/> (wrapping) that lands in [<paramref name="from"/>,
    /// <paramref name="to"/>) of the loop: sample i of the note goes to offset + i, or to
    /// (offset + i) mod length past the end, and nowhere when offset + i is below zero. A note longer
    /// than the loop lands on a sample more than once, first its earlier part, as in one pass.
    /// </summary>
    [MethodImpl(Synth.PerSample)]
    private static void MixStretch(float[] dst, ReadOnlySpan<float> src, int offset, float gain, int from, int to)
    {
        int n = dst.Length;
        // Round 0: no wrap, offset + i in [from, to) and i >= 0. Round r: offset + i in [from + r n, to + r n).
        for (long round = 0; ; round++)
        {
            long lo = from + round * n - offset, hi = to + round * n - offset;
            if (lo >= src.Length) break;
            int a = (int)Math.Max(lo, 0), b = (int)Math.Min(hi, src.Length);
            int at = (int)(a + offset - round * n);
            for (int i = a; i < b; i++)
                dst[at + i - a] += src[i] * gain;
        }
    }
}
