/*
 * Builds a whole PNG in memory: the signature, then an IHDR, one IDAT and an empty IEND chunk.
 * Encode filters and compresses the rows, and WriteChunk frames each chunk with its length and a
 * checksum from the shared CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>Writes 8-bit RGBA PNG files from bottom-up pixel rows.</summary>
internal static class PngEncoder
{
    private static readonly byte[] s_Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] s_CrcTable = MakeCrcTable();

    /// <summary>
    /// Needs at least width * height pixels; a shorter span throws on indexing.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        using var png = new MemoryStream();
        png.Write(s_Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since closing it writes the last compressed
            // bytes; leaveOpen keeps raw usable.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                var line = new byte[stride + 1];
                // Starts as zeros, so the first row written goes out unchanged, as the "up" filter
                // expects with no row above.
                var prev = new byte[stride];
                var cur = new byte[stride];
                // PNG rows run top-down; ours run bottom-up.
                for (int row = height - 1; row >= 0; row--)
                {
                    for (int x = 0; x < width; x++)
                    {
                        var p = pixels[row * width + x];
                        cur[x * 4] = p.r; cur[x * 4 + 1] = p.g; cur[x * 4 + 2] = p.b; cur[x * 4 + 3] = p.a;
                    }
                    // The "up" filter costs little and shrinks smooth images well.
                    line[0] = 2;
                    // The cast wraps modulo 256: 3 below 5 stores 254, and a reader gets 3 back
                    // from 254 + 5.
                    for (int i = 0; i < stride; i++) line[i + 1] = (byte)(cur[i] - prev[i]);
                    z.Write(line);
                    (prev, cur) = (cur, prev);
                }
            }
            WriteChunk(png, "IDAT", raw.ToArray());
        }
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> buf = stackalloc byte[4];
        // The length counts the data alone, without type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data as one run, so the first result seeds the second call
        // and the inversion comes once, at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        s.Write(buf);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works from the lowest bit up, matching the right shift in Crc.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
