using System.Globalization;

namespace Nebrix.Gui;

/// <summary>
/// A countdown over everything shown: each number plays the animation "one" with a tick, and the next number
/// comes at the animation's "moveout" event. All UI input is locked ("countdown") until the last number ends.
/// </summary>
public partial class WidgetCountdown : Behaviour
{
    public const string s_lockKey = "countdown";
    public const string s_anim = "one";
    /// <summary>Seconds a number shows on a widget without its animation.</summary>
    public const float s_stepTime = 1f;

    /// <summary>The number shown.</summary>
    public int m_countDown;
    /// <summary>Run after the last number; may be none.</summary>
    public Action? m_cb;

    AnimatorHelper? m_anim;
    TextHelper? m_text;
    bool m_running;

    /// <summary>The launcher the shooter's level flow calls.</summary>
    public static void s_show(int count, Action cb) => Tools.Widget.ShowWidgetCountdown(count, cb);

    void find()
    {
        m_anim ??= Transform.FindComponent<AnimatorHelper>("p");
        m_text ??= Transform.FindComponent<TextHelper>("p/text");
    }

    /// <summary>Counts countdown down to 1, then runs cb.</summary>
    public void Begin(int countdown, Action? cb)
    {
        if (countdown < 1)
        {
            // Nothing to count: no lock is taken and the widget goes at once.
            Log.Error(countdown.ToString(CultureInfo.InvariantCulture));
            SceneObject.Destroy(SceneObject);
            return;
        }
        find();
        m_countDown = countdown;
        m_cb = cb;
        m_running = true;
        Helper.Disable_ui_event(s_lockKey);
        showStep();
    }

    void showStep()
    {
        if (m_text != null) m_text.text = m_countDown.ToString(CultureInfo.InvariantCulture);
        if (m_anim != null && m_anim.HasClip(s_anim))
        {
            m_anim.SetCallback(AnimatorHelper.s_key_moveout, _ => onMoveout(), true);
            m_anim.Play(s_anim, -1, 0);
        }
        else
        {
            // A bare widget (no template) still counts, one number a second, so the lock always ends.
            Invoke(onMoveout, s_stepTime);
        }
        AudioManager.Instance?.PlaySound(AudioName.game_timeout1, 100);
    }

    void onMoveout()
    {
        if (!m_running) return;
        m_countDown--;
        if (m_countDown > 0)
        {
            showStep();
            return;
        }
        m_running = false;
        try { m_cb?.Invoke(); }
        catch (Exception e) { Log.Error("countdown callback " + e); }
        Helper.Enable_ui_event(s_lockKey);
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Taken away mid-count (a scene change): the input lock must not outlive it.
        if (!m_running) return;
        m_running = false;
        Helper.Enable_ui_event(s_lockKey);
    }
}
