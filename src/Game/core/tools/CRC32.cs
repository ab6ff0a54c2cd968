/*
 * Checksums a byte array one byte at a time through a 256-entry table filled once by the static
 * constructor.
 */
namespace Nebrix.Core;

/// <summary>CRC-32/MPEG-2: polynomial 0x04C11DB7, most significant bit first, start 0xFFFFFFFF, no final XOR.</summary>
public static class CRC32
{
    static readonly uint[] crcTable = new uint[256];

    static CRC32()
    {
        const uint poly = 0x04C11DB7;
        for (uint i = 0; i < 256; i++)
        {
            // The byte starts in the top bits because shifts go left; entry 1 becomes 0x04C11DB7.
            uint c = i << 24;
            for (int k = 0; k < 8; k++)
                c = (c & 0x80000000) != 0 ? (c << 1) ^ poly : c << 1;
            crcTable[i] = c;
        }
    }

    public static uint GetCRC32(byte[]? bytes)
    {
        uint crc = 0xFFFFFFFF;
        // Null gives 0xFFFFFFFF, the same as an empty array.
        if (bytes == null) return crc;
        foreach (byte b in bytes)
            crc = crcTable[(b ^ (crc >> 24)) & 0xFF] ^ (crc << 8);
        return crc;
    }
}
