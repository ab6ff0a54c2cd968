namespace Nebrix.Core;

/// <summary>
/// Loggable form of an account or device id: its length and last four characters, never the id itself.
/// </summary>
public static class LogMask
{
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(empty)";
        // Short ids would be given away whole by their last four characters.
        if (id.Length <= 8) return "(" + id.Length + " chars)";
        return "(" + id.Length + " chars, ..." + id[^4..] + ")";
    }
}
