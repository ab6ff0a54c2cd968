/// <summary>
/// The animation component of a screen, widget or node: plays named states on the object's state machine
/// (else its legacy clip player) and turns the clips' events into named callbacks. An event's text is
/// comma-separated "key:value" pairs, lower-cased; the key "moveout" marks the moment a show or hide
/// animation has done its work. Callbacks stay registered after they fire.
/// </summary>
public class ScreenAnimator : Behaviour
{
    public const string s_key_moveout = "moveout";

    public readonly Dictionary<string, Action<string>> m_funcDic = new(StringComparer.Ordinal);

    /// <summary>The animation component of an object: the one it carries, or one added when the object has a player to drive.</summary>
    public static ScreenAnimator? Of(SceneObject? obj)
    {
        if (!obj.IsAlive()) return null;
        var a = obj!.GetComponent<ScreenAnimator>();
        if (a != null) return a;
        if (obj.GetComponent<Animator>() == null && obj.GetComponent<LegacyAnimation>() == null) return null;
        return obj.AddComponent<ScreenAnimator>();
    }

    /// <summary>Whether the state machine (else the legacy player) has a state or clip of that name.</summary>
    public bool HasClip(string name)
    {
        var animator = GetComponent<Animator>();
        if (animator != null) return animator.HasState(-1, name);
        var legacy = GetComponent<LegacyAnimation>();
        return legacy != null && legacy.GetClip(name) != null;
    }

    /// <summary>Plays a state (layer -1: the layer that holds it; normalized time 0: from its start), else the legacy clip.</summary>
    public void Play(string name, int layer = -1, float normalizedTime = 0)
    {
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Play(name, layer, normalizedTime);
            return;
        }
        var legacy = GetComponent<LegacyAnimation>();
        if (legacy != null) legacy.Play(name);
        else Log.Error("no animation to play " + name + " on " + SceneObject.GetPath());
    }

    public void Stop()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        else GetComponent<LegacyAnimation>()?.Stop();
    }

    /// <summary>Registers the callback of an event key (lower-cased); an existing one is kept unless isOverride.</summary>
    public void SetCallback(string eventKey, Action<string> func, bool isOverride)
    {
        string key = (eventKey ?? "").ToLowerInvariant();
        if (isOverride || !m_funcDic.ContainsKey(key))
        {
            m_funcDic[key] = func;
            return;
        }
        Log.Error(string.Format("eventKey: {0} is exist, repeat set!", key));
    }

    /// <summary>Receiver of the clips' events.</summary>
    public void OnEvent(string arg)
    {
        foreach (string part in (arg ?? "").ToLowerInvariant().Split(','))
        {
            var kv = part.Split(':');
            if (kv.Length != 2 || !m_funcDic.TryGetValue(kv[0], out var cb)) continue;
            try { cb(kv[1]); }
            catch (Exception e) { Log.Error("animation event " + kv[0] + " on " + SceneObject.GetPath() + ": " + e); }
        }
    }
}
