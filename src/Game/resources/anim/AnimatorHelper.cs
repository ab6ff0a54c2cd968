namespace Nebrix.Content;

/// <summary>
/// Plays named states on its object's animation player (the state machine, else the legacy clip player),
/// remembers the last one so that a re-enabled object resumes it, and turns animation events into named
/// callbacks. An event's text is comma-separated "key:value" pairs; the key "moveout" marks the moment a
/// transition animation has done its work.
/// </summary>
public class AnimatorHelper : Behaviour
{
    public readonly Dictionary<string, Action<string>> m_funcDic = new(StringComparer.Ordinal);
    public Animator? m_animator;
    public LegacyAnimation? m_animation;
    public bool m_needSave = true;
    public string m_savedAnim = "";

    public static string s_key_moveout = "moveout";

    protected override void Awake() => init();

    /// <summary>Looks up both players on the object.</summary>
    public void init()
    {
        m_animation = GetComponent<LegacyAnimation>();
        m_animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(m_savedAnim)) Play(m_savedAnim, -1, 0);
    }

    /// <summary>Plays a state (layer -1: the layer that holds it; time from 0 to 1), or the legacy clip of that name.</summary>
    public void Play(string name, int layer, float normalizedTime)
    {
        init();
        if (m_animator != null)
        {
            m_animator.Enabled = true;
            m_animator.Play(name, layer, normalizedTime);
        }
        else
        {
            m_animation?.Play(name);
        }
        if (m_needSave) m_savedAnim = name ?? "";
    }

    public void Stop()
    {
        m_savedAnim = "";
        if (m_animator != null) m_animator.Enabled = false;
        else m_animation?.Stop();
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

    /// <summary>Whether layer 0 of the state machine (else the legacy player) has a state or clip of that name.</summary>
    public bool HasClip(string clipname)
    {
        if (m_animator != null) return m_animator.HasState(0, clipname);
        return m_animation != null && m_animation.GetClip(clipname) != null;
    }

    public Animator? GetAnimator() => m_animator ??= GetComponent<Animator>();

    /// <summary>Receiver of the clips' events: every "key:value" pair, lower-cased, goes to the key's callback.</summary>
    public void OnEvent(string arg)
    {
        string text = (arg ?? "").ToLowerInvariant();
        foreach (string part in text.Split(','))
        {
            var kv = part.Split(':');
            if (kv.Length != 2) continue;
            string key = kv[0], value = kv[1];
            if (m_funcDic.TryGetValue(key, out var cb))
            {
                try { cb?.Invoke(value); }
                catch (Exception e) { Log.Error("animation event " + key + " on " + EngineExt.GetPath(SceneObject) + ": " + e); }
            }
            // A finished transition is not replayed when the object comes back.
            if (key == s_key_moveout) m_savedAnim = "";
        }
    }
}
