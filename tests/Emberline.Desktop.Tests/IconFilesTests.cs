/*
 * Checks the PNG writer and the icon files made with it by taking the files apart again. Read
 * walks the chunks, checks each CRC and inflates the pixel rows, which the tests then compare with
 * known pixels or probe at single points. Read relies on IconFiles.Crc32 itself, so that function
 * is tested against an outside value as well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Emberline.Game.Art;

namespace Emberline.Desktop.Tests;

public class IconFilesTests
{
    /// <summary>The chunks of a PNG, each checked against its CRC; the pixels inflated back.</summary>
    private static (int W, int H, byte Depth, byte Kind, byte[] Rows) Read(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, w = 0, h = 0;
        byte depth = 0, kind = 0;
        var idat = new MemoryStream();
        var names = new List<string>();
        while (pos < png.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte name, the body and a four-byte
            // CRC over name and body. The length counts the body alone, hence the step of 12 + n
            // at the end of the loop.
            int n = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            byte[] name = png[(pos + 4)..(pos + 8)], body = png[(pos + 8)..(pos + 8 + n)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + n));
            Assert.Equal(IconFiles.Crc32(name, body), crc);
            names.Add(Encoding.ASCII.GetString(name));
            if (names[^1] == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4));
                depth = body[8];
                kind = body[9];
            }
            else if (names[^1] == "IDAT")
            {
                idat.Write(body);
            }
            pos += 12 + n;
        }
        // Exactly these three chunks in this order: pixel data split over several IDAT chunks
        // would fail here.
        Assert.Equal(["IHDR", "IDAT", "IEND"], names);
        using var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        return (w, h, depth, kind, rows.ToArray());
    }

    [Fact]
    public void Png_holds_the_pixels_row_by_row()
    {
        // The standard check value of CRC-32 over "123456789" pins the table down independently.
        Assert.Equal(0xCBF43926u, IconFiles.Crc32(Encoding.ASCII.GetBytes("1234"), Encoding.ASCII.GetBytes("56789")));
        // The 24 values run from 0 to 161 without repeating, so a swapped channel, pixel or row
        // shows up.
        byte[] rgba = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 7)).ToArray();
        var (w, h, depth, kind, rows) = Read(IconFiles.Png(3, 2, rgba));
        // Eight bits per channel, and colour type 6, which is RGB with alpha.
        Assert.Equal((3, 2, (byte)8, (byte)6), (w, h, depth, kind));
        // Each row starts with its filter byte, 0 for unfiltered, followed by 3 * 4 = 12 bytes of
        // pixels.
        Assert.Equal([0, .. rgba[..12], 0, .. rgba[12..]], rows);
    }

    [Fact]
    public void Icon_is_painted_at_every_size_a_desktop_asks_for()
    {
        string folder = Directory.CreateTempSubdirectory("emberline-icons-").FullName;
        try
        {
            Assert.Equal(0, IconFiles.Write(folder));
            foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
            {
                var (w, h, _, _, rows) = Read(File.ReadAllBytes(Path.Combine(folder, $"{size}x{size}", "emberline.png")));
                Assert.Equal((size, size), (w, h));
                // A round tile: the corner is clear, the middle (the flame) opaque.
                int stride = size * 4 + 1;
                Assert.Equal(0, rows[1 + 3]);
                // Skips the rows above, the filter byte and the pixels to the left, then takes the
                // fourth channel, alpha. At size 16 the stride is 65 and the index 8 * 65 + 1 + 32
                // + 3 = 556.
                Assert.Equal(255, rows[size / 2 * stride + 1 + size / 2 * 4 + 3]);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_window_icon_is_the_64_pixel_painting_of_the_same_recipe() =>
        Assert.Equal(GameArt.Icon.Render(), GameArt.IconAt(64));
}
