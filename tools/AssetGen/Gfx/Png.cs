/*
 * Turns a raw RGBA buffer into PNG bytes and can write them to disk. Save calls Encode, which puts
 * out the signature and then the header, pixel and end chunks in that order. Pixel data goes
 * through Filter and then Compress before WriteChunk frames it with a length and a checksum. The
 * checksum table is the one piece of shared state; it is filled once and then only read.
 */
using System.IO.Compression;

namespace Nebrix.AssetGen.Gfx;

/// <summary>Minimal PNG writer: 8-bit RGBA, one IDAT chunk, per-row adaptive filter.</summary>
public static class Png
{
    static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>
    /// Each entry is a byte value run through eight shift steps, low bit first. For 128, seven
    /// shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the register without the closing inversion, so a result can be passed back in to
    /// continue over more data; WriteChunk does the final XOR.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static void Save(string path, int w, int h, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(w, h, rgba));
    }

    /// <summary>
    /// Expects rgba to hold at least w * h * 4 bytes, rows from the top without padding.
    /// </summary>
    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)w);
        WriteBE(ihdr, 4, (uint)h);
        ihdr[8] = 8;   // bit depth
        ihdr[9] = 6;   // RGBA
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", Compress(Filter(w, h, rgba)));
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Tries all five PNG filters on each row and keeps the one with the smallest sum of residual
    /// sizes, a cheap guess at what compresses best. On a tie the lower filter number stays.
    /// </summary>
    static byte[] Filter(int w, int h, byte[] rgba)
    {
        int stride = w * 4;
        var outBuf = new byte[(stride + 1) * h];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int row = y * stride, prev = (y - 1) * stride;
            int bestF = 0;
            long bestSum = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long sum = 0;
                for (int i = 0; i < stride; i++)
                {
                    int x = rgba[row + i];
                    // Neighbours left of or above the image count as 0, as a decoder assumes.
                    int a = i >= 4 ? rgba[row + i - 4] : 0;
                    int b = y > 0 ? rgba[prev + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[prev + i - 4] : 0;
                    int p = f switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // The cast wraps modulo 256: x = 5 and p = 10 give 251, which the sum counts
                    // as 5.
                    byte v = (byte)(x - p);
                    cand[f][i] = v;
                    sum += v < 128 ? v : 256 - v;
                }
                if (sum < bestSum) { bestSum = sum; bestF = f; }
            }
            int o = y * (stride + 1);
            outBuf[o] = (byte)bestF;
            Buffer.BlockCopy(cand[bestF], 0, outBuf, o + 1, stride);
        }
        return outBuf;
    }

    /// <summary>
    /// The tie order a, b, c must match the decoder's, or rows decode wrongly.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static byte[] Compress(byte[] data)
    {
        var ms = new MemoryStream();
        // Disposing the stream writes the last block and checksum, so it must come before ToArray.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(data);
        return ms.ToArray();
    }

    static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        // The CRC covers type and data but not the length, hence the joined buffer.
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        Buffer.BlockCopy(data, 0, td, 4, data.Length);
        s.Write(td);
        var crc = new byte[4];
        WriteBE(crc, 0, Crc32(td) ^ 0xFFFFFFFFu);
        s.Write(crc);
    }
}
