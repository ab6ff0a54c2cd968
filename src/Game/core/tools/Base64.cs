using System.Text;

namespace Nebrix.Core;

/// <summary>
/// A length-prefixed base-64 text of byte arrays over the URL-safe alphabet: a group of four digits for
/// the byte count, then one group per three bytes, the last group carrying the one or two left over.
/// </summary>
public static class Base64
{
    /// <summary>The largest count the length group carries is 2^24 − 1.</summary>
    const int MaxLength = (1 << 24) - 1;

    static char[]? s_Base64Code;
    static int[]? s_Base64Decode;

    static void _prepare()
    {
        if (s_Base64Code != null && s_Base64Decode != null) return;
        var code = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_".ToCharArray();
        var decode = new int[128];
        for (int i = 0; i < code.Length; i++) decode[code[i]] = i;
        s_Base64Decode = decode;
        s_Base64Code = code;
    }

    /// <summary>Four digits of a 24-bit value, most significant first.</summary>
    static void s_convert_10_64(int value, StringBuilder sb)
    {
        var code = s_Base64Code!;
        sb.Append(code[(value >> 18) & 63]).Append(code[(value >> 12) & 63])
          .Append(code[(value >> 6) & 63]).Append(code[value & 63]);
    }

    /// <summary>The 24-bit value of the group at index; a character outside the alphabet is digit 0.</summary>
    static int s_convert_64_10(string text, int index)
    {
        var decode = s_Base64Decode!;
        int value = 0;
        for (int k = 0; k < 4; k++)
        {
            char c = text[index + k];
            value = (value << 6) | (c < 128 ? decode[c] : 0);
        }
        return value;
    }

    static void s_convert_10_256(int value, List<byte> output, int count)
    {
        for (int k = count - 1; k >= 0; k--) output.Add((byte)(value >> (8 * k)));
    }

    static int s_convert_256_10(byte[] bytes, int index, int count)
    {
        int value = 0;
        for (int k = 0; k < count; k++) value = (value << 8) | bytes[index + k];
        return value;
    }

    public static string Encode(byte[]? bytes)
    {
        _prepare();
        bytes ??= Array.Empty<byte>();
        int n = bytes.Length;
        if (n > MaxLength)
        {
            Log.Error("messageLen too long " + n);
            return "";
        }
        var sb = new StringBuilder(4 * (1 + (n + 2) / 3));
        s_convert_10_64(n, sb);
        int full = n / 3;
        for (int g = 0; g < full; g++) s_convert_10_64(s_convert_256_10(bytes, g * 3, 3), sb);
        int rest = n % 3;
        if (rest > 0) s_convert_10_64(s_convert_256_10(bytes, full * 3, rest), sb);
        Log.Info("messageLen % 3 " + rest);
        return sb.ToString();
    }

    /// <summary>
    /// The bytes of an encoded text. A text cut short gives the bytes of the groups it holds; a
    /// character outside the alphabet (also any code of 128 or more) counts as digit 0.
    /// </summary>
    public static byte[] Decode(string? text)
    {
        _prepare();
        if (text == null || text.Length < 4) return Array.Empty<byte>();
        int n = s_convert_64_10(text, 0);
        int groups = (text.Length - 4) / 4;
        var output = new List<byte>(System.Math.Min(n, groups * 3));
        int full = n / 3;
        int g = 0;
        for (; g < full && g < groups; g++) s_convert_10_256(s_convert_64_10(text, 4 + g * 4), output, 3);
        int rest = n % 3;
        if (g == full && rest > 0 && g < groups) s_convert_10_256(s_convert_64_10(text, 4 + g * 4), output, rest);
        return output.ToArray();
    }
}
