using Emberline.Engine;
using Emberline.Game.Sound;

namespace Emberline.Tests.Sound;

public class SoundTests
{
    public static TheoryData<string> AllClips() => [.. GameSounds.All.Select(c => c.Name)];

    private static AudioClip ByName(string name) => GameSounds.All.Single(c => c.Name == name);

    private static float Rms(float[] x, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += x[i] * x[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_has_its_declared_length_headroom_and_sound(string name)
    {
        var clip = ByName(name);
        float[] x = clip.Render();
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.True(Math.Abs(x.Length - clip.Seconds * clip.SampleRate) <= 64,
            $"{name}: rendered {x.Length} samples, declared {clip.Seconds} s = {clip.Seconds * clip.SampleRate} samples");
        Assert.True(x.All(float.IsFinite), $"{name}: every sample should be a finite number");
        float peak = x.Max(MathF.Abs);
        float limit = clip.Loops ? GameSounds.MusicPeak : GameSounds.EffectPeak;
        Assert.True(peak <= limit + 1e-4f, $"{name}: peak {peak} should stay within the headroom of {limit}");
        Assert.True(Rms(x, 0, x.Length) > 0.03f, $"{name}: RMS {Rms(x, 0, x.Length)} is too quiet to be heard");
        if (!clip.Loops)
        {
            // One-shots start and stop at rest, or playing them clicks.
            Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, $"{name}: should start and end near zero ({x[0]}, {x[^1]})");
        }
    }

    [Fact]
    public void Clip_names_are_unique_and_only_music_loops()
    {
        Assert.Equal(GameSounds.All.Count, GameSounds.All.Select(c => c.Name).Distinct().Count());
        Assert.Equal(["BackgroundSound", "BackgroundSound1"], GameSounds.All.Where(c => c.Loops).Select(c => c.Name).Order());
    }

    [Theory]
    [InlineData("BackgroundSound")]
    [InlineData("BackgroundSound1")]
    public void Music_loops_are_long_and_seamless(string name)
    {
        float[] x = ByName(name).Render();
        Assert.True(x.Length >= 20 * AudioClip.DefaultSampleRate, $"{name}: {x.Length / 44100f} s, expected at least 20 s");
        // The jump from the last sample back to the first must look like any other step there.
        const int window = 4096;
        double local = 0;
        for (int i = x.Length - window; i < x.Length - 1; i++) local += Math.Abs(x[i + 1] - x[i]);
        for (int i = 0; i < window - 1; i++) local += Math.Abs(x[i + 1] - x[i]);
        local /= 2 * (window - 1);
        float seam = MathF.Abs(x[0] - x[^1]);
        Assert.True(seam <= 3 * local + 1e-5, $"{name}: seam jump {seam} against a typical local step of {local}");
        // Sound carries on across the seam: the tails of the last notes ring under the first.
        Assert.True(Rms(x, x.Length - window, x.Length) > 0.01f && Rms(x, 0, window) > 0.01f, $"{name}: no gap of silence at the loop point");
    }

    [Fact]
    public void Combo_notes_rise_in_pitch()
    {
        // Zero crossings in the body of each note, after the bright partials have died away.
        var counts = GameSounds.Nota.Select(c =>
        {
            float[] x = c.Render();
            int n = 0;
            for (int i = 6615; i < 17640; i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
            return n;
        }).ToList();
        Assert.Equal(8, counts.Count);
        for (int i = 1; i < counts.Count; i++)
            Assert.True(counts[i] > counts[i - 1], $"nota{i + 1} ({counts[i]} crossings) should be higher than nota{i} ({counts[i - 1]})");
        Assert.Equal(["nota1", "nota2", "nota3", "nota4", "nota5", "nota6", "nota7", "nota8"], GameSounds.Nota.Select(c => c.Name));
    }
}

public class EndSoundTests
{
    private static int Crossings(float[] x, float from, float to)
    {
        int n = 0;
        for (int i = Math.Max(1, (int)(from * 44100)); i < (int)(to * 44100); i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n;
    }

    [Fact]
    public void The_experience_whistle_rises()
    {
        float[] x = GameSounds.Fischiettio.Render();
        int early = Crossings(x, 0.01f, 0.04f), late = Crossings(x, 0.09f, 0.12f);
        Assert.True(late > early * 1.15f, $"the whistle should end higher than it starts: {early} then {late} crossings in 30 ms");
    }

    [Fact]
    public void The_level_up_rings_on_after_its_run_up()
    {
        float[] x = GameSounds.Levelup.Render();
        double sum = 0;
        int from = (int)(0.45f * 44100), to = (int)(0.55f * 44100);
        for (int i = from; i < to; i++) sum += x[i] * x[i];
        float rms = (float)Math.Sqrt(sum / (to - from));
        // The three notes of the run are over by 0.3 s; the chord they lead to is still sounding at 0.5 s.
        Assert.True(rms > 0.05f, $"RMS {rms} at 0.45..0.55 s: the closing chord should still ring");
    }
}

public class SynthTests
{
    private static int ZeroCrossings(float[] x, int from, int to)
    {
        int n = 0;
        for (int i = Math.Max(1, from); i < to; i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n;
    }

    [Theory]
    [InlineData("A4", 69f)]
    [InlineData("C4", 60f)]
    [InlineData("F#3", 54f)]
    [InlineData("Bb2", 46f)]
    [InlineData("C-1", 0f)]
    public void Note_names_map_to_midi_numbers(string name, float midi) =>
        Assert.Equal(midi, Sequencer.Pitch(name));

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Oscillators_play_the_pitch_asked_for(Waveform wave)
    {
        var v = new Voice { Wave = wave, Envelope = new Adsr(0.001f, 0.001f, 1f, 0.001f) };
        float[] x = v.Render(Synth.Midi(69f), 1f);
        // A 440 Hz wave crosses zero 880 times a second (the saw once down and once up each cycle).
        Assert.InRange(ZeroCrossings(x, 0, 44100), 876, 884);
    }

    [Theory]
    // time, held, expected level; attack 0.1, decay 0.1 to sustain 0.5, release 0.2
    [InlineData(0.05f, 1f, 0.5f)]
    [InlineData(0.1f, 1f, 1f)]
    [InlineData(0.2f, 1f, 0.5f)]
    [InlineData(0.6f, 1f, 0.5f)]
    [InlineData(1.1f, 1f, 0.125f)] // half-way through the release: 0.5 x (1 - 0.5)^2
    [InlineData(1.25f, 1f, 0f)]
    [InlineData(0.15f, 0.05f, 0.125f)] // released during the attack: the release starts from 0.5, not from the sustain
    public void Envelope_follows_its_stages(float t, float held, float level) =>
        Assert.Equal(level, new Adsr(0.1f, 0.1f, 0.5f, 0.2f).Level(t, held), 3);

    [Fact]
    public void Pitch_sweep_glides_down_to_the_note()
    {
        var v = new Voice { Wave = Waveform.Sine, Envelope = new Adsr(0.001f, 0.001f, 1f, 0.001f), SweepSemitones = 12f, SweepSeconds = 0.5f };
        float[] x = v.Render(440f, 1f);
        int start = ZeroCrossings(x, 0, 4410), end = ZeroCrossings(x, 33075, 37485);
        Assert.True(start > end * 1.7 && end is >= 86 and <= 90, $"sweep should start near 880 Hz and end at 440 Hz: {start} then {end} crossings in 0.1 s");
    }

    [Theory]
    // filter, tone Hz, expected ratio range of output to input RMS
    [InlineData(FilterKind.LowPass, 200f, 0.9f, 1.1f)]
    [InlineData(FilterKind.LowPass, 8000f, 0f, 0.1f)]
    [InlineData(FilterKind.HighPass, 200f, 0f, 0.1f)]
    [InlineData(FilterKind.HighPass, 8000f, 0.9f, 1.1f)]
    public void Filters_pass_and_stop_the_right_tones(FilterKind kind, float tone, float min, float max)
    {
        var dry = new Voice { Wave = Waveform.Sine, Envelope = new Adsr(0.01f, 0.01f, 1f, 0.01f) };
        var wet = dry with { Filter = kind, CutoffHz = 1200f };
        float[] a = dry.Render(tone, 0.5f), b = wet.Render(tone, 0.5f);
        double ra = 0, rb = 0;
        for (int i = 4410; i < 22050; i++) { ra += a[i] * a[i]; rb += b[i] * b[i]; }
        Assert.InRange(Math.Sqrt(rb / ra), min, max);
    }

    [Fact]
    public void Sequencer_wraps_the_tail_of_the_last_note_round_to_the_start()
    {
        var v = new Voice { Wave = Waveform.Sine, Envelope = new Adsr(0.001f, 0.01f, 1f, 0.05f) };
        var seq = new Sequencer(1000, 8).Add(v, new Note(7, 1.5f, 69f));
        float[] x = seq.Render();
        float[] note = v.Render(Synth.Midi(69f), 1.5f * 1000 / 44100f);
        Assert.Equal(8000, x.Length);
        // The note starts at sample 7000; whatever rings past 8000 must sound from sample 0 on.
        Assert.True(note.Length > 1000, "fixture: the note should ring past the loop end");
        for (int i = 0; i < note.Length; i++)
            Assert.Equal(note[i], x[(7000 + i) % 8000], 5);
        Assert.Equal(0f, x[3500]);
    }

    public static TheoryData<string, int, int> PieceCounts => new()
    {
        { "menu", 2, Sequencer.ScratchSamples }, { "menu", 7, Sequencer.ScratchSamples }, { "menu", 64, Sequencer.ScratchSamples },
        { "game", 3, Sequencer.ScratchSamples }, { "game", 16, Sequencer.ScratchSamples },
        // Batches of a few notes, and of one note each (the scratch shorter than any note).
        { "game", 7, 40_000 }, { "menu", 1, 1 },
        // A note ringing through the loop twice, one starting on a negative step, pieces of one sample.
        { "fixture", 5, Sequencer.ScratchSamples }, { "fixture", 8000, Sequencer.ScratchSamples }, { "fixture", 3, 1 },
    };

    [Theory]
    [MemberData(nameof(PieceCounts))]
    public void A_loop_mixed_in_pieces_equals_the_loop_mixed_in_one_pass(string loop, int pieces, int scratch)
    {
        Sequencer Make() => loop switch
        {
            "menu" => GameSounds.MenuLoop(),
            "game" => GameSounds.GameLoop(),
            _ => new Sequencer(1000, 8)
                .Add(new Voice { Wave = Waveform.Saw, Envelope = new Adsr(0.001f, 0.01f, 0.8f, 0.02f) }, new Note(6, 17f, 57f), 0.5f)
                .Add(new Voice { Wave = Waveform.Noise, Seed = 3, Envelope = new Adsr(0.001f, 0.01f, 0.6f, 0.01f) }, new Note(-1, 2f, 90f))
                .Add(new Voice { Wave = Waveform.Sine }, new Note(7, 1.5f, 69f), 0.7f),
        };
        float[] whole = Make().Render(1), split = Make().Render(pieces, scratchSamples: scratch);
        AssertSameSamples(whole, split, "in one pass", $"in {pieces} pieces, {scratch} samples of notes at a time");
    }

    /// <summary>Both loops the same length, not silent, and equal sample by sample, bit for bit.</summary>
    private static void AssertSameSamples(float[] expected, float[] actual, string expectedFrom, string actualFrom)
    {
        Assert.Equal(expected.Length, actual.Length);
        Assert.Contains(expected, v => v != 0f);
        for (int i = 0; i < expected.Length; i++)
            if (BitConverter.SingleToInt32Bits(expected[i]) != BitConverter.SingleToInt32Bits(actual[i]))
                Assert.Fail($"sample {i}: {expected[i]:R} {expectedFrom}, {actual[i]:R} {actualFrom}");
    }

    // Notes that sound alike are synthesised once and mixed wherever they are played: the loop must
    // be, bit for bit, every note synthesised on its own and mixed in the order the notes were added.
    // The fixture repeats notes and varies each part of what makes two alike (voice, pitch, length,
    // velocity), a gain or a start alone not.
    [Theory]
    [InlineData("menu", 15, Sequencer.ScratchSamples)]
    [InlineData("game", 15, Sequencer.ScratchSamples)]
    [InlineData("game", 4, 40_000)]
    [InlineData("fixture", 1, Sequencer.ScratchSamples)]
    [InlineData("fixture", 6, Sequencer.ScratchSamples)]
    [InlineData("fixture", 3, 3_000)]
    [InlineData("fixture", 2, 1)]
    public void A_loop_is_its_notes_each_made_alone_and_mixed_in_order(string loop, int pieces, int scratch)
    {
        var pluck = new Voice { Wave = Waveform.Triangle, Envelope = new Adsr(0.001f, 0.02f, 0.5f, 0.01f) };
        var hiss = new Voice { Wave = Waveform.Noise, Seed = 3, Envelope = new Adsr(0.001f, 0.01f, 0.6f, 0.01f) };
        var seq = loop switch
        {
            "menu" => GameSounds.MenuLoop(),
            "game" => GameSounds.GameLoop(),
            _ => new Sequencer(1000, 8)
                .Add(pluck, [new Note(0, 1f, 60f), new Note(2, 1f, 60f), new Note(3, 1f, 60f, 0.5f), new Note(4, 2f, 60f), new Note(5, 1f, 62f)])
                .Add(hiss, new Note(1, 1f, 60f))
                .Add(hiss with { Seed = 4 }, new Note(6, 1f, 60f))
                .Add(pluck, new Note(7, 1f, 60f), 0.25f)
                .Add(hiss, new Note(-1, 1f, 60f), 2f),
        };
        float[] alone = new float[seq.Length];
        foreach (var (voice, note, gain) in seq.Notes)
            Synth.MixInto(alone, voice.Render(Synth.Midi(note.Pitch), note.Steps * seq.StepSeconds, note.Velocity), (note.Step % seq.Steps) * seq.SamplesPerStep, gain, wrap: true);

        float[] mixed = seq.Render(pieces, scratchSamples: scratch);

        AssertSameSamples(alone, mixed, "from the notes made alone", $"from the loop ({pieces} pieces, {scratch} samples of notes at a time)");
    }

    // A loop made while the window opens is bounded to a few threads (one, nested inside a bound of
    // two, here): the same samples as on every core; a bound of no threads is refused.
    [Fact]
    public void A_loop_made_on_few_workers_is_the_same_loop()
    {
        float[] free = GameSounds.GameLoop().Render();
        float[] few = Sequencer.WithWorkers(2, () => Sequencer.WithWorkers(1, () => GameSounds.GameLoop().Render()));

        Assert.Equal(free.Select(BitConverter.SingleToInt32Bits), few.Select(BitConverter.SingleToInt32Bits));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sequencer.WithWorkers(0, () => 0));
    }

    [Fact]
    public void Tracker_lines_hold_notes_over_dashes_and_rest_on_dots()
    {
        var notes = Sequencer.Line("A4 - - . C5 . E5 -", firstStep: 16, gate: 1f).ToList();
        Assert.Equal([new Note(16, 3f, 69f), new Note(20, 1f, 72f), new Note(22, 2f, 76f)], notes);
    }

    [Fact]
    public void Noise_is_deterministic_per_seed()
    {
        var v = new Voice { Wave = Waveform.Noise, Envelope = new Adsr(0.001f, 0.01f, 1f, 0.01f), Seed = 4 };
        Assert.Equal(v.Render(20000f, 0.1f), v.Render(20000f, 0.1f));
        Assert.NotEqual(v.Render(20000f, 0.1f), (v with { Seed = 5 }).Render(20000f, 0.1f));
    }
}
