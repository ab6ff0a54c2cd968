/*
 * Checks the debugging aids: the profiler's texts, logged assertions, the call stack, the
 * monitor's dumps and the two frame-rate displays. Components are placed in a headless scene and
 * driven by frames of a chosen length, so the frame rates shown can be worked out exactly. The
 * profiler, the default font and the game settings are static; the constructor sets them for each
 * test, and Dispose resets the profiler and the settings.
 */
using System.Text.RegularExpressions;
using Nebrix.Engine;

namespace Game.Tests.Debug;

public sealed class DiagnosticsTests : IDisposable
{
    const float Dt = 1f / 64;   // exact in binary, so sample times add up exactly
    readonly HeadlessHost _host = new();

    public DiagnosticsTests()
    {
        Singleton<ProfileManager>.ResetForTests();
        FontLibrary.Default = Font.CreateFixed("fixed", 0.5f);
        // Not a release build by default, so the frame-rate widget is visible unless a test
        // changes the flag before creating it.
        GameSetting.Instance = new GameSetting { m_release = false };
    }

    public void Dispose()
    {
        Singleton<ProfileManager>.ResetForTests();
        GameSetting.Reset();
    }

    // ---------- profiler ----------

    [Fact]
    public void The_profiler_answers_its_fixed_texts_until_a_topic_has_ended_and_then_lists_its_sub_measures()
    {
        // Before the first Begin there is no info, End returns 0 and sub-measures are ignored:
        // "early" must not turn up in the final text.
        var p = ProfileManager.Instance;
        const ProfileManager.Key k = ProfileManager.Key.loadPrefab;
        Assert.Equal("no info about loadPrefab", p.GetInfo(k));
        Assert.Equal(0, p.End(k));
        p.BeginOne(k, "early");
        p.EndOne(k, "early");

        p.Begin(k);
        Assert.True(p.IsBegin(k));
        Assert.Equal("call End() first", p.GetInfo(k));
        // Ending a measure that was not begun must add no row, which the anchored pattern below
        // would catch.
        p.EndOne(k, "never begun");
        for (int i = 0; i < 2; i++)
        {
            p.BeginOne(k, "s_createFromAssetBundle");
            p.EndOne(k, "s_createFromAssetBundle");
        }
        // The loop above gives count 2. The pair after this End is not counted, so a count of 3
        // would mean that a closed topic still collects.
        long total = p.End(k);
        Assert.False(p.IsBegin(k));
        // After the end nothing more is counted.
        p.BeginOne(k, "s_createFromAssetBundle");
        p.EndOne(k, "s_createFromAssetBundle");

        // The line end differs between platforms and is escaped for the pattern. The topic's time
        // must equal what End returned, while a sub-measure's time may be any number.
        var nl = Regex.Escape(Environment.NewLine);
        Assert.Matches("^loadPrefab, time:" + total + nl + "s_createFromAssetBundle, count:2, time\\d+" + nl + "$", p.GetInfo(k));

        // A new begin drops the old measures.
        p.Begin(k);
        p.End(k);
        Assert.Matches("^loadPrefab, time:\\d+" + nl + "$", p.GetInfo(k));
    }

    // ---------- assertions and call stack ----------

    [Fact]
    public void Failed_assertions_only_log_and_the_call_stack_names_this_frame()
    {
        using var log = Log.Capture();
        DebugManager.Assert(true);
        DebugManager.Assert(true, "fine");
        Assert.Empty(log.Lines);
        DebugManager.Assert(false);
        DebugManager.Assert(false, "no renderer");
        // The whole log is compared, so the two true assertions must have added nothing. Without a
        // message the colon is left out too.
        Assert.Equal(new[] { (LogLevel.Error, "_____assert"), (LogLevel.Error, "_____assert: no renderer") }, log.Lines);

        string stack = DebugManager.GetCallStack();
        Assert.StartsWith("\r\n FileName=", stack);
        // The text is matched up to the line number, so moving code in this source does not break
        // the test.
        Assert.Contains(" fullname=Game.Tests.Debug.DiagnosticsTests function=" + nameof(Failed_assertions_only_log_and_the_call_stack_names_this_frame) + " FileLineNumber=", stack);
    }

    // ---------- monitor ----------

    [Fact]
    public void The_monitor_registers_the_bullet_dump_once_and_keeps_a_list_it_was_given()
    {
        var m = new SceneObject("monitor").AddComponent<GameMonitor>();
        var given = new SceneObject("monitor 2").AddComponent<GameMonitor>();
        // The list is filled before the first frame, when the monitor would otherwise register its
        // own entry. The second frame would reveal an entry registered twice.
        given.m_allCfg.Add(new MonitorCfg { m_type = MonitorType.BulletLogic, m_actDump = () => "42 bullets" });
        _host.Frame(2);
        var cfg = Assert.Single(m.GetAllCfg());
        Assert.Equal((MonitorType.BulletLogic, ""), (cfg.m_type, cfg.m_lastDump));
        Assert.Equal("BulletLogic: ", m.DumpAll());
        Assert.Equal("BulletLogic: 42 bullets", given.DumpAll());
        // DumpAll also stores each text in its entry's m_lastDump, so this must be read after the
        // dump.
        Assert.Equal("42 bullets", Assert.Single(given.GetAllCfg()).m_lastDump);
    }

    // ---------- frame-rate displays ----------

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_frame_rate_widget_is_hidden_in_release_builds_from_its_first_frame(bool release, bool shown)
    {
        // The flag must be set before the template is instantiated, because the widget's
        // visibility is already checked before any frame has run.
        GameSetting.Instance!.m_release = release;
        var w = Templates.Instantiate(WidgetFPS.TemplatePath, new SceneObject("canvas", null, rect: true).Transform)!;
        Assert.Equal(shown, w.ActiveSelf);
        _host.Frame();
        Assert.Equal(shown, w.ActiveSelf);
    }

    [Fact]
    public void The_frame_rate_widget_shows_nothing_at_first_and_then_a_value_every_half_second()
    {
        var w = Templates.Instantiate(WidgetFPS.TemplatePath, new SceneObject("canvas", null, rect: true).Transform)!;
        var text = w.Transform.Find("p/text")!.SceneObject.GetComponent<Text>()!;
        Assert.Same(text, w.GetComponent<WidgetFPS>()!.m_text);
        // The first frame only sets the starting point. The next 31 frames make 31/64 s, still
        // short of a sample; one more reaches 0.5 s, and 32 frames / 0.5 s gives 64.
        _host.Frame(1, Dt);
        Assert.Equal("", text.Value);
        _host.Frame(31, Dt);
        Assert.Equal("", text.Value);
        _host.Frame(1, Dt);
        Assert.Equal("64", text.Value);
        // Slower frames show on the next sample only.
        _host.Frame(3, 0.125f);
        Assert.Equal("64", text.Value);
        _host.Frame(1, 0.125f);
        Assert.Equal("8", text.Value);
    }

    [Fact]
    public void The_frame_rate_label_is_drawn_over_the_screen_from_its_middle_at_the_top_while_enabled()
    {
        var renderer = new RecordingRenderer();
        _host.Renderer = renderer;
        var info = new SceneObject("real info").AddComponent<RealInfo>();
        _host.Frame(10, Dt);

        Assert.Equal("Real FPS: 64 Ave FPS: 64", info.m_desc);
        Assert.Equal(10, info.m_frameCnt);
        // The drawn text holds no spaces, unlike m_desc, so the label is searched for as
        // "RealFPS".
        var label = Assert.Single(renderer.Last.Commands, c => c.Kind == DrawKind.Text && c.Payload is TextDrawData d && d.ToString().StartsWith("RealFPS", StringComparison.Ordinal));
        var glyphs = ((TextDrawData)label.Payload!).Glyphs;
        Assert.Equal("RealFPS:64AveFPS:64", label.Payload!.ToString());
        Assert.Equal(Screen.Width / 2, glyphs[0].Position.X);
        // Y grows upwards here: the first glyph must lie within half a font size of the line one
        // font size below the top edge.
        Assert.InRange(glyphs[0].Position.Y, Screen.Height - DebugGUI.FontSize * 1.5f, Screen.Height - DebugGUI.FontSize * 0.5f);
        // Being the last command of the frame is what puts the label over everything else.
        Assert.Same(renderer.Last.Commands[^1].Payload, label.Payload);

        info.Enabled = false;
        _host.Frame(1, Dt);
        Assert.DoesNotContain(renderer.Last.Commands, c => c.Kind == DrawKind.Text && c.Payload!.ToString()!.StartsWith("RealFPS", StringComparison.Ordinal));
    }
}
