/*
 * Checks the components that tie game code to the engine's UI parts: TextHelper, ButtonHelper and
 * InputFieldHelper. Each test builds its parts under the canvas's "ui" node, drives them through
 * the helper or a simulated click, then reads the engine part back to see what arrived. The button
 * tests share one timeline: a click runs the callback, then takes a named lock, which a timer
 * frees as frames run. Error paths are checked by the node path written to the log.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Screens;

public class BindingsTests : UIFixture
{
    Transform Layer => App.m_trCanvas.Find("ui")!;

    /// <summary>
    /// The text setter writes the value and then resizes each linked rect along one axis: height
    /// when m_isV is true, width otherwise, always the preferred size plus m_add. The other axis
    /// keeps its value, so tall stays 300 wide and wide stays 60 high.
    /// </summary>
    [Fact]
    public void Writing_a_text_sizes_its_linked_rects_and_skips_empty_entries()
    {
        var text = UIKit.Text("t", Layer, new Vector2(200, 40), "");
        var helper = text.GetComponent<TextHelper>()!;
        var tall = UIKit.Node("tall", Layer, new Vector2(300, 50));
        var wide = UIKit.Node("wide", Layer, new Vector2(70, 60));
        helper.m_controlRects = new[]
        {
            new TextControlRectSize { m_isV = true, m_rect = tall, m_add = 20 },
            new TextControlRectSize { m_isV = false, m_rect = null, m_add = 99 },
            new TextControlRectSize { m_isV = false, m_rect = wide, m_add = 10 },
        };
        helper.text = "a line long enough to wrap at two hundred units";
        Assert.Equal("a line long enough to wrap at two hundred units", text.Value);
        Assert.Equal(helper.text, text.Value);
        // More than one and a half font sizes means the text really wrapped at 200 units; a single
        // line would make the height check below prove little.
        Assert.True(helper.CalcPreferHeight() > text.FontSize * 1.5f);
        Assert.Equal(new Vector2(300, helper.CalcPreferHeight() + 20), tall.Size);
        Assert.Equal(new Vector2(helper.CalcPreferWidth() + 10, 60), wide.Size);
        Assert.Equal(text.GetPreferredWidth(), helper.CalcPreferWidth());
    }

    /// <summary>
    /// setText only writes the value; setControlRectSize does the resizing as a separate step. A
    /// caller using setText must make that second call, or the links keep their old size, here 70.
    /// </summary>
    [Fact]
    public void Writing_alone_leaves_the_links_until_they_are_resized()
    {
        var text = UIKit.Text("t", Layer, new Vector2(200, 40), "");
        var helper = text.GetComponent<TextHelper>()!;
        var wide = UIKit.Node("wide", Layer, new Vector2(70, 60));
        helper.m_controlRects = new[] { new TextControlRectSize { m_isV = false, m_rect = wide, m_add = 10 } };
        helper.setText("a longer line");
        Assert.Equal("a longer line", text.Value);
        Assert.Equal(new Vector2(70, 60), wide.Size);
        helper.setControlRectSize();
        Assert.Equal(new Vector2(helper.CalcPreferWidth() + 10, 60), wide.Size);
    }

    /// <summary>
    /// With no Text on the node nothing throws: reading gives an empty string and both preferred
    /// sizes count as 0. The link's height becomes 0 + 20 = 20, and its width stays 50.
    /// </summary>
    [Fact]
    public void A_binding_without_a_text_logs_its_path_reads_empty_and_sizes_links_to_their_extra()
    {
        var node = UIKit.Node("plain", Layer, new Vector2(100, 100));
        var helper = node.SceneObject.AddComponent<TextHelper>();
        var link = UIKit.Node("link", Layer, new Vector2(50, 50));
        helper.m_controlRects = new[] { new TextControlRectSize { m_isV = true, m_rect = link, m_add = 20 } };
        using var log = Log.Capture();
        Assert.Equal("", helper.text);
        helper.text = "x";
        Assert.True(log.Contains(LogLevel.Error, "getText always/Canvas/ui/plain"));
        Assert.True(log.Contains(LogLevel.Error, "setText always/Canvas/ui/plain"));
        // This message comes from the resize inside the setter, as the test itself never asks for
        // the height.
        Assert.True(log.Contains(LogLevel.Error, "CalcPreferHeight always/Canvas/ui/plain"));
        Assert.Equal(new Vector2(50, 20), link.Size);
        Assert.Equal(0, helper.CalcPreferWidth());
        Assert.True(log.Contains(LogLevel.Error, "CalcPreferWidth always/Canvas/ui/plain"));
    }

    [Fact]
    public void Every_kit_part_built_for_a_screen_carries_its_bindings()
    {
        UIBindings.Install();
        var b = UIKit.Button(Layer, "btnOk", "OK", new Vector2(200, 80));
        var f = UIKit.InputField(Layer, "name", new Vector2(300, 60), "nickname");
        Assert.NotNull(b.GetComponent<ButtonHelper>());
        Assert.NotNull(b.Transform.Find("p/text")!.SceneObject.GetComponent<TextHelper>());
        Assert.NotNull(f.GetComponent<InputFieldHelper>());
        Assert.NotNull(f.Placeholder!.GetComponent<TextHelper>());
        Helper.SetButtonText(b.Transform, "Go");
        Assert.Equal("Go", b.Transform.Find("p/text")!.SceneObject.GetComponent<Text>()!.Value);
        using var log = Log.Capture();
        // The layer has no button label to find, so the call must log the node's path instead of
        // throwing.
        Helper.SetButtonText(Layer, "x");
        Assert.True(log.Contains(LogLevel.Error, "SetButtonText0 always/Canvas/ui"));
    }

    /// <summary>
    /// The name matters beyond the label: the lock taken by a click is "btn_" plus this name, so
    /// btnA locks as btn_btnA.
    /// </summary>
    Button MakeButton(string name, Vector2 at, float blockTime = 0.5f)
    {
        var b = UIKit.Button(Layer, name, name, new Vector2(160, 80), position: at);
        b.GetComponent<ButtonHelper>()!.m_blockTime = blockTime;
        return b;
    }

    [Fact]
    public void A_click_locks_all_ui_input_for_half_a_second_after_its_callback_ran()
    {
        var a = MakeButton("btnA", new Vector2(-200, 0));
        var other = MakeButton("btnB", new Vector2(200, 0));
        int aClicks = 0, otherClicks = 0;
        // Starts as true so that the false expected later can only come from the callback having
        // run and found no lock.
        bool lockedInCallback = true;
        a.GetComponent<ButtonHelper>()!.SetListener(() => { aClicks++; lockedInCallback = Helper.IsUILocked("btn_btnA"); });
        other.GetComponent<ButtonHelper>()!.SetListener(() => otherClicks++);
        Host.Frame();

        Host.Click(ScreenPoint(a.Transform));
        Assert.Equal(1, aClicks);
        Assert.False(lockedInCallback);
        Assert.True(Helper.IsUILocked("btn_btnA"));
        // The lock works by switching off the canvas's raycaster, which is why it stops btnB as
        // well as the button clicked.
        Assert.False(App.m_trCanvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled);
        Host.Click(ScreenPoint(other.Transform));
        Host.Click(ScreenPoint(a.Transform));
        Host.Run(0.3f);
        Host.Click(ScreenPoint(other.Transform));
        Assert.Equal((1, 0), (aClicks, otherClicks));

        // With the 0.3 s above this makes 0.5 s, the whole block time, so input is open again.
        Host.Run(0.2f);
        Assert.True(App.m_trCanvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled);
        Host.Click(ScreenPoint(other.Transform));
        Assert.Equal(1, otherClicks);
    }

    /// <summary>
    /// The second click follows at once and still counts, as a block time of 0 takes no lock. Two
    /// entries, both "second", show that SetListener replaces; adding would have given four.
    /// </summary>
    [Fact]
    public void No_block_time_takes_no_lock_and_a_second_binding_replaces_the_first()
    {
        var b = MakeButton("btnFree", Vector2.Zero, blockTime: 0);
        var calls = new List<string>();
        var helper = b.GetComponent<ButtonHelper>()!;
        helper.SetListener(() => calls.Add("first"));
        helper.SetListener(() => calls.Add("second"));
        Host.Frame();
        Host.Click(ScreenPoint(b.Transform));
        Assert.False(Helper.IsUILocked("btn_btnFree"));
        Host.Click(ScreenPoint(b.Transform));
        Assert.Equal(new[] { "second", "second" }, calls);
    }

    /// <summary>
    /// Locks are not counted. The first click's block ends at 0.5 s and the twin's, begun at 0.3 s,
    /// would end near 0.8 s; at 0.55 s the shared name is already free.
    /// </summary>
    [Fact]
    public void Locks_are_names_so_two_blocks_of_one_name_end_with_the_first_timer()
    {
        var b = MakeButton("btnSame", Vector2.Zero);
        var twin = MakeButton("btnSame", new Vector2(0, 300));
        b.GetComponent<ButtonHelper>()!.SetListener(() => { });
        twin.GetComponent<ButtonHelper>()!.SetListener(() => { });
        Host.Frame();
        Host.Click(ScreenPoint(b.Transform));
        Host.Run(0.3f);
        // The twin's click from code while the first block holds.
        twin.OnClick.Invoke();
        Host.Run(0.25f);
        Assert.False(Helper.IsUILocked("btn_btnSame"));
        Assert.True(App.m_trCanvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled);
    }

    /// <summary>
    /// The callback destroys its own button, so freeing the lock must not depend on that button; a
    /// lock left behind would keep the whole canvas deaf.
    /// </summary>
    [Fact]
    public void The_click_lock_is_freed_even_when_the_screen_went_meanwhile()
    {
        var b = MakeButton("btnGone", Vector2.Zero);
        b.GetComponent<ButtonHelper>()!.SetListener(() => SceneObject.Destroy(b.SceneObject));
        Host.Frame();
        Host.Click(ScreenPoint(b.Transform));
        Assert.True(b.IsDestroyed);
        Host.Run(0.6f);
        Assert.False(Helper.IsUILocked("btn_btnGone"));
    }

    /// <summary>
    /// Trimming takes tabs and line breaks as well as spaces, from the ends only, and an empty
    /// input stays empty.
    /// </summary>
    [Theory]
    [InlineData("  ann  ", true, "ann")]
    [InlineData("  ann  ", false, "  ann  ")]
    [InlineData("\tbob\n", true, "bob")]
    [InlineData("", true, "")]
    public void The_final_text_of_an_input_is_trimmed_unless_told(string typed, bool trim, string expected)
    {
        UIBindings.Install();
        var helper = UIKit.InputField(Layer, "name", new Vector2(300, 60)).GetComponent<InputFieldHelper>()!;
        helper.SetIsTrim(trim).SetText(typed);
        Assert.Equal(expected, helper.GetFinalText());
    }

    [Fact]
    public void An_input_writes_its_placeholder_through_its_binding_and_reports_each_change_to_one_listener()
    {
        UIBindings.Install();
        var field = UIKit.InputField(Layer, "name", new Vector2(300, 60));
        var helper = field.GetComponent<InputFieldHelper>()!;
        var link = UIKit.Node("link", Layer, new Vector2(10, 10));
        field.Placeholder!.GetComponent<TextHelper>()!.m_controlRects = new[] { new TextControlRectSize { m_isV = false, m_rect = link, m_add = 4 } };
        Assert.Same(helper, helper.SetDefaultText("your name"));
        Assert.Equal("your name", ((Text)field.Placeholder!).Value);
        // The link follows the placeholder's width plus 4 only if the text went through the
        // TextHelper; writing to the Text directly would leave it at 10.
        Assert.Equal(((Text)field.Placeholder).GetPreferredWidth() + 4, link.Size.X, 3);

        var seen = new List<string>();
        // This listener must be gone after the next line, or "old ab" would turn up in the list.
        // Both SetText and a direct write to the field have to report.
        helper.SetListener_onChange(s => seen.Add("old " + s));
        helper.SetListener_onChange(seen.Add);
        helper.SetText("ab");
        field.Text = "abc";
        Assert.Equal(new[] { "ab", "abc" }, seen);
    }
}
