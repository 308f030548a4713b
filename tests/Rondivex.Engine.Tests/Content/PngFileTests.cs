/*
 * Writes a small picture with PngFile.Write and takes the bytes apart with a reader of its own.
 * Chunks walks the file and checks each CRC with Crc, and ZLibStream unpacks the pixel data. The
 * test then compares header, filter bytes and pixels with what went in.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Rondivex.Engine.Tests.Content;

public class PngFileTests
{
    /// <summary>The chunks of a PNG file: type and data, after checking each one's CRC against zlib's (the same CRC).</summary>
    static List<(string type, byte[] data)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string, byte[])>();
        // After the 8-byte signature, each chunk is a 4-byte length, a 4-byte type, the data and a
        // 4-byte CRC, so the next starts 12 + length bytes on.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers type and data but not the length field, hence the start at 4 and the
            // 4 extra bytes.
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add((type, data));
            at += 12 + length;
        }
        return chunks;
    }

    // Written out bit by bit, apart from the writer's table.
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            // 0u - (c & 1) is all ones when the low bit is set and zero otherwise, so the
            // polynomial is applied without a branch.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (0u - (c & 1)));
        }
        return ~c;
    }

    [Fact]
    public void A_picture_is_written_as_RGBA_rows_that_read_back_the_same()
    {
        // 3 × 2, with transparent and half-transparent pixels: odd widths catch a wrong row length.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 250, 240, 230, 220, 1, 2, 3, 4];
        using var file = new MemoryStream();
        PngFile.Write(new SpritePicture(3, 2, rgba), file);

        var chunks = Chunks(file.ToArray());
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.type));
        var header = chunks[0].data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        Assert.Equal(0xAE426082u, Crc("IEND"u8)); // the CRC every PNG ends with

        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress)) z.CopyTo(inflated);
        var rows = inflated.ToArray();
        // A row is one filter byte plus 3 × 4 bytes of pixels, 26 bytes in all; filter 0 at
        // offsets 0 and 13 means the pixels are stored as they are.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(0, rows[13]);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..]);
    }
}
