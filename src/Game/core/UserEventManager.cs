namespace Nebrix.Core;

/// <summary>
/// Data-change subscriptions by event type. Each belongs to an owner object and lapses with it; handlers are
/// called from the last subscribed to the first. Subscribing twice means being called twice.
/// </summary>
public class UserEventManager : Singleton<UserEventManager>
{
    public class HandlerInfo
    {
        public SceneObject m_owner = null!;
        public Action<object?> m_func = null!;
    }

    readonly Dictionary<UserEventType, List<HandlerInfo>> allHandler = new();

    public void AddHandler(UserEventType type, Action<object?> func, SceneObject? owner)
    {
        if (owner == null)
        {
            Log.Error("owner must not be null");
            return;
        }
        if (!allHandler.TryGetValue(type, out var list))
        {
            list = new List<HandlerInfo>();
            allHandler[type] = list;
        }
        list.Add(new HandlerInfo { m_owner = owner, m_func = func });
    }

    public void Invoke(UserEventType type, object? arg)
    {
        if (!allHandler.TryGetValue(type, out var list)) return;
        int count = list.Count;
        for (int i = count - 1; i >= 0; i--)
        {
            // A handler can raise this event again, and that inner walk can drop entries: check each step.
            if (i >= list.Count) continue;
            var h = list[i];
            if (!h.m_owner.IsAlive())
            {
                list.RemoveAt(i);
                continue;
            }
            try { h.m_func(arg); }
            catch (Exception e) { Log.Error("event handler failed " + type + " " + e); }
        }
    }

    public void RemoveHandler(UserEventType type, SceneObject? owner)
    {
        if (owner == null || !allHandler.TryGetValue(type, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].m_owner == owner) list.RemoveAt(i);
    }

    public void ResetHandler(UserEventType type) => allHandler.Remove(type);

    /// <summary>Subscriptions held for a type (diagnostics and tests).</summary>
    internal int HandlerCount(UserEventType type) => allHandler.TryGetValue(type, out var l) ? l.Count : 0;
}
