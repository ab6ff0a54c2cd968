using System.Globalization;
using System.Text;

namespace Nebrix.Server.Http;

/// <summary>One request as the handlers see it: its head, the decoded path and the whole body.</summary>
internal sealed class HttpRequest
{
    public required string Method { get; init; }
    /// <summary>The path with its %-escapes decoded once, starting with "/".</summary>
    public required string Path { get; init; }
    /// <summary>The query as it came, with its "?", or "".</summary>
    public required string Query { get; init; }
    public required bool KeepAlive { get; init; }
    public required Dictionary<string, string> Headers { get; init; }
    public byte[] Body { get; set; } = [];
}

/// <summary>A request that is answered with this status, and the connection closed after it.</summary>
internal sealed class HttpRefusal(int status, string why) : Exception(why)
{
    public int Status { get; } = status;
}

/// <summary>
/// Reads requests one after another from a connection: the head within <see cref="MaxHead"/> bytes, then the
/// body by its length or its chunks. Bytes read past one request stay buffered for the next.
/// </summary>
internal sealed class HttpRequestReader(Stream stream)
{
    /// <summary>Request line and header lines together; the same cap holds for a chunked body's trailer.</summary>
    public const int MaxHead = 16 * 1024;
    const int MaxChunkLine = 1024;

    readonly Stream _stream = stream;
    readonly byte[] _buffer = new byte[MaxHead + 1024];
    int _start;
    int _end;

    /// <summary>The next request's head, or null when the client closed the connection between requests.</summary>
    public async Task<HttpRequest?> ReadHeadAsync(CancellationToken token)
    {
        int budget = MaxHead;
        string? requestLine = await readLineAsync(budget, 431, betweenRequests: true, token);
        if (requestLine == null) return null;
        budget -= requestLine.Length + 2;
        var (method, target, version) = parseRequestLine(requestLine);
        var headers = await readFieldsAsync(budget, token);

        int q = target.IndexOf('?');
        string rawPath = q < 0 ? target : target[..q];
        bool close = version == "HTTP/1.0" || hasToken(headers, "Connection", "close");
        return new HttpRequest
        {
            Method = method,
            Path = Unescape(rawPath) ?? throw new HttpRefusal(400, "bad escape in path"),
            Query = q < 0 ? "" : target[q..],
            KeepAlive = !close,
            Headers = headers,
        };
    }

    /// <summary>The body's declared length, -1 when chunked; a refusal when its framing cannot be trusted.</summary>
    public static long BodyLength(HttpRequest request)
    {
        bool hasLength = request.Headers.TryGetValue("Content-Length", out string? length);
        if (request.Headers.TryGetValue("Transfer-Encoding", out string? coding))
        {
            // Both framings at once is how requests are smuggled past a proxy; neither client of ours sends it.
            if (hasLength) throw new HttpRefusal(400, "both a length and a transfer coding");
            if (!coding.Trim().Equals("chunked", StringComparison.OrdinalIgnoreCase)) throw new HttpRefusal(400, "transfer coding " + coding);
            return -1;
        }
        if (!hasLength) return 0;
        if (!long.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out long declared)) throw new HttpRefusal(400, "bad length " + length);
        return declared;
    }

    /// <summary>
    /// Reads the body to its end, keeping the first <paramref name="keep"/> bytes, and stops once more than
    /// <paramref name="drain"/> came. Gives the bytes kept and the size read (or declared, when past the drain).
    /// </summary>
    public async Task<(byte[] kept, long total)> ReadBodyAsync(long length, int keep, long drain, Action progress, CancellationToken token)
    {
        var kept = new MemoryStream();
        long total = 0;
        var scratch = new byte[64 * 1024];

        async Task<bool> take(long count)
        {
            while (count > 0)
            {
                progress();
                int n = await readAsync(scratch.AsMemory(0, (int)Math.Min(scratch.Length, count)), token);
                if (n == 0) throw new HttpRefusal(400, "body cut short");
                if (total + n <= keep) kept.Write(scratch, 0, n);
                total += n;
                count -= n;
                if (total > drain) return false;
            }
            return true;
        }

        if (length >= 0)
        {
            if (length > drain) return ([], length);
            await take(length);
            return (kept.ToArray(), total);
        }
        while (true)
        {
            progress();
            string line = await readLineAsync(MaxChunkLine, 400, betweenRequests: false, token) ?? throw new HttpRefusal(400, "body cut short");
            int semi = line.IndexOf(';');
            string hex = (semi < 0 ? line : line[..semi]).Trim();
            if (hex.Length == 0 || hex.Length > 15 || !long.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long size))
                throw new HttpRefusal(400, "bad chunk size " + line);
            if (size == 0) break;
            if (!await take(size)) return ([], total);
            if (await readLineAsync(2, 400, betweenRequests: false, token) != "") throw new HttpRefusal(400, "chunk without its line end");
        }
        await readFieldsAsync(MaxHead, token); // the trailer, not used
        return (kept.ToArray(), total);
    }

    /// <summary>Decodes %-escapes once, as UTF-8; null for a broken escape or bytes that are not UTF-8.</summary>
    internal static string? Unescape(string raw)
    {
        if (!raw.Contains('%')) return raw;
        var bytes = new List<byte>(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '%')
            {
                bytes.Add((byte)raw[i]);
                continue;
            }
            if (i + 2 >= raw.Length || !byte.TryParse(raw.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b)) return null;
            bytes.Add(b);
            i += 2;
        }
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    static (string method, string target, string version) parseRequestLine(string line)
    {
        string[] parts = line.Split(' ');
        if (parts.Length != 3) throw new HttpRefusal(400, "bad request line");
        string method = parts[0], target = parts[1], version = parts[2];
        if (method.Length == 0 || method.Length > 16 || !method.All(isTokenChar)) throw new HttpRefusal(400, "bad method");
        if (!target.StartsWith('/') || target.Any(c => c <= ' ' || c >= 0x7f)) throw new HttpRefusal(400, "bad target");
        if (version != "HTTP/1.1" && version != "HTTP/1.0") throw new HttpRefusal(version.StartsWith("HTTP/", StringComparison.Ordinal) ? 505 : 400, "version " + version);
        return (method, target, version);
    }

    /// <summary>Header lines up to the empty one; a repeated name keeps its values joined by commas.</summary>
    async Task<Dictionary<string, string>> readFieldsAsync(int budget, CancellationToken token)
    {
        var fields = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        while (true)
        {
            string line = await readLineAsync(budget, 431, betweenRequests: false, token) ?? throw new HttpRefusal(400, "head cut short");
            budget -= line.Length + 2;
            if (line.Length == 0) return fields;
            int colon = line.IndexOf(':');
            if (colon <= 0 || !line.AsSpan(0, colon).ToString().All(isTokenChar)) throw new HttpRefusal(400, "bad header line");
            string name = line[..colon];
            string value = line[(colon + 1)..].Trim(' ', '\t');
            fields[name] = fields.TryGetValue(name, out string? before) ? before + ", " + value : value;
        }
    }

    static bool hasToken(Dictionary<string, string> headers, string name, string token) =>
        headers.TryGetValue(name, out string? value) && value.Split(',').Any(t => t.Trim().Equals(token, StringComparison.OrdinalIgnoreCase));

    static bool isTokenChar(char c) => c > ' ' && c < 0x7f && !"\"(),/:;<=>?@[\\]{}".Contains(c);

    /// <summary>
    /// One line without its CRLF (a bare LF is taken too), at most <paramref name="limit"/> bytes with it;
    /// null at the end of the stream when nothing of a line came and that is allowed here.
    /// </summary>
    async Task<string?> readLineAsync(int limit, int tooLong, bool betweenRequests, CancellationToken token)
    {
        int scanned = 0;
        while (true)
        {
            int nl = Array.IndexOf(_buffer, (byte)'\n', _start + scanned, _end - _start - scanned);
            if (nl >= 0)
            {
                int length = nl - _start + 1;
                if (length > limit) throw new HttpRefusal(tooLong, "line too long");
                int textEnd = nl > _start && _buffer[nl - 1] == '\r' ? nl - 1 : nl;
                string line = Encoding.Latin1.GetString(_buffer, _start, textEnd - _start);
                _start = nl + 1;
                return line;
            }
            scanned = _end - _start;
            if (scanned >= limit) throw new HttpRefusal(tooLong, "line too long");
            if (_start > 0)
            {
                Buffer.BlockCopy(_buffer, _start, _buffer, 0, scanned);
                _start = 0;
                _end = scanned;
            }
            int n = await _stream.ReadAsync(_buffer.AsMemory(_end), token);
            if (n == 0)
            {
                if (betweenRequests && scanned == 0) return null;
                throw new HttpRefusal(400, "connection closed inside a line");
            }
            _end += n;
        }
    }

    /// <summary>Body bytes: what is buffered first, then straight from the stream.</summary>
    async ValueTask<int> readAsync(Memory<byte> into, CancellationToken token)
    {
        if (_end > _start)
        {
            int n = Math.Min(into.Length, _end - _start);
            _buffer.AsMemory(_start, n).CopyTo(into);
            _start += n;
            return n;
        }
        return await _stream.ReadAsync(into, token);
    }
}
