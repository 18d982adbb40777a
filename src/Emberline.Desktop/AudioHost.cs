using System.Collections.Concurrent;
using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// Turns the game's audio requests into sound. Each clip is synthesised once on a worker thread;
/// effects become Raylib sounds with a few aliases so one can overlap itself; looping clips are
/// streamed, pulled by the device's own thread (<see cref="DeviceLoop"/>) and wrapping at the loop point,
/// so they loop without a gap and a slow frame cannot starve them. The sources
/// are polled every frame: a new play version restarts, a stop stops, mute and volume act at once.
/// Without an audio device nothing here touches Raylib's sound calls (some crash on invalid sounds).
/// </summary>
internal sealed unsafe class AudioHost : IDisposable
{
    private const int Aliases = 4;
    private const int StreamChunk = 4096;

    private readonly Runtime _runtime;
    private readonly Dictionary<AudioClip, ClipVoice> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentQueue<(AudioClip Clip, float[] Pcm)> _synthesised = new();
    private readonly SoundPrep? _prepared;
    private readonly List<AudioSource> _gone = new();
    private readonly float[] _chunk = new float[StreamChunk];
    private int _stamp;
    // The effects volume the loaded effects' samples carry.
    private float _effectsGain = 1f;

    private readonly AssetCache _cache;

    /// <param name="prepared">Sounds already being made since the scene was built; the others are made here.</param>
    public AudioHost(Runtime runtime, bool tryDevice, AssetCache? cache = null, SoundPrep? prepared = null)
    {
        _runtime = runtime;
        _cache = cache ?? AssetCache.None();
        _prepared = prepared;
        if (!tryDevice)
            return;
        // Without a sound card ALSA writes some thirty lines of its own while the device is probed, and
        // Raylib a warning: the player gets one line of ours instead.
        QuietAlsa.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            // A machine without sound is no trouble: the log says so, the console stays quiet.
            runtime.Log.Info("no audio device: running silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
    }

    /// <summary>A device is open; when false the game runs silent and everything else is unchanged.</summary>
    public bool Ready { get; }

    /// <summary>Every clip made so far has been synthesised and loaded.</summary>
    public bool AllLoaded
    {
        get
        {
            foreach (var v in _clips.Values)
            {
                if (!v.Loaded)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Starts synthesising every clip the scene's sources name (short effects first, music in parallel).</summary>
    public void SynthesiseInBackground()
    {
        if (!Ready)
            return;
        var sources = _runtime.Audio.AllSources;
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].Clip is { } clip)
                Voice(clip, sources[i].Loop);
        }
    }

    private ClipVoice Voice(AudioClip clip, bool loop)
    {
        if (_clips.TryGetValue(clip, out var v))
            return v;
        v = new ClipVoice(clip, clip.Loops || loop);
        _clips[clip] = v;
        Synthesise(clip);
        return v;
    }

    // Kept apart from Voice: a lambda there would make the compiler allocate its closure on every call.
    private void Synthesise(AudioClip clip)
    {
        // The last launch of this build made the same samples: read, not synthesised. Otherwise a
        // worker may have been making them since the scene was built.
        var made = _prepared?.Take(clip);
        if (_cache.TryGetClip(clip, out var cached))
            _synthesised.Enqueue((clip, cached));
        else if (made is not null)
            Arrive(clip, made);
        else
            SynthesiseOnWorker(clip);
    }

    private void Arrive(AudioClip clip, Task<float[]> made) =>
        made.ContinueWith(t => _synthesised.Enqueue((clip, t.Result)), TaskScheduler.Default);

    private void SynthesiseOnWorker(AudioClip clip) => Task.Run(() =>
    {
        float[] pcm;
        try
        {
            pcm = clip.Render();
            _cache.Synthesised(clip, pcm);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"emberline: sound \"{clip.Name}\" failed to synthesise: {e.Message}");
            pcm = new float[Math.Max(1, (int)(clip.Seconds * clip.SampleRate))];
        }
        _synthesised.Enqueue((clip, pcm));
    });

    /// <summary>Once a frame, on the window's thread: loads what finished synthesising, follows the sources, feeds the streams.</summary>
    public void Update(bool paused)
    {
        if (!Ready)
            return;
        var options = _runtime.Services.Get<Emberline.Game.Menus.IOptionsService>()?.Options;
        float musicGain = options?.MusicGain ?? 1f, effectsGain = options?.EffectsGain ?? 1f;
        if (effectsGain != _effectsGain)
            ReloadEffects(effectsGain);
        while (_synthesised.TryDequeue(out var done))
            Load(_clips[done.Clip], done.Pcm, _effectsGain);

        _stamp++;
        var sources = _runtime.Audio.AllSources;
        bool masterMute = _runtime.Audio.MasterMute;
        for (int i = 0; i < sources.Count; i++)
            Follow(sources[i], masterMute, paused, musicGain);

        // Sources gone with their objects (or a reloaded scene) fall silent.
        foreach (var (source, state) in _sources)
        {
            if (state.Seen != _stamp)
                _gone.Add(source);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            _sources[_gone[i]].Silence();
            _sources.Remove(_gone[i]);
        }
        _gone.Clear();

        foreach (var state in _sources.Values)
            state.Feed(_chunk);
    }

    /// <summary>
    /// The effects volume changed (on the OPTIONS screen): the effects sounding stop, and every loaded
    /// effect is made again from its samples at the new level.
    /// </summary>
    private void ReloadEffects(float gain)
    {
        _effectsGain = gain;
        foreach (var state in _sources.Values)
        {
            if (state.Voice is { Looping: false })
                state.Silence();
        }
        foreach (var v in _clips.Values)
        {
            if (v.Looping || !v.Loaded || v.Pcm is not { } pcm)
                continue;
            Unload(v);
            Load(v, pcm, gain);
        }
    }

    private void Follow(AudioSource source, bool masterMute, bool paused, float musicGain)
    {
        if (!_sources.TryGetValue(source, out var state))
        {
            state = new SourceState { LastPlayVersion = 0 };
            _sources[source] = state;
        }
        state.Seen = _stamp;
        var clip = source.Clip;
        if (clip is null)
        {
            state.Silence();
            state.LastPlayVersion = source.PlayVersion;
            return;
        }
        var voice = Voice(clip, source.Loop);
        if (state.Voice != voice)
        {
            state.Silence();
            state.Voice = voice;
        }

        // The player's volumes come on top of the game's own and are laid on the samples: a loop's as
        // they are streamed, an effect's when its sound is made.
        float volume = masterMute || source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f);
        if (voice.Looping)
            state.Gain = musicGain;
        if (source.PlayVersion != state.LastPlayVersion && source.WantsPlaying)
        {
            // A play request made before the clip finished synthesising waits for it (music at start-up);
            // an effect that late is dropped rather than heard out of time.
            if (voice.Loaded)
            {
                state.LastPlayVersion = source.PlayVersion;
                state.Start(volume, _chunk);
            }
            else if (!voice.Looping)
            {
                state.LastPlayVersion = source.PlayVersion;
            }
        }
        else if (!source.WantsPlaying)
        {
            state.LastPlayVersion = source.PlayVersion;
            state.Silence();
        }
        state.SetVolume(volume);
        state.SetPaused(paused);
    }

    private static void Load(ClipVoice v, float[] pcm, float effectsGain)
    {
        if (pcm.Length == 0)
            pcm = new float[1];
        v.Pcm = pcm;
        if (!v.Looping)
        {
            uint bytes = (uint)(pcm.Length * sizeof(float));
            var level = v.Scaled is { } kept && kept.Length == pcm.Length ? kept : new float[pcm.Length];
            v.Scaled = level;
            EffectSamples.Scale(pcm, effectsGain, level);
            void* data = Raylib.MemAlloc(bytes);
            fixed (float* src = level)
                Buffer.MemoryCopy(src, data, bytes, bytes);
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)v.Clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            v.Sounds = new Sound[Aliases];
            v.Sounds[0] = sound;
            bool valid = Raylib.IsSoundValid(sound);
            for (int i = 1; i < Aliases; i++)
                v.Sounds[i] = valid ? Raylib.LoadSoundAlias(sound) : sound;
            v.Valid = valid;
        }
        v.Loaded = true;
    }

    /// <summary>
    /// Closes the device, waiting at most <paramref name="limit"/>: a sound server that died mid-run
    /// leaves the device's close waiting for ever on a thread that will not end. False when it did not
    /// close in time; the process can then leave without it (the store is saved before this).
    /// </summary>
    public bool Close(TimeSpan limit)
    {
        if (!Ready)
            return true;
        var closing = new Thread(Dispose) { IsBackground = true, Name = "audio close" };
        closing.Start();
        return closing.Join(limit);
    }

    public void Dispose()
    {
        if (!Ready)
            return;
        foreach (var s in _sources.Values)
            s.Dispose();
        _sources.Clear();
        foreach (var v in _clips.Values)
            Unload(v);
        Raylib.CloseAudioDevice();
    }

    private static void Unload(ClipVoice v)
    {
        if (v.Sounds is { } sounds && v.Valid)
        {
            for (int i = 1; i < sounds.Length; i++)
                Raylib.UnloadSoundAlias(sounds[i]);
            Raylib.UnloadSound(sounds[0]);
        }
        v.Sounds = null;
        v.Valid = false;
    }

    /// <summary>One clip: its sound and aliases (effects) or its samples (loops).</summary>
    private sealed class ClipVoice(AudioClip clip, bool looping)
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Looping = looping;
        public volatile bool Loaded;
        public bool Valid;
        public Sound[]? Sounds;
        /// <summary>The clip's samples as synthesised; an effect's sound is made from them at the effects volume.</summary>
        public float[]? Pcm;
        public float[]? Scaled;
        public int NextAlias;
    }

    /// <summary>What one source is sounding: an alias of an effect, or its own looping stream.</summary>
    private sealed class SourceState : IDisposable
    {
        public int LastPlayVersion;
        public int Seen;
        /// <summary>The music volume, laid on a loop's samples as they are streamed.</summary>
        public float Gain = 1f;
        public ClipVoice? Voice;
        private int _alias = -1;
        private AudioStream _stream;
        private bool _hasStream;
        // The device's thread pulls this stream's samples (null: topped up once a frame instead).
        private DeviceLoop? _feed;
        private bool _streaming;
        private bool _paused;
        private int _cursor;
        private float _volume = -1f;

        public void Start(float volume, float[] scratch)
        {
            var v = Voice!;
            _volume = -1f;
            if (v.Looping)
            {
                if (!_hasStream)
                {
                    _stream = Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 32, 1);
                    _hasStream = Raylib.IsAudioStreamValid(_stream);
                    if (!_hasStream)
                        return;
                    _feed = DeviceLoop.Take();
                    if (_feed is not null)
                        Raylib.SetAudioStreamCallback(_stream, _feed.Callback);
                }
                Raylib.StopAudioStream(_stream);
                _cursor = 0;
                _streaming = true;
                _paused = false;
                if (_feed is not null)
                {
                    _feed.Gain = Gain;
                    _feed.Restart(v.Pcm!);
                }
                else
                    Feed(scratch);
                SetVolume(volume);
                Raylib.PlayAudioStream(_stream);
            }
            else if (v.Valid)
            {
                // Play restarts this source; other sources of the same clip keep sounding on their aliases.
                if (_alias >= 0)
                    Raylib.StopSound(v.Sounds![_alias]);
                _alias = v.NextAlias;
                v.NextAlias = (v.NextAlias + 1) % v.Sounds!.Length;
                SetVolume(volume);
                Raylib.PlaySound(v.Sounds[_alias]);
            }
        }

        public void SetVolume(float volume)
        {
            if (volume == _volume)
                return;
            _volume = volume;
            if (_streaming)
                Raylib.SetAudioStreamVolume(_stream, volume);
            else if (_alias >= 0 && Voice is { Valid: true } v)
                Raylib.SetSoundVolume(v.Sounds![_alias], volume);
        }

        public void SetPaused(bool paused)
        {
            if (!_streaming || paused == _paused)
                return;
            _paused = paused;
            if (paused)
                Raylib.PauseAudioStream(_stream);
            else
                Raylib.ResumeAudioStream(_stream);
        }

        /// <summary>Tops the stream up from the loop, wrapping at its end so the seam is sample-exact.</summary>
        public void Feed(float[] scratch)
        {
            if (_feed is not null)
            {
                _feed.Gain = Gain;
                return;
            }
            if (!_streaming || Voice?.Pcm is not { } pcm)
                return;
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                _cursor = LoopFeed.Fill(pcm, _cursor, scratch, Gain);
                fixed (float* p = scratch)
                    Raylib.UpdateAudioStream(_stream, p, StreamChunk);
            }
        }

        public void Silence()
        {
            if (_streaming)
            {
                Raylib.StopAudioStream(_stream);
                _streaming = false;
            }
            if (_alias >= 0 && Voice is { Valid: true } v)
                Raylib.StopSound(v.Sounds![_alias]);
            _alias = -1;
            _volume = -1f;
        }

        public void Dispose()
        {
            Silence();
            if (_hasStream)
                Raylib.UnloadAudioStream(_stream);
            _hasStream = false;
            _feed?.Release();
            _feed = null;
        }
    }
}

/// <summary>The samples of a loop as they go to the sound device: wrapped at the loop's end, at the player's volume.</summary>
/// <summary>An effect's samples at the player's effects volume, as its sound is made from them.</summary>
internal static class EffectSamples
{
    public static void Scale(float[] pcm, float gain, float[] into)
    {
        for (int i = 0; i < pcm.Length; i++)
            into[i] = pcm[i] * gain;
    }
}

internal static class LoopFeed
{
    /// <summary>Fills <paramref name="chunk"/> from <paramref name="pcm"/> at <paramref name="cursor"/>; returns the cursor after it.</summary>
    public static int Fill(float[] pcm, int cursor, float[] chunk, float gain)
    {
        for (int i = 0; i < chunk.Length; i++)
        {
            chunk[i] = pcm[cursor] * gain;
            if (++cursor == pcm.Length)
                cursor = 0;
        }
        return cursor;
    }
}

/// <summary>Sends ALSA's own error lines nowhere (it prints them to stderr by default).</summary>
internal static unsafe class QuietAlsa
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
            return;
        _installed = true;
        // The same library the audio backend loads: its error handler is one per process.
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out nint lib))
            return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set))
            return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments come first and the rest are never read here.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
