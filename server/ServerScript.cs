using System.Collections.Concurrent;
using msg;

namespace Nebrix.Server;

/// <summary>One request as the server received it.</summary>
public sealed record ReceivedRequest(int SessionId, int PlayerId, MsgC2S Request, DateTime ReceivedUtc)
{
    public IDMsg Id => Request.head.ID;
}

/// <summary>
/// Scripted behaviour for tests: per message id, replace the reply, delay it or drop the request
/// unanswered, each for a number of requests (negative: for good); a body that replaces the configuration
/// record; and a record of every request.
/// Rules are taken in the order they were added. Thread-safe.
/// </summary>
public sealed class ServerScript
{
    enum Kind { Override, Delay, Hold, Drop }

    sealed class Rule
    {
        public required Kind Kind;
        public required IDMsg Id;
        public int Remaining;
        public Func<MsgC2S, MsgS2C>? Reply;
        public TimeSpan Delay;
        public Task? Release;
    }

    readonly object _lock = new();
    readonly List<Rule> _rules = new();
    readonly ConcurrentQueue<ReceivedRequest> _received = new();
    readonly SemaphoreSlim _arrived = new(0);

    /// <summary>Answers requests of <paramref name="id"/> with the given reply instead of the game's rules (nothing changes on the server). A reply whose head is null gets the usual head.</summary>
    public ServerScript Override(IDMsg id, Func<MsgC2S, MsgS2C> reply, int times = 1) =>
        add(new Rule { Kind = Kind.Override, Id = id, Remaining = times, Reply = reply });

    /// <summary>Holds back the reply (and the notifications that go with it) to requests of <paramref name="id"/>.</summary>
    public ServerScript Delay(IDMsg id, TimeSpan delay, int times = 1) =>
        add(new Rule { Kind = Kind.Delay, Id = id, Remaining = times, Delay = delay });

    /// <summary>
    /// Holds back the reply (and its notifications) to requests of <paramref name="id"/> until
    /// <paramref name="release"/> completes: a test sees the request pending for as long as it needs, however
    /// fast the server would have answered.
    /// </summary>
    public ServerScript Hold(IDMsg id, Task release, int times = 1) =>
        add(new Rule { Kind = Kind.Hold, Id = id, Remaining = times, Release = release ?? throw new ArgumentNullException(nameof(release)) });

    /// <summary>Leaves requests of <paramref name="id"/> unhandled and unanswered.</summary>
    public ServerScript Drop(IDMsg id, int times = 1) =>
        add(new Rule { Kind = Kind.Drop, Id = id, Remaining = times });

    /// <summary>When set, the HTTPS configuration request is answered with exactly this body instead of the versions.</summary>
    public string? ConfigRecord { get; set; }

    public void ClearRules()
    {
        lock (_lock) _rules.Clear();
    }

    /// <summary>Every request received so far, oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    /// <summary>Waits until a request of <paramref name="id"/> has been received (counting earlier ones); null on time-out.</summary>
    public async Task<ReceivedRequest?> WaitFor(IDMsg id, TimeSpan timeout, int skip = 0)
    {
        var end = DateTime.UtcNow + timeout;
        while (true)
        {
            var hit = _received.Where(r => r.Id == id).Skip(skip).FirstOrDefault();
            if (hit != null) return hit;
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return null;
            await _arrived.WaitAsync(left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
        }
    }

    ServerScript add(Rule rule)
    {
        lock (_lock) _rules.Add(rule);
        return this;
    }

    internal void Record(ReceivedRequest request)
    {
        _received.Enqueue(request);
        _arrived.Release();
    }

    /// <summary>
    /// What the script says about one request: drop it, answer it with a fixed reply, or hold the reply back for a
    /// time or until a release.
    /// </summary>
    internal (bool drop, Func<MsgC2S, MsgS2C>? reply, TimeSpan delay, Task? release) Decide(IDMsg id)
    {
        bool drop = false;
        Func<MsgC2S, MsgS2C>? reply = null;
        var delay = TimeSpan.Zero;
        Task? release = null;
        lock (_lock)
        {
            foreach (var kind in new[] { Kind.Drop, Kind.Override, Kind.Delay, Kind.Hold })
            {
                var rule = _rules.FirstOrDefault(r => r.Kind == kind && r.Id == id && r.Remaining != 0);
                if (rule == null) continue;
                if (rule.Remaining > 0) rule.Remaining--;
                switch (kind)
                {
                    case Kind.Drop: drop = true; break;
                    case Kind.Override: reply = rule.Reply; break;
                    case Kind.Delay: delay = rule.Delay; break;
                    case Kind.Hold: release = rule.Release; break;
                }
                if (drop) break;
            }
            _rules.RemoveAll(r => r.Remaining == 0);
        }
        return (drop, reply, delay, release);
    }
}
