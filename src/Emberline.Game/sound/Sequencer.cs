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

    /// <summary>Renders the loop, every note's tail wrapped round to the start.</summary>
    /// <remarks>
    /// Notes are synthesised in parallel, a batch at a time, and mixed in the order they were
    /// added, so the result is the same bit for bit however the work was spread. Each place in a
    /// batch keeps its buffer for the next batch (grown when a longer note comes), so a loop of
    /// thousands of notes makes a dozen or so buffers, not a fresh one per note.
    /// </remarks>
    public float[] Render()
    {
        var buf = new float[Length];
        // About one note per core at a time: enough to keep the workers busy, few enough buffers to keep.
        const int batch = 16;
        var rendered = new float[batch][];
        var lengths = new int[batch];
        for (int first = 0; first < _notes.Count; first += batch)
        {
            int count = Math.Min(batch, _notes.Count - first);
            Parallel.For(0, count, k =>
            {
                var (voice, note, _) = _notes[first + k];
                float held = note.Steps * StepSeconds;
                int n = voice.SampleCount(held);
                if (rendered[k] is not { } slot || slot.Length < n)
                    rendered[k] = slot = new float[n];
                voice.RenderInto(slot, Synth.Midi(note.Pitch), held, note.Velocity);
                lengths[k] = n;
            });
            for (int k = 0; k < count; k++)
            {
                var (_, note, gain) = _notes[first + k];
                Synth.MixInto(buf, rendered[k].AsSpan(0, lengths[k]), (note.Step % Steps) * SamplesPerStep, gain, wrap: true);
            }
        }
        return buf;
    }
}
