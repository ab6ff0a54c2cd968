namespace Nebrix.Content;

/// <summary>
/// File downloads as the resources ask for them: the file at url saved under the output folder's savePath;
/// ok gets what the download hands back (the saved path), fail runs when it fails. The network layer answers.
/// </summary>
public interface IFileDownloads
{
    /// <summary>
    /// timeout_s null keeps the downloader's own time-out, maxBytes 0 its own cap on the file's length; fail null
    /// ignores a failure.
    /// </summary>
    void GetFile(string url, string savePath, int? timeout_s, long maxBytes, Action<object?> ok, Action? fail);
}

/// <summary>The downloader in use; registered when the root starts.</summary>
public static class FileDownloads
{
    public static IFileDownloads? s_current;
}
