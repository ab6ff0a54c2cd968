/*
 * Serves the game protocol to local clients: one loop accepts connections and starts a task for
 * each session, while another closes silent sessions and saves the world at intervals. A decoded
 * request enters through OnRequest and is answered by the script or by the world's rules. Both
 * ways meet in send, which delivers at once or after a wait. The session maps are touched from
 * several tasks at once, so they are concurrent dictionaries. Start has to run before Port means
 * anything, and StopAsync ends both loops through the same token that the sessions receive.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using msg;
using Nebrix.Server.Rules;
using Net;

namespace Nebrix.Server.Tcp;

/// <summary>The game protocol on a loopback TCP port: accepts sessions, answers requests through the rules, pushes notifications.</summary>
internal sealed class GameServer
{
    /// <summary>
    /// Null members are left out, so a log line shows only the parts of a message that are set. No
    /// naming policy is set either, which lets dump find members by their C# names.
    /// </summary>
    static readonly JsonSerializerOptions s_logJson = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    readonly GameWorld _world;
    readonly DevServerOptions _options;
    readonly ServerScript? _script;
    readonly TcpListener _listener;
    readonly CancellationTokenSource _cts = new();
    readonly ConcurrentDictionary<int, Session> _sessions = new();
    /// <summary>
    /// Kept apart from _sessions so that StopAsync has the tasks to wait for.
    /// </summary>
    readonly ConcurrentDictionary<Session, Task> _running = new();
    readonly LogLimiter _acceptLog = new("accept");
    Task? _acceptLoop;
    Task? _housekeeping;
    int _nextSession;

    public GameServer(GameWorld world, DevServerOptions options)
    {
        _world = world;
        _options = options;
        _script = options.Script;
        _listener = new TcpListener(IPAddress.Loopback, options.GamePort);
    }

    public int Port { get; private set; }
    public int SessionCount => _sessions.Count;

    public void Start()
    {
        _listener.Start(512);
        // Read back from the bound socket, because a configured port of 0 makes the system choose
        // a free one.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoopAsync);
        _housekeeping = Task.Run(HousekeepingAsync);
        Log.Info("server: game protocol on 127.0.0.1:" + Port);
    }

    async Task AcceptLoopAsync()
    {
        await AcceptLoopAsync(token => _listener.AcceptTcpClientAsync(token), take, _acceptLog, _cts.Token);
    }

    /// <summary>
    /// Accepts until cancelled. A failed accept waits before the next try, doubling up to a second: out of
    /// file handles every accept fails at once, and a loop without a pause only fills the log.
    /// </summary>
    internal static async Task AcceptLoopAsync(Func<CancellationToken, ValueTask<TcpClient>> accept, Action<TcpClient> take, LogLimiter log, CancellationToken token)
    {
        var backOff = TimeSpan.Zero;
        while (!token.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await accept(token);
                // One success clears the pause, so the next failure starts again at 10 ms.
                backOff = TimeSpan.Zero;
            }
            // A stop between the check above and the accept makes the stopped listener throw (not listening,
            // disposed or aborted): that is the end of the loop, not a fault.
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException || token.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException e)
            {
                // Failures in a row wait 10, 20, 40, 80, 160, 320 and 640 ms; the next doubling,
                // 1280 ms, is cut to 1000 ms and stays there.
                backOff = backOff == TimeSpan.Zero ? TimeSpan.FromMilliseconds(10) : TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, TimeSpan.TicksPerSecond));
                log.Warning("server: accept failed (" + e.SocketErrorCode + "): " + e.Message + "; next try in " + backOff.TotalMilliseconds + " ms");
                try
                {
                    await Task.Delay(backOff, token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            take(tcp);
        }
    }

    /// <summary>
    /// Runs on the accept loop alone, one connection at a time, so no second accept can slip in
    /// between the count check and the insert. Sessions that end meanwhile only lower the count.
    /// </summary>
    void take(TcpClient tcp)
    {
        if (_sessions.Count >= _options.MaxSessions)
        {
            // Ended before anything is read, with an orderly close (no reset): the client sees the
            // connection end as after any server close and may try again later.
            _acceptLog.Warning("server: refused a connection: " + _options.MaxSessions + " sessions are open");
            // Shutdown throws when the client has already gone; that is ignored, since the socket
            // is disposed next anyway.
            try { tcp.Client.Shutdown(SocketShutdown.Both); } catch (SocketException) { }
            tcp.Dispose();
            return;
        }
        var session = new Session(Interlocked.Increment(ref _nextSession), tcp, this, _options.WriteTimeout, _cts.Token);
        // Registered before its task starts, so a session that ends at once still finds its entry
        // to remove in SessionEnded.
        _sessions[session.SessionId] = session;
        _running[session] = Task.Run(session.RunAsync);
    }

    /// <summary>Closes silent sessions and writes what the card tables changed.</summary>
    async Task HousekeepingAsync()
    {
        // A zero or negative interval would make the loop spin or the delay throw, so one second
        // is used instead.
        var interval = _options.SaveInterval > TimeSpan.Zero ? _options.SaveInterval : TimeSpan.FromSeconds(1);
        while (!_cts.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(interval, _cts.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try
            {
                // With an idle timeout of 60 s, a round at 12:00:00 kicks sessions last seen
                // before 11:59:00. The check runs once per interval, so a kick can come up to
                // about one interval late.
                var limit = DateTime.UtcNow - _options.IdleTimeout;
                foreach (var s in _sessions.Values)
                    if (s.LastSeenUtc < limit) s.Kick("no message for " + _options.IdleTimeout.TotalSeconds + " s");
                _world.Flush();
                _world.Checkpoint();
            }
            catch (Exception e)
            {
                // Caught inside the loop: an error costs the rest of this round, and the next
                // round tries again.
                Log.Error("server: housekeeping failed: " + e);
            }
        }
    }

    public async Task StopAsync()
    {
        // Cancelled before the listener stops, so that the accept loop takes the resulting
        // exception for a stop and not for a failed accept.
        _cts.Cancel();
        try { _listener.Stop(); } catch { }
        foreach (var s in _sessions.Values) s.Close("server stopping");
        var tasks = _running.Values.ToList();
        if (_acceptLoop != null) tasks.Add(_acceptLoop);
        if (_housekeeping != null) tasks.Add(_housekeeping);
        try
        {
            // The five seconds are for all tasks together, not for each.
            await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            Log.Warning("server: some sessions did not end in time");
        }
        // Written after the wait, to include what requests changed while the sessions were ending.
        _world.Flush();
    }

    internal void SessionEnded(Session session)
    {
        _sessions.TryRemove(session.SessionId, out _);
        _running.TryRemove(session, out _);
        _world.Disconnected(session);
    }

    /// <summary>One decoded request: recorded, then scripted or ruled, then answered with the request's id.</summary>
    internal Task OnRequest(Session session, MsgC2S request)
    {
        IDMsg id = request.head.ID;
        // Recorded before the script decides, so a dropped request is in the record too.
        _script?.Record(new ReceivedRequest(session.SessionId, session.Pid, request, DateTime.UtcNow));
        if (_options.LogTraffic) Log.Info("server: recv " + id + " from session " + session.SessionId + ": " + dump(request.allMsg));

        Func<MsgC2S, MsgS2C>? scripted = null;
        var delay = TimeSpan.Zero;
        Task? release = null;
        if (_script != null)
        {
            (bool drop, scripted, delay, release) = _script.Decide(id);
            if (drop)
            {
                Log.Info("server: dropped " + id + " from session " + session.SessionId + " (script)");
                return Task.CompletedTask;
            }
        }

        // A scripted reply bypasses the world: no rule runs and no notices go out. Parts the
        // script left null are filled in, the head as a success with error id 0.
        if (scripted != null)
        {
            var reply = scripted(request) ?? new MsgS2C();
            reply.allMsg ??= new AllMsgS2C();
            reply.head ??= head(session, request, 0, "");
            return send(session, reply, new(), delay, release);
        }
        var handled = _world.HandleAsync(session, request);
        // A result that is already there is used without an async state machine. Each branch
        // consumes the ValueTask once, as it must not be read twice.
        return handled.IsCompletedSuccessfully
            ? answer(session, request, handled.Result, delay, release)
            : answerAsync(session, request, handled, delay, release);
    }

    async Task answerAsync(Session session, MsgC2S request, ValueTask<Outcome> handled, TimeSpan delay, Task? release) =>
        await answer(session, request, await handled, delay, release);

    /// <summary>
    /// The rules have already run here, so a scripted delay holds back only the reply and its
    /// notices, not the change to the world. A refused request gets an empty body, but its notices
    /// are still passed on.
    /// </summary>
    Task answer(Session session, MsgC2S request, Outcome outcome, TimeSpan delay, Task? release)
    {
        IDMsg id = request.head.ID;
        if (outcome.Failed) session.Limited.Info("server: " + id + " from session " + session.SessionId + " refused: " + outcome.ErrDesc);
        var reply = new MsgS2C
        {
            head = head(session, request, outcome.ErrId, outcome.ErrDesc),
            allMsg = outcome.Failed ? new AllMsgS2C() : outcome.Body,
        };
        return send(session, reply, outcome.Notices, delay, release);
    }

    Task send(Session session, MsgS2C reply, List<(IClient Target, IDMsg Id, AllMsgS2C Body)> notices, TimeSpan delay, Task? release)
    {
        // The delayed case returns a completed task, so a caller that awaits it is not held up by
        // the wait.
        if (delay > TimeSpan.Zero || release != null)
        {
            // The delay counts from the release: released after 2 s with a delay of 500 ms, the
            // reply leaves at 2.5 s. Unwrap makes the wait last until the delay has ended, not
            // just until it was created.
            var wait = release == null ? Task.Delay(delay) : release.ContinueWith(_ => Task.Delay(delay), TaskScheduler.Default).Unwrap();
            _ = wait.ContinueWith(_ => deliver(session, reply, notices), TaskScheduler.Default).Unwrap();
            return Task.CompletedTask;
        }
        return deliver(session, reply, notices);
    }

    async Task deliver(Session session, MsgS2C reply, List<(IClient Target, IDMsg Id, AllMsgS2C Body)> notices)
    {
        byte[]? frame = EnvelopeCodec.EncodeFrame(IDMsg.s2c, reply);
        if (frame == null)
        {
            Log.Error("server: reply " + reply.head.ID + " does not fit a frame; sending an error instead");
            // Only the body is emptied; the head keeps its seq and inSeq, so the client can still
            // match the answer to its request.
            reply.allMsg = new AllMsgS2C();
            reply.head.ErrDesc = "reply too large";
            frame = EnvelopeCodec.EncodeFrame(IDMsg.s2c, reply);
        }
        if (frame != null)
        {
            var queued = session.SendReplyAsync(frame);
            if (!queued.IsCompletedSuccessfully) await queued;
        }
        if (_options.LogTraffic) Log.Info("server: sent " + reply.head.ID + " to session " + session.SessionId + ": " + dump(reply.allMsg));
        // Pushed after the reply has been handed to the session, and also when no reply frame
        // could be made.
        foreach (var (target, id, body) in notices) target.Push(id, body);
    }

    /// <summary>
    /// The request's seq and time stamp are echoed for matching. The reply's own seq is drawn here,
    /// before any scripted wait, and PID is read after the rules have handled the request.
    /// </summary>
    HeadS2C head(Session session, MsgC2S request, int errId, string errDesc) => new()
    {
        ID = request.head.ID,
        seq = session.NextSeq(),
        inSeq = request.head.seq,
        inTimeStamp = request.head.timeStamp,
        PID = session.Pid,
        IDErr = errId,
        ErrDesc = errDesc ?? "",
        logdir = "",
        timeStamp = _world.Now,
    };

    /// <summary>A notification to a session, with the server time in its head.</summary>
    internal void SendNotify(Session session, IDMsg id, AllMsgS2C body)
    {
        var ntf = new NotifyS2C
        {
            head = new HeadS2C { ID = id, seq = session.NextSeq(), PID = session.Pid, ErrDesc = "", logdir = "", timeStamp = _world.Now },
            allMsg = body,
        };
        byte[]? frame = EnvelopeCodec.EncodeFrame(IDMsg.notify, ntf);
        if (frame == null)
        {
            Log.Error("server: notification " + id + " does not fit a frame; not sent");
            // No request waits for a notification, so no smaller substitute is sent as there is
            // for a reply.
            return;
        }
        session.SendFrame(frame);
        if (_options.LogTraffic) Log.Info("server: ntf " + id + " to session " + session.SessionId + ": " + dump(body));
    }

    /// <summary>
    /// Failures come back as text instead of being thrown, so logging a message cannot stop its
    /// handling or delivery.
    /// </summary>
    static string dump(object body)
    {
        try
        {
            // The account id is the account's only credential: the log shows it masked.
            if (body is AllMsgC2S { loginC2S: { } login })
            {
                // The mask goes into a separate JSON tree; the request object keeps the real id
                // that the rules need.
                var node = JsonSerializer.SerializeToNode(body, body.GetType(), s_logJson)!;
                if (node["loginC2S"] is System.Text.Json.Nodes.JsonObject part) part[nameof(LoginC2S.strDID)] = Store.AccountMask.Mask(login.strDID);
                return node.ToJsonString();
            }
            return JsonSerializer.Serialize(body, body.GetType(), s_logJson);
        }
        catch (Exception e)
        {
            return "(" + e.Message + ")";
        }
    }
}
