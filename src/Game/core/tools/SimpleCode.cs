/*
 * Swaps characters one for one through two lookup tables that invert each other, so decoding
 * restores encoded text. Text and file calls all end in Map, which fills the tables on first use.
 * The file methods log a missing input or an exception instead of throwing.
 */
using System.Text;

namespace Nebrix.Core;

/// <summary>A character substitution codec over two mapping texts of the 95 printable ASCII characters.</summary>
public static class SimpleCode
{
    /// <summary>
    /// Paired by position with s_to: space encodes to '+', and '+' decodes to space. Both texts
    /// must hold the same characters, once each, or decoding loses text.
    /// </summary>
    public static readonly string s_from = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";
    public static readonly string s_to = "+Pu;`&Kp6[!Fk1V{Af,Qv<a'Lq7\\\"Gl2W|Bg-Rw=b(Mr8]#Hm3X}Ch.Sx>c)Ns9^$In4Y~Di/Ty?d*Ot:_%Jo5Z Ej0Uz@e";

    static readonly char[] sa_encode = new char[256];
    static readonly char[] sa_decode = new char[256];
    static bool s_inited;

    static void _init()
    {
        if (s_inited) return;
        // Identity comes first, so characters outside the texts, such as line breaks, pass through
        // unchanged.
        for (int i = 0; i < 256; i++)
        {
            sa_encode[i] = (char)i;
            sa_decode[i] = (char)i;
        }
        for (int k = 0; k < s_from.Length; k++)
        {
            sa_encode[s_from[k]] = s_to[k];
            sa_decode[s_to[k]] = s_from[k];
        }
        s_inited = true;
    }

    public static string Encode(string? text) => Map(text, sa_encode);

    public static string Decode(string? text) => Map(text, sa_decode);

    static string Map(string? text, char[] table)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        _init();
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] < 256) chars[i] = table[chars[i]];
        return new string(chars);
    }

    public static void Encode_file(string input, string output) => CodeFile(input, output, Encode);

    public static void Decode_file(string input, string output) => CodeFile(input, output, Decode);

    static void CodeFile(string input, string output, Func<string, string> code)
    {
        if (!File.Exists(input))
        {
            Log.Error("file not exit " + input);
            return;
        }
        try
        {
            // The input is read and converted before the output is opened, so both paths may name
            // one file.
            File.WriteAllText(output, code(File.ReadAllText(input, Encoding.UTF8)), new UTF8Encoding(false));
        }
        catch (Exception e)
        {
            Log.Error("code file error " + e.Message);
        }
    }
}
