/*
 * Turns a picture into the bytes of an 8-bit RGBA PNG, built wholly in memory. Encode filters the
 * rows from the top down, compresses them together as one zlib stream, and has Chunk frame each
 * part with its length and checksum. The rows must be taken in order, because filters 2 to 4
 * predict from the unfiltered row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.LetterPictures;

/// <summary>
/// A PNG writer that tries harder than the engine's quick one: each row gets the filter that leaves
/// the smallest differences and the data is deflated at the smallest setting, which roughly halves a
/// grainy page. Shipped pictures are written once, so the time does not matter.
/// </summary>
internal static class PngFile
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Picture picture)
    {
        int w = picture.Width, h = picture.Height, stride = w * 4;
        // Each row takes one byte more than its pixels, for the number of the filter used on it.
        var raw = new byte[h * (stride + 1)];
        // Starts as zeros, which PNG prescribes as the row above the first one.
        var prev = new byte[stride];
        var row = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            // Pictures keep the bottom row first; PNG starts at the top.
            Array.Copy(picture.Pixels, (h - 1 - y) * stride, row, 0, stride);
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f < 5; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours are four bytes back so that red is compared with red; left of the
                    // first pixel they count as 0.
                    int a = i >= 4 ? row[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                    int predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    byte d = (byte)(row[i] - predicted);
                    candidate[i] = d;
                    // Differences wrap at 256, so they are scored by distance from zero either
                    // way: 3 - 9 is stored as 250 and counts as 6.
                    score += d < 128 ? d : 256 - d;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    Array.Copy(candidate, best, stride);
                }
            }
            raw[y * (stride + 1)] = bestFilter;
            Array.Copy(best, 0, raw, y * (stride + 1) + 1, stride);
            (prev, row) = (row, prev);
        }

        using var deflated = new MemoryStream();
        // The inner using must end before ToArray, since disposing writes the last compressed
        // bytes; leaveOpen keeps the memory stream readable afterwards.
        using (var z = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", deflated.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b wins. Ties
        // go to a, then b, an order decoders rely on.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in typeBytes.Concat(data))
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFF);
        s.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
