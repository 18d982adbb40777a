/*
 * Builds the game's audio clips from recipes: each static clip pairs a name and a length with a
 * function that fills samples on demand. For an effect, a drawing method stacks voices into one
 * buffer through Layer, and Effect then fades and normalises the sum. For music, a composing
 * method places notes on a Sequencer grid, and the lambda in Music renders and normalises the
 * loop. Both loops are also composed once while the class initialises, just to learn their length.
 * Scattered timings and noise use fixed seeds, so running a recipe again gives the same sound.
 */
using Emberline.Engine;
using static Emberline.Game.Sound.Synth;

namespace Emberline.Game.Sound;

/// <summary>Every sound of the game as a recipe; the desktop host synthesises each once.</summary>
/// <remarks>
/// Recipes are pure functions (no shared state), so a host may synthesise them on any thread.
/// Levels leave headroom because the host sums overlapping sounds without a limiter: effects peak
/// at <see cref="EffectPeak"/>, music at <see cref="MusicPeak"/>.
/// </remarks>
public static class GameSounds
{
    /// <summary>
    /// The finished mix is normalised to this peak, so the gains passed to Layer only set the
    /// balance within a recipe. Raising one layer makes the others relatively quieter; it does not
    /// make the clip louder.
    /// </summary>
    public const float EffectPeak = 0.7f;
    public const float MusicPeak = 0.5f;

    /// <summary>
    /// The seconds given here size the buffer, and the recipe never sees them. Lengthening a layer
    /// in a recipe means checking this number too: Wallbonk's longest layer is held for 0.17 s in a
    /// clip of 0.2 s.
    /// </summary>
    public static readonly AudioClip Muro = Effect("Murosound", 0.2f, Wallbonk);
    public static readonly AudioClip Psciu = Effect("psciusound", 0.6f, PowerWhoosh);
    public static readonly AudioClip Pop = Effect("popsound", 0.15f, EatPop);
    /// <summary>
    /// Music calls GameLoop right here, during static initialisation. A misspelt note name in a
    /// chord or melody therefore throws FormatException from Sequencer.Pitch at first use of the
    /// class, and the failed initialiser makes all its clips unreachable.
    /// </summary>
    public static readonly AudioClip GameMusic = Music("BackgroundSound", GameLoop);
    public static readonly AudioClip MenuMusic = Music("BackgroundSound1", MenuLoop);

    public static readonly AudioClip Stish = Effect("stishsound", 0.3f, HitHiss);
    public static readonly AudioClip End = Effect("End", 1.9f, SadSting);
    public static readonly AudioClip Shhhh = Effect("ShhhhSound", 1.0f, SteamHiss);
    /// <summary>The combo chain: eight rising marimba notes of C major, "nota1" lowest.</summary>
    public static readonly IReadOnlyList<AudioClip> Nota =
        [.. Enumerable.Range(0, 8).Select(i => Effect($"nota{i + 1}", 0.7f, buf => Marimba(buf, ScaleStep(i))))];
    public static readonly AudioClip Erba = Effect("ErbaSound", 0.45f, GrassRustle);
    public static readonly AudioClip Fuuuu = Effect("FuuuuSound", 1.3f, FireRoar);
    public static readonly AudioClip Fischiettio = Effect("Fischiettio", 0.25f, WhistleBlip);
    public static readonly AudioClip Levelup = Effect("LevelupSound", 0.9f, LevelupArpeggio);
    public static readonly AudioClip Din = Effect("Din", 0.3f, UiDing);
    public static readonly AudioClip Play = Effect("PlaySound", 0.6f, ConfirmChime);
    public static readonly AudioClip Plin = Effect("Plin", 0.12f, HoverBlip);
    public static readonly AudioClip Locked = Effect("LockedTick", 0.16f, LockedTick);

    /// <summary>
    /// Static initialisers run in textual order, so this list must stay below the fields it reads.
    /// Moved above them, it would pick up nulls, and spreading a null Nota would throw. A new clip
    /// has to be added here by hand.
    /// </summary>
    public static IReadOnlyList<AudioClip> All { get; } =
        [Muro, Psciu, Pop, GameMusic, MenuMusic, Stish, End, Shhhh, .. Nota, Erba, Fuuuu, Fischiettio, Levelup, Din, Play, Plin, Locked];

    /// <summary>
    /// The buffer is created inside the lambda, so each synthesis starts from its own fresh one.
    /// The drawing method returns nothing: it adds into the buffer it is handed.
    /// </summary>
    private static AudioClip Effect(string name, float seconds, Action<float[]> draw) =>
        new(name, seconds, () =>
        {
            // The samples are counted from the same seconds the clip is told, which keeps the
            // announced length and the rendered one in step.
            var buf = Synth.MixBuffer(Samples(seconds));
            draw(buf);
            return Normalize(Fade(buf), EffectPeak);
        });

    private static AudioClip Music(string name, Func<Sequencer> compose)
    {
        // The length is fixed by the grid, so it is known without synthesising.
        var probe = compose();
        // The lambda composes again instead of capturing the probe, so the probe's note list need
        // not live as long as the clip. This relies on compose giving the same grid on each call,
        // or Seconds would disagree with the samples. Render reads the WithWorkers bound when the
        // lambda runs, not when the clip is made.
        return new AudioClip(name, probe.Seconds, () => Normalize(compose().Render(), MusicPeak), loops: true);
    }

    /// <summary>
    /// Voices are added to what the buffer already holds, so layers may overlap freely. Both held
    /// and at are in seconds; at is turned into a sample offset here.
    /// </summary>
    private static void Layer(float[] buf, Voice v, float freq, float held, float gain = 1f, float at = 0f) =>
        MixInto(buf, v.Render(freq, held), Samples(at), gain);

    // ---- effects -------------------------------------------------------------------------------

    private static void Wallbonk(float[] b)
    {
        Layer(b, new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.002f, 0.17f), SweepSemitones = 14f, SweepSeconds = 0.09f }, 70f, 0.17f);
        Layer(b, new Voice
        {
            Wave = Waveform.Square, Envelope = Adsr.Hit(0.001f, 0.07f), SweepSemitones = 7f, SweepSeconds = 0.05f,
            Filter = FilterKind.LowPass, CutoffHz = 1400f, CutoffEndHz = 300f
        }, 160f, 0.07f, 0.35f);
        Layer(b, new Voice { Wave = Waveform.Noise, Envelope = Adsr.Hit(0.001f, 0.04f), Filter = FilterKind.LowPass, CutoffHz = 1800f, Seed = 7 },
            9000f, 0.04f, 0.3f);
    }

    private static void PowerWhoosh(float[] b)
    {
        // Attack 0.25 plus decay 0.3 equals the 0.55 s held, so the envelope reaches its zero
        // sustain just as the note is let go. Change the three together. The tone layer below
        // keeps the same rule with 0.15 + 0.4.
        Layer(b, new Voice
        {
            Wave = Waveform.Noise, Envelope = new Adsr(0.25f, 0.3f, 0f, 0.04f), Filter = FilterKind.BandPass,
            CutoffHz = 500f, CutoffEndHz = 7000f, Q = 1.4f, Seed = 3
        }, 20000f, 0.55f, 1.2f);
        Layer(b, new Voice
        {
            Wave = Waveform.Sine, Envelope = new Adsr(0.15f, 0.4f, 0f, 0.04f), SweepSemitones = -19f, SweepSeconds = 0.5f,
            VibratoCents = 40f, VibratoHz = 14f
        }, 1300f, 0.55f, 0.25f);
        // A splash of droplets at the top of the rise.
        var rng = new Rng(17);
        // The drops are spaced 0.045 s apart with up to 0.02 s of jitter for a draw between 0 and
        // 1. The last then starts by 0.28 + 0.225 + 0.02 = 0.525 s and is held until 0.575 s,
        // inside the 0.6 s clip.
        for (int i = 0; i < 6; i++)
        {
            // The start is drawn before the pitch. Both come from one generator, so swapping the
            // draws or adding another between them changes every later drop.
            float at = 0.28f + 0.045f * i + 0.02f * rng.Next();
            Layer(b, new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.002f, 0.05f), SweepSemitones = -7f, SweepSeconds = 0.04f },
                1400f + 900f * rng.Next(), 0.05f, 0.12f, at);
        }
    }

    private static void EatPop(float[] b)
    {
        Layer(b, new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.001f, 0.12f), SweepSemitones = -14f, SweepSeconds = 0.04f }, 1180f, 0.12f);
        // Exactly twice the 1180 Hz of the layer above, so it sits an octave higher and ends
        // halfway through it.
        Layer(b, new Voice { Wave = Waveform.Triangle, Envelope = Adsr.Hit(0.001f, 0.06f) }, 2360f, 0.06f, 0.25f);
        Layer(b, new Voice { Wave = Waveform.Noise, Envelope = Adsr.Hit(0.0005f, 0.012f), Filter = FilterKind.HighPass, CutoffHz = 3000f, Seed = 5 },
            20000f, 0.012f, 0.3f);
    }

    private static void HitHiss(float[] b)
    {
        Layer(b, new Voice { Wave = Waveform.Noise, Envelope = Adsr.Hit(0.002f, 0.28f), Filter = FilterKind.HighPass, CutoffHz = 2500f, CutoffEndHz = 6000f, Seed = 9 },
            22000f, 0.28f);
        Layer(b, new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.001f, 0.08f), SweepSemitones = 10f, SweepSeconds = 0.05f }, 110f, 0.08f, 0.6f);
    }

    private static void SadSting(float[] b)
    {
        // "Wah, wah, wah, wahhh": a falling chromatic line, the last note sagging and closing.
        float[] notes = [67f, 66f, 65f, 64f];
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note alone is held long, gets vibrato, a longer release and a lower closing
            // cutoff, and loses the pitch sweep.
            bool last = i == notes.Length - 1;
            var v = new Voice
            {
                Wave = Waveform.Square, Duty = 0.35f, Envelope = new Adsr(0.02f, 0.1f, 0.75f, last ? 0.25f : 0.06f),
                Filter = FilterKind.LowPass, CutoffHz = 2200f, CutoffEndHz = last ? 500f : 1200f,
                VibratoCents = last ? 35f : 0f, VibratoHz = 5.5f, VibratoDelay = 0.15f, SweepSemitones = last ? 0f : 0.6f, SweepSeconds = 0.05f,
                DetuneCents = 6f,
            };
            // Notes start every 0.34 s. The first three are held 0.24 s and released over 0.06 s,
            // which leaves about 0.04 s of gap, so each is heard as a separate syllable.
            float at = 0.34f * i;
            Layer(b, v, Midi(notes[i]), last ? 0.95f : 0.24f, 1f, at);
            // Doubles the note an octave lower with a triangle. The with expression copies v, so
            // the square voice is left as it was.
            Layer(b, v with { Wave = Waveform.Triangle, DetuneCents = 0f }, Midi(notes[i] - 12f), last ? 0.95f : 0.24f, 0.6f, at);
        }
    }

    private static void SteamHiss(float[] b)
    {
        // Attack 0.03 plus decay 0.9 makes the 0.93 s held, so the hiss has died away by its
        // release. The low layer matches in the same way: 0.01 + 0.35 = 0.36.
        Layer(b, new Voice
        {
            Wave = Waveform.Noise, Envelope = new Adsr(0.03f, 0.9f, 0f, 0.05f), Filter = FilterKind.HighPass,
            CutoffHz = 1800f, CutoffEndHz = 5000f, Seed = 21
        }, 22000f, 0.93f);
        Layer(b, new Voice
        {
            Wave = Waveform.Noise, Envelope = new Adsr(0.01f, 0.35f, 0f, 0.05f), Filter = FilterKind.LowPass,
            CutoffHz = 900f, Seed = 22
        }, 8000f, 0.36f, 0.5f);
    }

    /// <summary>
    /// The index must be 0 to 7; anything else throws, and only when the clip is synthesised, since
    /// Nota calls this inside the drawing lambda. Step 0 gives 72 (C5), step 2 gives 76 (E5) and
    /// step 7 gives 84, the C an octave up.
    /// </summary>
    private static float ScaleStep(int i) => 72f + new[] { 0, 2, 4, 5, 7, 9, 11, 12 }[i];

    private static void Marimba(float[] b, float pitch)
    {
        var v = new Voice
        {
            Wave = Waveform.Sine, Envelope = Adsr.Hit(0.002f, 0.65f),
            Partials = [(3.99f, 0.35f, 0.06f), (10.6f, 0.12f, 0.015f)],
        };
        // The main note at the given pitch. The layer after it lies 19 semitones higher, an octave
        // plus a fifth, and drops the partials to stay a plain sine.
        Layer(b, v, Midi(pitch), 0.65f);
        // A quiet fifth above, a touch of glass: the notes read as a chime when they chain.
        Layer(b, v with { Partials = [] }, Midi(pitch + 19f), 0.3f, 0.12f, 0.005f);
    }

    private static void GrassRustle(float[] b)
    {
        var rng = new Rng(31);
        // Each pass takes four draws in a fixed order: start, length, cutoff, then gain, because
        // arguments are evaluated left to right. Reordering them gives a different rustle. For
        // draws up to 1, the latest start of 0.37 s and the longest hold of 0.08 s end at 0.45 s,
        // the clip's length.
        for (int i = 0; i < 9; i++)
        {
            float at = 0.37f * rng.Next();
            float len = 0.03f + 0.05f * rng.Next();
            Layer(b, new Voice
            {
                Wave = Waveform.Noise, Envelope = new Adsr(0.01f, len, 0f, 0.02f), Filter = FilterKind.BandPass,
                CutoffHz = 2500f + 3500f * rng.Next(), Q = 1.2f, Seed = (uint)(40 + i)
            }, 22000f, len, 0.5f + 0.5f * rng.Next(), at);
        }
    }

    private static void FireRoar(float[] b)
    {
        // The swell peaks halfway, at 0.6 s, and its attack and decay fill the 1.2 s held. The saw
        // layer below peaks a little earlier, at 0.5 s, but its 0.5 + 0.7 ends at the same moment.
        Layer(b, new Voice
        {
            Wave = Waveform.Noise, Envelope = new Adsr(0.6f, 0.6f, 0f, 0.08f), Filter = FilterKind.LowPass,
            CutoffHz = 250f, CutoffEndHz = 1400f, Q = 1.1f, Seed = 51
        }, 12000f, 1.2f);
        Layer(b, new Voice
        {
            Wave = Waveform.Saw, Envelope = new Adsr(0.5f, 0.7f, 0f, 0.08f), DetuneCents = 30f, Filter = FilterKind.LowPass,
            CutoffHz = 200f, CutoffEndHz = 500f
        }, 55f, 1.2f, 0.35f);
        // Crackles: tiny bright ticks scattered over the swell.
        var rng = new Rng(52);
        for (int i = 0; i < 22; i++)
        {
            // For draws from 0 to 1 the ticks fall between 0.15 and 1.15 s, inside the 1.3 s clip.
            // Each has its own noise seed, 60 to 81, so that they are not copies of one click.
            float at = 0.15f + 1.0f * rng.Next();
            Layer(b, new Voice { Wave = Waveform.Noise, Envelope = Adsr.Hit(0.0005f, 0.008f), Filter = FilterKind.HighPass, CutoffHz = 3000f, Seed = (uint)(60 + i) },
                22000f, 0.008f, 0.25f + 0.25f * rng.Next(), at);
        }
    }

    /// <summary>
    /// Attack and decay take 0.115 s, so the note rests on its 0.6 sustain before release. The 0.18
    /// s hold plus 0.06 s release ends at 0.24 s, just within the 0.25 s clip.
    /// </summary>
    private static void WhistleBlip(float[] b) =>
        Layer(b, new Voice
        {
            Wave = Waveform.Sine, Envelope = new Adsr(0.015f, 0.1f, 0.6f, 0.06f), SweepSemitones = -5f, SweepSeconds = 0.08f,
            VibratoCents = 30f, VibratoHz = 18f, VibratoDelay = 0.05f, Partials = [(2f, 0.08f, 0.2f)]
        }, 1900f, 0.18f);

    private static void LevelupArpeggio(float[] b)
    {
        // A quick run up the major triad, then the whole chord rings out bright on top of it.
        float[] run = [72f, 76f, 79f];
        var v = new Voice
        {
            Wave = Waveform.Square, Duty = 0.25f, Envelope = new Adsr(0.003f, 0.12f, 0.35f, 0.1f),
            Filter = FilterKind.LowPass, CutoffHz = 4500f
        };
        // Three notes 0.06 s apart start at 0, 0.06 and 0.12 s, so the chord's start of 0.18 s
        // below is the next beat of the run. Adding a note to the run means moving that time as
        // well.
        for (int i = 0; i < run.Length; i++)
        {
            float at = 0.06f * i;
            Layer(b, v, Midi(run[i]), 0.06f, 0.7f, at);
            Layer(b, v with { Wave = Waveform.Triangle }, Midi(run[i] - 12f), 0.06f, 0.45f, at);
        }
        var chord = new Voice
        {
            Wave = Waveform.Square, Duty = 0.3f, DetuneCents = 8f, Envelope = new Adsr(0.004f, 0.2f, 0.6f, 0.25f),
            Filter = FilterKind.LowPass, CutoffHz = 5200f, CutoffEndHz = 1800f, VibratoCents = 10f, VibratoHz = 6f, VibratoDelay = 0.2f
        };
        var bell = new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.002f, 0.5f), Partials = [(2f, 0.3f, 0.2f), (3.01f, 0.12f, 0.08f)] };
        // The run's triad an octave higher, topped by another C. The longest of these layers ends
        // at 0.18 + 0.4 + 0.25 = 0.83 s, inside the 0.9 s clip.
        foreach (float note in new[] { 84f, 88f, 91f, 96f })
        {
            Layer(b, chord, Midi(note), 0.4f, 0.4f, 0.18f);
            Layer(b, bell, Midi(note), 0.5f, 0.25f, 0.18f);
        }
        Layer(b, chord with { Wave = Waveform.Triangle, DetuneCents = 0f }, Midi(72f), 0.4f, 0.5f, 0.18f);
    }

    private static void UiDing(float[] b) =>
        Layer(b, new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.001f, 0.28f), Partials = [(2.76f, 0.3f, 0.05f), (5.4f, 0.1f, 0.02f)] }, 1568f, 0.28f);

    private static void ConfirmChime(float[] b)
    {
        var bell = new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.002f, 0.42f), Partials = [(2f, 0.3f, 0.15f), (3.01f, 0.15f, 0.07f)] };
        Layer(b, bell, Midi(79f), 0.3f, 0.8f);
        // Enters while the first bell is still held and lies five semitones above it, so the chime
        // rises. The plain C an octave below starts with it to give it body, and both are held
        // until 0.56 s of the clip's 0.6 s.
        Layer(b, bell, Midi(84f), 0.45f, 1f, 0.11f);
        Layer(b, bell with { Partials = [] }, Midi(72f), 0.45f, 0.35f, 0.11f);
    }

    // A dull knock, low and short: the door stays shut.
    private static void LockedTick(float[] b)
    {
        Layer(b, new Voice { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.001f, 0.1f), SweepSemitones = -5f, SweepSeconds = 0.06f }, 150f, 0.1f);
        Layer(b, new Voice { Wave = Waveform.Square, Envelope = Adsr.Hit(0.001f, 0.035f), Filter = FilterKind.LowPass, CutoffHz = 900f, CutoffEndHz = 250f },
            95f, 0.035f, 0.4f);
    }

    private static void HoverBlip(float[] b) =>
        Layer(b, new Voice { Wave = Waveform.Triangle, Envelope = Adsr.Hit(0.003f, 0.1f), SweepSemitones = -3f, SweepSeconds = 0.03f }, 1320f, 0.1f);

    // ---- music ---------------------------------------------------------------------------------

    private static float[] Chord(params string[] names) => [.. names.Select(Sequencer.Pitch)];

    /// <summary>
    /// The drum voices are properties, so each read builds a new Voice with the same settings. The
    /// noise ones carry a fixed Seed, which makes each hit of a drum alike at equal pitch, length
    /// and velocity.
    /// </summary>
    private static Voice SoftKick => new() { Wave = Waveform.Sine, Envelope = Adsr.Hit(0.001f, 0.3f), SweepSemitones = 26f, SweepSeconds = 0.07f };
    private static Voice Hat => new() { Wave = Waveform.Noise, Envelope = Adsr.Hit(0.001f, 0.035f), Filter = FilterKind.HighPass, CutoffHz = 7000f, Seed = 101 };
    private static Voice SnareNoise => new() { Wave = Waveform.Noise, Envelope = Adsr.Hit(0.001f, 0.16f), Filter = FilterKind.BandPass, CutoffHz = 2400f, Q = 0.7f, Seed = 103 };
    private static Voice SnareBody => new() { Wave = Waveform.Triangle, Envelope = Adsr.Hit(0.001f, 0.07f), SweepSemitones = 7f, SweepSeconds = 0.03f };

    /// <summary>The menu: 90 bpm, eight bars of warm major-seventh chords, a soft bell melody.</summary>
    internal static Sequencer MenuLoop()
    {
        // Eight bars of sixteen steps make 128 steps, about 21.3 s at 90 bpm. The bar loops below
        // rely on this total; notes that run past it wrap round to the start.
        var seq = new Sequencer(Sequencer.StepOf(90f), 8 * 16);
        // One chord for each bar, looked up directly by bar number, so there must be eight. F and
        // C are major sevenths, E and D minor sevenths, and the closing G has a sixth instead.
        float[][] chords =
        [
            Chord("F3", "A3", "C4", "E4"), Chord("E3", "G3", "B3", "D4"), Chord("D3", "F3", "A3", "C4"), Chord("C3", "E3", "G3", "B3"),
            Chord("F3", "A3", "C4", "E4"), Chord("E3", "G3", "B3", "D4"), Chord("D3", "F3", "A3", "C4"), Chord("G3", "B3", "D4", "E4"),
        ];
        var pad = new Voice
        {
            Wave = Waveform.Triangle, DetuneCents = 9f, Envelope = new Adsr(0.5f, 0.8f, 0.65f, 0.9f),
            Filter = FilterKind.LowPass, CutoffHz = 1300f
        };
        var bass = new Voice { Wave = Waveform.Sine, Envelope = new Adsr(0.01f, 0.5f, 0.45f, 0.2f), Partials = [(2f, 0.35f, 0.4f)] };
        var pluck = new Voice
        {
            Wave = Waveform.Square, Duty = 0.25f, Envelope = Adsr.Hit(0.004f, 0.4f) with { Release = 0.08f },
            Filter = FilterKind.LowPass, CutoffHz = 1900f, CutoffEndHz = 700f
        };
        var bell = new Voice
        {
            Wave = Waveform.Sine, Envelope = new Adsr(0.01f, 0.6f, 0.35f, 0.5f), VibratoCents = 9f, VibratoHz = 4.5f,
            VibratoDelay = 0.25f, Partials = [(2f, 0.25f, 0.3f), (3f, 0.08f, 0.12f)]
        };
        // Indices into the bar's chord, one for each eighth note, so each chord needs four notes.
        int[] arp = [0, 1, 2, 3, 2, 1, 2, 3];
        for (int bar = 0; bar < 8; bar++)
        {
            int s0 = bar * 16;
            var ch = chords[bar];
            // The pad fills the whole bar, about 2.67 s, and its 0.9 s release overlaps the next
            // chord. In the last bar that tail comes round into the first.
            foreach (float p in ch) seq.Add(pad, new Note(s0, 16f, p, 1f), 0.1f);
            float root = ch[0] - 12f;
            seq.Add(bass, [new Note(s0, 6f, root), new Note(s0 + 10, 2f, root, 0.7f), new Note(s0 + 12, 3.5f, root + 7f, 0.8f)], 0.42f);
            for (int k = 0; k < 8; k++)
            {
                float p = ch[arp[k]] + 12f;
                seq.Add(pluck, new Note(s0 + 2 * k, 1.5f, p, k % 2 == 0 ? 1f : 0.7f), 0.09f);
                // Three steps after its pluck, the last echo falls at step 17 of the bar, which is
                // step 1 of the next. In the final bar that is step 112 + 17 = 129, which
                // Sequencer takes modulo 128 back to step 1.
                seq.Add(pluck, new Note(s0 + 2 * k + 3, 1.5f, p, 0.5f), 0.04f); // a dotted-eighth echo
            }
            seq.Add(SoftKick, [new Note(s0, 1f, 36f), new Note(s0 + 10, 1f, 36f, 0.6f)], 0.3f);
            // The hats take the odd steps, between the plucks on the even ones, alternating a
            // stronger and a weaker hit.
            for (int k = 0; k < 8; k++) seq.Add(Hat, new Note(s0 + 2 * k + 1, 0.5f, 100f, k % 2 == 0 ? 0.6f : 0.35f), 0.05f);
        }
        // One string for each bar, sixteen tokens each. Line parses strings separately, so a hold
        // cannot cross into the next bar, and a surplus token would spill over it. "A5 - - -"
        // becomes pitch 81 for 4 × 0.9 = 3.6 steps.
        string[] melody =
        [
            "A5 - - - G5 - E5 - - - - - C5 - D5 -",
            "E5 - - - - - - - . . B4 - D5 - E5 -",
            "F5 - - - E5 - D5 - - - A4 - C5 - - -",
            "B4 - - - - - G4 - - - - - . . . .",
            "C6 - - - A5 - G5 - - - E5 - F5 - G5 -",
            "G5 - - - - - E5 - - - D5 - E5 - - -",
            "D5 - - - F5 - - - A5 - - - G5 - F5 -",
            "E5 - - - - - - - D5 - - - . . . .",
        ];
        for (int bar = 0; bar < 8; bar++)
            seq.Add(bell, Sequencer.Line(melody[bar], bar * 16, 0.9f), 0.16f);
        return seq;
    }

    /// <summary>The game: 126 bpm, sixteen bars of A minor (Am F C G), driving bass and drums, two lead themes.</summary>
    internal static Sequencer GameLoop()
    {
        // Sixteen bars make 256 steps, about 30.5 s at 126 bpm. The four chords go round four
        // times in that.
        var seq = new Sequencer(Sequencer.StepOf(126f), 16 * 16);
        float[][] chords = [Chord("A3", "C4", "E4", "A4"), Chord("F3", "A3", "C4", "F4"), Chord("C4", "E4", "G4", "C5"), Chord("G3", "B3", "D4", "G4")];
        var pad = new Voice
        {
            Wave = Waveform.Saw, DetuneCents = 12f, Envelope = new Adsr(0.3f, 0.6f, 0.6f, 0.6f),
            Filter = FilterKind.LowPass, CutoffHz = 800f
        };
        var bass = new Voice
        {
            Wave = Waveform.Square, Envelope = new Adsr(0.003f, 0.18f, 0.4f, 0.05f),
            Filter = FilterKind.LowPass, CutoffHz = 900f, CutoffEndHz = 300f, Q = 1.3f
        };
        var arpVoice = new Voice
        {
            Wave = Waveform.Square, Duty = 0.125f, Envelope = Adsr.Hit(0.002f, 0.13f) with { Release = 0.03f },
            Filter = FilterKind.LowPass, CutoffHz = 2600f
        };
        var lead = new Voice
        {
            Wave = Waveform.Square, Duty = 0.3f, DetuneCents = 7f, Envelope = new Adsr(0.01f, 0.25f, 0.6f, 0.12f),
            Filter = FilterKind.LowPass, CutoffHz = 2400f, VibratoCents = 14f, VibratoHz = 5.5f, VibratoDelay = 0.18f
        };
        int[] arp = [0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 3, 1, 2];
        for (int bar = 0; bar < 16; bar++)
        {
            int s0 = bar * 16;
            var ch = chords[bar % 4];
            // The fourth chord note just repeats the root an octave up, so the pad leaves it to
            // the arpeggio.
            foreach (float p in ch.Take(3)) seq.Add(pad, new Note(s0, 16f, p), 0.07f);
            float root = ch[0] - 24f;
            // Keeps the bass from going below A1 (33). Two octaves down, A gives 33 and C gives
            // 36, which stay, while F gives 29 and G gives 31, which are lifted to 41 and 43.
            if (root < 33f) root += 12f;
            for (int k = 0; k < 8; k++)
            {
                // The fourth and eighth eighth notes jump up an octave, which gives the bass line
                // its bounce.
                float p = k is 3 or 7 ? root + 12f : root;
                seq.Add(bass, new Note(s0 + 2 * k, 1.6f, p, k % 2 == 0 ? 1f : 0.75f), 0.3f);
            }
            for (int k = 0; k < 16; k++)
                seq.Add(arpVoice, new Note(s0 + k, 0.8f, ch[arp[k]] + 12f, k % 4 == 0 ? 1f : 0.65f), 0.06f);
            // True in the last bar of each four-bar round, on the G chord. The extra kick then
            // moves from step 10 to step 14, and two softer snares at steps 14 and 15 lead into
            // the next round.
            bool fill = bar % 4 == 3;
            seq.Add(SoftKick, [new Note(s0, 1f, 36f), new Note(s0 + 8, 1f, 36f)], 0.55f);
            if (fill) seq.Add(SoftKick, new Note(s0 + 14, 1f, 36f, 0.7f), 0.55f);
            else seq.Add(SoftKick, new Note(s0 + 10, 1f, 36f, 0.6f), 0.55f);
            foreach (int s in fill ? new[] { 4, 12, 14, 15 } : [4, 12])
            {
                float vel = s >= 14 ? 0.6f : 1f;
                seq.Add(SnareNoise, new Note(s0 + s, 1f, 100f, vel), 0.22f);
                seq.Add(SnareBody, new Note(s0 + s, 1f, 55f, vel), 0.15f);
            }
            // Accents fall on steps 2, 6, 10 and 14, halfway between the beats. The beats
            // themselves get 0.55 and the odd steps 0.3.
            for (int k = 0; k < 16; k++)
                seq.Add(Hat, new Note(s0 + k, 0.5f, 100f, k % 4 == 2 ? 0.9f : k % 2 == 0 ? 0.55f : 0.3f), 0.07f);
        }
        string[] themeA =
        [
            "E5 - - - A5 - - - G5 - E5 - - - D5 -",
            "C5 - - - - - A4 - C5 - D5 - E5 - - -",
            "G5 - - - E5 - - - C5 - D5 - E5 - G5 -",
            "D5 - - - - - - - B4 - - - D5 - - -",
        ];
        string[] themeB =
        [
            "A5 - - - B5 - C6 - - - B5 - A5 - - -",
            "F5 - - - - - E5 - F5 - A5 - - - - -",
            "G5 - - - - - E5 - - - G5 - C6 - - -",
            "B5 - - - A5 - G5 - - - D5 - - - . .",
        ];
        string turnaround = "D5 - - - E5 - - - G5 - - - B4 - - -";
        // Bars 0 to 3 have no lead. Theme A plays in bars 4 to 7, theme B in 8 to 11, and A
        // returns in 12 to 15 with its last bar replaced by the turnaround. Each theme needs four
        // strings, matching the four-chord round beneath it.
        for (int i = 0; i < 4; i++)
        {
            seq.Add(lead, Sequencer.Line(themeA[i], (4 + i) * 16, 0.9f), 0.12f);
            seq.Add(lead, Sequencer.Line(themeB[i], (8 + i) * 16, 0.9f), 0.12f);
            // The turnaround ends on B4, a note of the G chord, one step above the A that the
            // loop's opening chord is built on.
            seq.Add(lead, Sequencer.Line(i == 3 ? turnaround : themeA[i], (12 + i) * 16, 0.9f), 0.12f);
        }
        return seq;
    }
}
