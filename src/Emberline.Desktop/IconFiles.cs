using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Emberline.Game.Art;

namespace Emberline.Desktop;

/// <summary>
/// The desktop's icon set: the game's icon recipe painted at each size a desktop asks for, as PNG
/// files (for the release archives; <c>--write-icons DIR</c>).
/// </summary>
internal static class IconFiles
{
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes DIR/SIZExSIZE/emberline.png for every size; 0, or 1 when a file could not be written.</summary>
    public static int Write(string folder)
    {
        try
        {
            foreach (int size in Sizes)
            {
                string dir = Path.Combine(folder, $"{size}x{size}");
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, "emberline.png"), Png(size, size, GameArt.IconAt(size)));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"emberline: could not write the icons: {e.Message}");
            return 1;
        }
    }

    /// <summary>An 8-bit RGBA PNG of straight-alpha pixels, rows top first.</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream to, string kind, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        to.Write(four);
        byte[] name = Encoding.ASCII.GetBytes(kind);
        to.Write(name);
        to.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(name, body));
        to.Write(four);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The PNG chunk check: CRC-32 of the chunk's name and body.</summary>
    internal static uint Crc32(byte[] name, byte[] body)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in name)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in body)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
