namespace Nebrix.Network;

/// <summary>
/// Base of the data holders: the latest server copy of one record (or list), kept as received, and the
/// data-change event raised on every update. <see cref="Get"/> never returns null.
/// </summary>
public abstract class DataHolder<TSelf, T> : Singleton<TSelf>
    where TSelf : class, new()
    where T : class, new()
{
    protected T? m_data;
    public UserEventType m_dataType;

    protected DataHolder(UserEventType type) => m_dataType = type;

    /// <summary>The held value; an empty one is made and kept when nothing has arrived yet.</summary>
    public T Get() => m_data ??= new T();

    /// <summary>Keeps <paramref name="value"/> (null keeps the held one), then raises the event either way.</summary>
    public void Update(T? value)
    {
        if (value != null) m_data = value;
        afterUpdate();
        UserEventManager.Instance.Invoke(m_dataType, null);
    }

    /// <summary>Keeps <paramref name="value"/> without raising the event.</summary>
    public void Set(T? value) => m_data = value;

    /// <summary>Extra step of a holder between the replacement and the event.</summary>
    protected virtual void afterUpdate() { }
}
