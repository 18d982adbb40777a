using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// A sprite's mipmap chain (see <see cref="MipChain"/>) in memory of its own outside the managed heap,
/// handed to the GL layer and freed the moment the texture is made. Held in managed arrays, the
/// pixels would stay resident until a full collection that steady frames never cause; as many bytes
/// as all the textures together, read or painted for nothing but the upload.
/// </summary>
internal sealed unsafe class PixelChain : IDisposable
{
    private nint _bytes;

    public PixelChain(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _bytes = (nint)NativeMemory.Alloc((nuint)Math.Max(length, 1));
    }

    /// <summary>A chain holding a copy of <paramref name="bytes"/>.</summary>
    public static PixelChain Of(ReadOnlySpan<byte> bytes)
    {
        var chain = new PixelChain(bytes.Length);
        bytes.CopyTo(chain.Span);
        return chain;
    }

    public int Length { get; }

    /// <summary>The bytes; not to be used after <see cref="Dispose"/>.</summary>
    public Span<byte> Span => new(Pointer, Length);

    public byte* Pointer => _bytes != 0 ? (byte*)_bytes : throw new ObjectDisposedException(nameof(PixelChain));

    public bool Disposed => _bytes == 0;

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~PixelChain() => Free();

    private void Free()
    {
        nint bytes = Interlocked.Exchange(ref _bytes, 0);
        if (bytes != 0)
            NativeMemory.Free((void*)bytes);
    }
}
