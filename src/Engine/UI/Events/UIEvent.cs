namespace Nebrix.Engine;

/// <summary>
/// A list of callbacks without arguments (a button's click). Listeners run in the order they were added; one that
/// throws is logged and the rest still run. A clone drops listeners whose target was inside the cloned tree.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action?> _listeners = new();

    public int ListenerCount { get { int n = 0; foreach (var l in _listeners) if (l != null) n++; return n; } }

    public void AddListener(Action? listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action? listener) { if (listener != null) _listeners.Remove(listener); }
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            if (l == null) continue;
            try { l(); }
            catch (Exception e) { Log.Error("ui listener failed: " + e); }
        }
    }
}

/// <summary>A list of callbacks taking one value (a slider's value, an input field's text).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>?> _listeners = new();

    public int ListenerCount { get { int n = 0; foreach (var l in _listeners) if (l != null) n++; return n; } }

    public void AddListener(Action<T>? listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action<T>? listener) { if (listener != null) _listeners.Remove(listener); }
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            if (l == null) continue;
            try { l(value); }
            catch (Exception e) { Log.Error("ui listener failed: " + e); }
        }
    }
}
