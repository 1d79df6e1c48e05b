/*
 * Builds a PNG in memory from three chunks: IHDR with the size and format, IDAT with the
 * compressed rows, and an empty IEND. Encode lays out the file, Compress prepares the pixel data,
 * and WriteChunk frames a chunk with its length and checksum.
 */
using System.IO.Compression;

namespace GulpCity.FeedServer;

/// <summary>Writes 8-bit RGBA pixels (rows from the top) as a PNG file.</summary>
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", Compress(width, height, rgba));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Compress(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // Disposing the ZLibStream writes its last bytes, so raw is read only after this block;
        // leaveOpen keeps raw usable until then.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no row filter
                // Row y starts at y * width * 4, so with width 3 row 1 starts at byte 12.
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        return raw.ToArray();
    }

    private static void WriteChunk(Stream png, string kind, byte[] body)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)kind[i];
        png.Write(head);
        png.Write(body);
        // The checksum covers the kind and the body but not the length, and runs over both pieces
        // as one sequence.
        uint crc = Crc32(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc32(body, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc);
        png.Write(tail);
    }

    /// <summary>
    /// Returns the running value, so the caller supplies the all-ones start and does the final
    /// inversion.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void WriteBigEndian(byte[] buffer, int at, uint value)
    {
        // High byte first, as PNG requires: 1025 becomes 0, 0, 4, 1.
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }
}
