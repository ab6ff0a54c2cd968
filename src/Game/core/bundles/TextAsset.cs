using System.Text;

namespace Nebrix.Core;

/// <summary>A text or data file held by a bundle: its name (file name without extension) and bytes.</summary>
public sealed class TextAsset
{
    public string name { get; }
    public byte[] bytes { get; }
    string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name ?? "";
        this.bytes = bytes ?? Array.Empty<byte>();
    }

    /// <summary>The bytes as UTF-8 (a leading byte-order mark dropped).</summary>
    public string text
    {
        get
        {
            if (_text != null) return _text;
            var b = bytes;
            int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
            return _text = Encoding.UTF8.GetString(b, start, b.Length - start);
        }
    }

    public override string ToString() => name;
}
