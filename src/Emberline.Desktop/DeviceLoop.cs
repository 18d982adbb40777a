using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// Looping music fed from the sound device's own thread. A stream topped up once a frame from the
/// window's thread starves whenever that thread stalls for longer than the stream's two chunks (about
/// 0.19 s): a slow frame under load, a burst of sounds loaded at start-up; the device then plays
/// silence until the next frame. Here the device pulls the samples itself, so nothing the window's
/// thread does can interrupt the music.
///
/// Raylib's stream callback carries no user data, so each feed owns one of a few fixed entry points
/// (one audio device per process; two loops play at most). The callback allocates nothing and cannot
/// throw: an exception there would end the process.
/// </summary>
internal sealed unsafe class DeviceLoop
{
    public const int Slots = 4;

    // Indexed by slot; written on the window's thread, read on the device's.
    private static readonly DeviceLoop?[] Feeds = new DeviceLoop?[Slots];

    private readonly int _slot;
    private float[] _pcm = [0f];
    private int _cursor;
    private float _gain = 1f;

    private DeviceLoop(int slot) => _slot = slot;

    /// <summary>A free entry point, or null when all are taken (the caller then feeds from its frames).</summary>
    public static DeviceLoop? Take()
    {
        lock (Feeds)
        {
            for (int i = 0; i < Slots; i++)
            {
                if (Feeds[i] is null)
                    return Feeds[i] = new DeviceLoop(i);
            }
        }
        return null;
    }

    /// <summary>The entry point to hand to <c>SetAudioStreamCallback</c>.</summary>
    public delegate* unmanaged[Cdecl]<void*, uint, void> Callback => _slot switch
    {
        0 => &Fill0,
        1 => &Fill1,
        2 => &Fill2,
        _ => &Fill3,
    };

    /// <summary>Plays <paramref name="pcm"/> from its start (call while the stream is stopped).</summary>
    public void Restart(float[] pcm)
    {
        Volatile.Write(ref _pcm, pcm.Length > 0 ? pcm : [0f]);
        Volatile.Write(ref _cursor, 0);
    }

    /// <summary>The music volume laid on the samples (the player's setting), taken up at the next pull.</summary>
    public float Gain
    {
        get => Volatile.Read(ref _gain);
        set => Volatile.Write(ref _gain, value);
    }

    public void Release()
    {
        lock (Feeds)
            Feeds[_slot] = null;
    }

    /// <summary>Writes <paramref name="frames"/> samples of the loop, at <see cref="Gain"/>, into <paramref name="out"/>, wrapping at its end.</summary>
    public void Fill(float* @out, uint frames)
    {
        float[] pcm = Volatile.Read(ref _pcm);
        float gain = Volatile.Read(ref _gain);
        int cursor = Volatile.Read(ref _cursor);
        if ((uint)cursor >= (uint)pcm.Length)
            cursor = 0;
        int left = (int)frames;
        fixed (float* src = pcm)
        {
            while (left > 0)
            {
                int run = Math.Min(left, pcm.Length - cursor);
                for (int i = 0; i < run; i++)
                    @out[i] = src[cursor + i] * gain;
                @out += run;
                left -= run;
                cursor += run;
                if (cursor == pcm.Length)
                    cursor = 0;
            }
        }
        Volatile.Write(ref _cursor, cursor);
    }

    private static void FillSlot(int slot, void* buffer, uint frames)
    {
        if (Volatile.Read(ref Feeds[slot]) is { } feed)
            feed.Fill((float*)buffer, frames);
        else
            new Span<float>(buffer, (int)frames).Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill0(void* buffer, uint frames) => FillSlot(0, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill1(void* buffer, uint frames) => FillSlot(1, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill2(void* buffer, uint frames) => FillSlot(2, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill3(void* buffer, uint frames) => FillSlot(3, buffer, frames);
}
