/*
 * Builds and starts one HttpManager download per call, dropping the callback values callers don't
 * need.
 */
namespace Nebrix.Network;

/// <summary>The resources' downloads as file requests of the HTTP manager.</summary>
public sealed class HttpDownloads : IFileDownloads
{
    public void GetFile(string url, string savePath, int? timeout_s, long maxBytes, Action<object?> ok, Action? fail)
    {
        var req = HttpManager.Req.s_getFile2(url).SetSavePath(savePath);
        if (timeout_s is int t) req.SetTimeout(t);
        // Otherwise the 64 MB default cap applies.
        if (maxBytes > 0) req.SetMaxBytes(maxBytes);
        // If this request joined a running download of the same address, saved is that download's
        // path.
        req.SetCb((saved, _) => ok(saved));
        if (fail != null) req.SetCbFail((_, _) => fail());
        req.Start();
    }
}
