using System.Globalization;
using msg;

namespace Net;

/// <summary>
/// The network manager: starts the one connection, frames outgoing envelopes into its send buffer, and
/// once per frame cuts at most three frames out of the receive buffer, decodes them and hands one
/// packet to the receive callback.
/// </summary>
public class Manager : Singleton<Manager>
{
    /// <summary>Frames cut per frame at most.</summary>
    public const int MAX_CUT_PER_FRAME = 3;

    public string m_host = "";
    public int m_port;
    Action<NetData>? m_onReceiveData;
    public readonly TcpConnection mConnectInstance;
    readonly Queue<NetData> mDataPackets = new(8);
    readonly FrameWriter m_frameWriter = new();
    readonly byte[] m_cutBuffer = new byte[TcpConnection.DEFAULT_MAX_MSG_LEN];
    readonly byte[] m_lenBuffer = new byte[FrameCodec.LengthFieldSize];

    public Manager() : this(new TcpConnection()) { }

    internal Manager(TcpConnection connection) => mConnectInstance = connection;

    /// <summary>Sets the receive callback without connecting (tests feed the receive buffer directly).</summary>
    internal void SetReceiveCallback(Action<NetData>? onReceiveData) => m_onReceiveData = onReceiveData;

    /// <summary>Packets decoded but not yet delivered.</summary>
    public int PendingPackets => mDataPackets.Count;

    public void Connect(string host, int port, Action? onConnectOK, Action? onConnectFailed, Action? onDisconnect, Action<NetData>? onReceiveData)
    {
        m_host = host;
        m_port = port;
        m_onReceiveData = onReceiveData;
        mConnectInstance.BeginConnect(host, port, onConnectOK, onConnectFailed, onDisconnect);
    }

    /// <summary>
    /// Frames <paramref name="msg"/> with packet kind <paramref name="idmsg"/> into the send buffer and returns the
    /// bytes written. Returns -1 and writes nothing when the message cannot be encoded or does not fit a frame.
    /// </summary>
    public int Send<T>(IDMsg idmsg, T msg) where T : class
    {
        if (msg is MsgC2S { head: null } or MsgC2S { allMsg: null })
        {
            Log.Error("send refused, no head or allMsg " + idmsg);
            return -1;
        }
        int size = EnvelopeCodec.WriteFrame(m_frameWriter, idmsg, msg, out var error);
        if (size < 0)
        {
            Log.Error("send refused " + idmsg + " " + (msg is MsgC2S q ? q.head.ID.ToString() : msg.GetType().Name) + ": " + error);
            m_frameWriter.Trim();
            return -1;
        }
        mConnectInstance.SendBuffer.Write(m_frameWriter.Buffer, 0, size);
        return size;
    }

    /// <summary>The per-frame step, called once per frame by the application's loop.</summary>
    public void Update()
    {
        if (mConnectInstance.Update())
        {
            makePackets();
            processPackets();
        }
    }

    public void DisConnect() => mConnectInstance.Disconnect();

    public virtual void Reconnect() { }

    internal void makePackets()
    {
        var buffer = mConnectInstance.ReceiveBuffer;
        for (int cut = 0; ;)
        {
            int available = buffer.Length;
            if (available < FrameCodec.LengthFieldSize) return;
            buffer.Peek(m_lenBuffer, 0, FrameCodec.LengthFieldSize);
            var status = FrameCodec.Inspect(m_lenBuffer, available, out int length);
            if (status == FrameStatus.BadLength)
            {
                Log.Info("length of msg not right " + length.ToString(CultureInfo.InvariantCulture));
                buffer.Reset();
                return;
            }
            if (status == FrameStatus.Incomplete) return;
            int size = length + FrameCodec.LengthFieldSize;
            if (buffer.Read(m_cutBuffer, 0, size) == size)
            {
                var data = NetDataDecoder.Decode(m_cutBuffer.AsMemory(FrameCodec.LengthFieldSize, length));
                if (data != null) mDataPackets.Enqueue(data);
            }
            if (++cut >= MAX_CUT_PER_FRAME) return;
            // A rest this short waits for the next frame, even when it is a whole frame.
            if (buffer.Length <= NetData.s_bytes_msgLen + NetData.s_minMsgLen) return;
        }
    }

    internal void processPackets()
    {
        if (mDataPackets.Count == 0) return;
        var data = mDataPackets.Dequeue();
        try
        {
            m_onReceiveData?.Invoke(data);
        }
        catch (Exception e)
        {
            // A handler's fault must not stop the pump for every later packet.
            Log.Error("receive handler error " + data.MsgID + ": " + e);
        }
    }
}
