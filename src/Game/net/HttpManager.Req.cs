namespace Nebrix.Network;

public partial class HttpManager
{
    public enum reqType
    {
        get = 0,
        post = 1,
        getfile = 2,
    }

    /// <summary>
    /// One HTTP request, built with a factory and chained setters. Callbacks take two values: POST success
    /// (headers as JSON text, body text), download success (absolute path, none), failures and progress as
    /// their callers expect them.
    /// </summary>
    public class Req
    {
        public const int GETFILE = 2;

        /// <summary>A POST reply longer than this is refused as it comes in; the configuration record is a few hundred bytes.</summary>
        public const long MaxReplyBytes = 64 * 1024;
        /// <summary>A download longer than this is refused as it comes in, before more of it is written.</summary>
        public const long MaxDownloadBytes = 64L * 1024 * 1024;

        public string m_url = "";
        public Action<object?, object?>? m_cb;
        public Action<object?, object?>? m_cb_fail;
        public Action<object?, object?>? m_process;
        /// <summary>Downloads: the target path relative to the writable folder.</summary>
        public string m_savepath = "";
        public string? m_postJson;
        /// <summary>Whole seconds; 0 or less: none.</summary>
        public int m_timeout_s;
        public reqType m_type;
        /// <summary>Bytes of the reply or download at most; 0 or less: <see cref="MaxReplyBytes"/> or <see cref="MaxDownloadBytes"/>.</summary>
        public long m_maxBytes;

        internal long MaxBytes => m_maxBytes > 0 ? m_maxBytes : m_type == reqType.getfile ? MaxDownloadBytes : MaxReplyBytes;

        /// <summary>Later requests of the same address that joined this download.</summary>
        internal readonly List<Req> m_joined = new();

        public static Req s_post(string url) => new() { m_url = url ?? "", m_type = reqType.post };
        public static Req s_get(string url) => new() { m_url = url ?? "", m_type = reqType.get };
        public static Req s_getFile(string url, string filePath) => new() { m_url = (url ?? "") + (filePath ?? ""), m_type = reqType.getfile };
        public static Req s_getFile2(string url) => new() { m_url = url ?? "", m_type = reqType.getfile };

        public Req SetTimeout(int timeout_s) { m_timeout_s = timeout_s; return this; }
        public Req SetPostJson(string? strjson) { m_postJson = strjson; return this; }
        public Req SetSavePath(string path) { m_savepath = path ?? ""; return this; }
        public Req SetMaxBytes(long bytes) { m_maxBytes = bytes; return this; }
        public Req SetCb(Action<object?, object?>? cb) { m_cb = cb; return this; }
        public Req SetCbFail(Action<object?, object?>? cb) { m_cb_fail = cb; return this; }
        public Req SetCbProgress(Action<object?, object?>? cb) { m_process = cb; return this; }

        public void Start()
        {
            switch (m_type)
            {
                case reqType.getfile:
                case reqType.post:
                    var manager = Instance;
                    if (manager == null || !manager.IsAlive())
                    {
                        Log.Error("no HttpManager for " + m_url);
                        fail(m_type == reqType.post ? null : m_savepath);
                        return;
                    }
                    if (m_type == reqType.getfile) manager.GetFile(this);
                    else manager.Post(this);
                    return;
                case reqType.get:
                    // Refused as a failure rather than an exception: no caller is prepared for one.
                    Log.Error("no supported yet");
                    fail(null);
                    return;
                default:
                    Log.Error("not supported type " + m_type);
                    return;
            }
        }

        internal void fail(object? first) => invoke(m_cb_fail, first, null, "fail");

        internal void invoke(Action<object?, object?>? cb, object? a, object? b, string what)
        {
            if (cb == null) return;
            try { cb(a, b); }
            catch (Exception e) { Log.Error("http " + what + " callback " + m_url + " " + e); }
        }
    }
}
