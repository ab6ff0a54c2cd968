namespace Nebrix.Server.Store;

/// <summary>
/// An account id is the account's only credential: logs show its length and last four characters, the way
/// the game's own log does, never the whole id.
/// </summary>
internal static class AccountMask
{
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(empty)";
        // Short ids would be given away whole by their last four characters.
        if (id.Length <= 8) return "(" + id.Length + " chars)";
        return "(" + id.Length + " chars, ..." + id[^4..] + ")";
    }
}
