using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Net;

/// <summary>
/// The client end of the one connection to the game server. The connect runs asynchronously and its
/// completion only stores its result; everything else happens in <see cref="Update"/>, once per frame
/// on the main thread: report the connect, watch for an error condition, write at most one whole frame
/// and move the bytes that have arrived into the receive buffer.
/// </summary>
public class TcpConnection : IDisposable
{
    /// <summary>Size of the scratch arrays, and so the largest frame, its length field included.</summary>
    public const int DEFAULT_MAX_MSG_LEN = 10240;
    /// <summary>Longest a blocking send or receive may take, in milliseconds.</summary>
    public const int IO_TIMEOUT_MS = 10000;
    /// <summary>Pause between two tries of a send or receive that would block.</summary>
    public const int RETRY_SLEEP_MS = 30;

    TcpClient? mTcp;
    readonly CirculeBuffer mReceiveBuffer = new(CirculeBuffer.INITCAPACITY, true, -1);
    readonly CirculeBuffer mSendBuffer = new(CirculeBuffer.INITCAPACITY, true, -1);
    readonly byte[] mTempBufferRecv = new byte[DEFAULT_MAX_MSG_LEN];
    IAsyncResult? m_asyncConnectResult;
    readonly byte[] mTempBufferSend = new byte[DEFAULT_MAX_MSG_LEN];
    readonly byte[] mMsgLenBuffer = new byte[2];
    Action? m_onConnectOK;
    Action? m_onConnectFail;
    Action? m_onDisconnect;
    bool disposed;

    /// <summary>Bytes moved by the last send or receive loop, also when it failed part way.</summary>
    int m_moved;
    /// <summary>Time-out of the blocking loops; tests shorten it.</summary>
    internal int m_ioTimeoutMs = IO_TIMEOUT_MS;

    public TcpConnection() { }

    ~TcpConnection() => Dispose(false);

    public TcpClient? ClientTcp => mTcp;
    public CirculeBuffer SendBuffer => mSendBuffer;
    public CirculeBuffer ReceiveBuffer => mReceiveBuffer;

    public bool IsConnected()
    {
        var tcp = mTcp;
        return tcp != null && tcp.Connected;
    }

    /// <summary>
    /// Starts a connect to <paramref name="iporhost"/> (an address in text form, or a host name resolved
    /// here, blocking). Failures before the connect is under way reach <paramref name="onConnectFail"/> at once.
    /// </summary>
    public void BeginConnect(string iporhost, int port, Action? onConnectOK, Action? onConnectFail, Action? onDisconnect)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "connect to {0} {1}", iporhost, port));
        m_onConnectOK = onConnectOK;
        m_onConnectFail = onConnectFail;
        m_onDisconnect = onDisconnect;
        if (mTcp != null)
        {
            Disconnect();
            // A client that never connected is closed too: left alone, its connect could still complete.
            if (mTcp != null)
            {
                CloseQuietly(mTcp);
                mTcp = null;
            }
        }
        Volatile.Write(ref m_asyncConnectResult, null);
        try
        {
            // An empty name would resolve to this machine's own addresses.
            if (string.IsNullOrWhiteSpace(iporhost)) throw new ArgumentException("no host given");
            if (!IPAddress.TryParse(iporhost, out var address))
            {
                var found = ResolveHost(iporhost);
                if (found == null || found.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
                address = found[0];
            }
            var client = new TcpClient(address.AddressFamily);
            mTcp = client;
            client.BeginConnect(address, port, _connectCallback_async, client);
        }
        catch (Exception e)
        {
            Log.Error("connect with eror: " + e.Message);
            onConnectFail?.Invoke();
        }
    }

    /// <summary>Completion of the connect, on a worker thread: stores it for the next pump, nothing more.</summary>
    void _connectCallback_async(IAsyncResult result)
    {
        // A connect replaced by a newer one must not report over it.
        if (ReferenceEquals(result.AsyncState, Volatile.Read(ref mTcp)))
            Interlocked.Exchange(ref m_asyncConnectResult, result);
    }

    /// <summary>The per-frame pump; true tells the network manager to cut and deliver packets this frame.</summary>
    public bool Update()
    {
        var tcp = mTcp;
        if (tcp == null) return false;

        var pending = Volatile.Read(ref m_asyncConnectResult);
        if (pending != null)
        {
            if (!pending.IsCompleted) return true;
            Interlocked.CompareExchange(ref m_asyncConnectResult, null, pending);
            bool ok = false;
            try
            {
                tcp.EndConnect(pending);
                ok = tcp.Connected;
                if (ok)
                {
                    // Sends and receives below loop over would-block themselves, bounded by their time-out.
                    tcp.Client.Blocking = false;
                    tcp.NoDelay = true;
                }
            }
            catch (Exception e)
            {
                Log.Warning("connect failed: " + e.Message);
                ok = false;
            }
            if (ok) m_onConnectOK?.Invoke();
            else m_onConnectFail?.Invoke();
            Log.Info("connect is complete");
            return true;
        }

        if (!tcp.Connected) return false;

        try
        {
            if (PollError(tcp.Client))
            {
                Disconnect();
                m_onDisconnect?.Invoke();
                return false;
            }
        }
        catch (Exception e)
        {
            Log.Error("update error: " + e.Message);
            if (!(e is SocketException se && se.SocketErrorCode == SocketError.WouldBlock))
            {
                m_onDisconnect?.Invoke();
                return false;
            }
        }

        BeginWrite_New();
        BeginReceive_New();
        return IsConnected();
    }

    /// <summary>The write step: at most one whole frame from the send buffer.</summary>
    public void BeginWrite_New()
    {
        int length = mSendBuffer.Length;
        var tcp = mTcp;
        if (length <= 0 || tcp == null || !tcp.Connected) return;
        if (length < 2)
        {
            Log.Info("network! data in buffer is less than 2 bytes.");
            return;
        }
        mSendBuffer.Peek(mMsgLenBuffer, 0, 2);
        int n = FrameCodec.ReadInt16(mMsgLenBuffer);
        if (n < 1 || n + 2 > DEFAULT_MAX_MSG_LEN)
        {
            // Such a head can never go out, and everything behind it would wait for ever.
            Log.Error("network! bad length in send buffer " + n.ToString(CultureInfo.InvariantCulture));
            mSendBuffer.Reset();
            return;
        }
        if (length - 2 < n)
        {
            Log.Info("network! data in buffer is not a whole one." + n.ToString(CultureInfo.InvariantCulture) + " " + length.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int size = n + 2;
        mSendBuffer.Read(mTempBufferSend, 0, size);
        m_moved = 0;
        try
        {
            Send(tcp.Client, mTempBufferSend, 0, size, m_ioTimeoutMs);
        }
        catch (SocketException e)
        {
            Log.Error("write with error0: " + e.Message);
            AfterFailedTransfer("sent", size);
        }
        catch (Exception e)
        {
            Log.Error("write with error1: " + e.Message);
            AfterFailedTransfer("sent", size);
        }
    }

    /// <summary>The read step: moves up to 10240 waiting bytes into the receive buffer.</summary>
    public void BeginReceive_New()
    {
        var tcp = mTcp;
        if (tcp == null || !tcp.Connected) return;
        m_moved = 0;
        int size = 0;
        try
        {
            int available = AvailableBytes(tcp.Client);
            if (available <= 0) return;
            size = Math.Min(available, DEFAULT_MAX_MSG_LEN);
            int read = Receive(tcp.Client, mTempBufferRecv, 0, size, m_ioTimeoutMs);
            mReceiveBuffer.Write(mTempBufferRecv, 0, read);
        }
        catch (Exception e)
        {
            Log.Error("receive with error: " + e.Message);
            AfterFailedTransfer("read", size);
        }
    }

    /// <summary>
    /// Once part of the bytes has moved, the stream is out of step (a half frame on the wire, or read bytes
    /// dropped); only a new connection brings it back, so close this one and say so.
    /// </summary>
    void AfterFailedTransfer(string what, int size)
    {
        if (m_moved <= 0) return;
        Log.Error("disconnect after " + m_moved.ToString(CultureInfo.InvariantCulture) + " of " + size.ToString(CultureInfo.InvariantCulture) + " bytes " + what);
        Disconnect();
        m_onDisconnect?.Invoke();
    }

    /// <summary>Sends all of <c>buffer[offset .. offset + size)</c>, trying again on would-block until the time-out.</summary>
    public void Send(Socket socket, byte[] buffer, int offset, int size, int timeout)
    {
        long start = Environment.TickCount64;
        m_moved = 0;
        while (m_moved < size)
        {
            if (start + timeout < Environment.TickCount64) throw new TimeoutException("Timeout.");
            try
            {
                m_moved += SendSome(socket, buffer, offset + m_moved, size - m_moved);
            }
            catch (SocketException e) when (IsRetry(e.SocketErrorCode))
            {
                Thread.Sleep(RETRY_SLEEP_MS);
            }
        }
    }

    /// <summary>Receives exactly <paramref name="size"/> bytes, trying again on would-block until the time-out.</summary>
    public int Receive(Socket socket, byte[] buffer, int offset, int size, int timeout)
    {
        long start = Environment.TickCount64;
        m_moved = 0;
        while (m_moved < size)
        {
            if (start + timeout < Environment.TickCount64) throw new TimeoutException("Timeout.");
            try
            {
                int n = ReceiveSome(socket, buffer, offset + m_moved, size - m_moved);
                // Nothing on a readable socket means the peer has closed it; waiting would only run into the time-out.
                if (n <= 0) throw new IOException("connection closed by the peer");
                m_moved += n;
            }
            catch (SocketException e) when (IsRetry(e.SocketErrorCode))
            {
                Thread.Sleep(RETRY_SLEEP_MS);
            }
        }
        return m_moved;
    }

    static bool IsRetry(SocketError code) =>
        code == SocketError.WouldBlock || code == SocketError.IOPending || code == SocketError.NoBufferSpaceAvailable;

    /// <summary>Empties both buffers and closes a connected client.</summary>
    public void Disconnect()
    {
        mReceiveBuffer.Reset();
        mSendBuffer.Reset();
        var tcp = mTcp;
        if (tcp == null || !tcp.Connected) return;
        try
        {
            // No stream is ever taken from the client (it needs a blocking socket); closing the
            // client closes a stream it made.
            tcp.Client.Close();
            tcp.Close();
        }
        catch (Exception e)
        {
            Log.Error("disconnect error: " + e.Message);
        }
        finally
        {
            mTcp = null;
        }
    }

    static void CloseQuietly(TcpClient client)
    {
        try { client.Close(); }
        catch (Exception) { }
    }

    // Seams over the socket calls, so tests can make them fail part way.
    protected internal virtual IPAddress[] ResolveHost(string host) => Dns.GetHostAddresses(host);
    protected internal virtual bool PollError(Socket socket) => socket.Poll(0, SelectMode.SelectError);
    protected internal virtual int AvailableBytes(Socket socket) => socket.Available;
    protected internal virtual int SendSome(Socket socket, byte[] buffer, int offset, int size) => socket.Send(buffer, offset, size, SocketFlags.None);
    protected internal virtual int ReceiveSome(Socket socket, byte[] buffer, int offset, int size) => socket.Receive(buffer, offset, size, SocketFlags.None);

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        // From the finalizer the socket's own handle cleans up; only an explicit dispose closes the client.
        if (disposing && mTcp != null) CloseQuietly(mTcp);
        disposed = true;
    }
}
