using System.Numerics;

namespace Nebrix.Core;

/// <summary>
/// Labels drawn straight on the screen, over everything, rebuilt every frame: the components that want one
/// register while enabled and draw in the pass.
/// </summary>
public static class DebugGUI
{
    /// <summary>A component that draws labels in the pass.</summary>
    public interface IDrawer
    {
        void OnGUI();
    }

    public const string PassName = "debug labels";
    /// <summary>After the canvas (100): labels sit on top.</summary>
    public const int PassOrder = 1000;
    public const int FontSize = 24;

    static readonly List<IDrawer> s_drawers = new();
    static DrawList? s_list;
    static bool s_passAdded;

    public static void Register(IDrawer d)
    {
        addPass();
        if (!s_drawers.Contains(d)) s_drawers.Add(d);
    }

    public static void Unregister(IDrawer d) => s_drawers.Remove(d);

    /// <summary>
    /// Draws a text in a screen rectangle given from the top-left corner (x right, y down), the text
    /// starting at its top-left and wrapping at its width. Only inside the pass.
    /// </summary>
    public static void Label(Rect topLeftRect, string text)
    {
        if (s_list == null)
        {
            Log.Warning("DebugGUI.Label outside the label pass");
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        var rect = new Rect(topLeftRect.X, Screen.Height - topLeftRect.Y - topLeftRect.Height, topLeftRect.Width, topLeftRect.Height);
        var font = FontLibrary.Default;
        var settings = new TextSettings
        {
            Font = font, FontSize = FontSize, Alignment = TextAnchor.UpperLeft, Wrap = true, Truncate = true,
            LineSpacing = 1, Color = Color.White, Extents = new Vector2(rect.Width, rect.Height),
        };
        var layout = TextLayout.Layout(text, settings, rect);
        // The window host draws only glyphs the font has been told of.
        font.Preload(text);
        var data = new TextDrawData(font, layout.Glyphs.Count);
        foreach (var g in layout.Glyphs)
            data.Add(new TextGlyph { Codepoint = g.Codepoint, Face = g.Face, Position = g.Baseline, Size = g.Size, Color = g.Color });
        if (data.Count > 0) s_list.Add(new DrawCommand { Kind = DrawKind.Text, Payload = data, Color = Color.White, Size = 1 });
    }

    static void addPass()
    {
        if (s_passAdded) return;
        s_passAdded = true;
        RenderPipeline.Shared.AddPass(PassOrder, PassName, draw);
    }

    static void draw(World world, DrawList list)
    {
        if (s_drawers.Count == 0) return;
        s_list = list;
        try
        {
            foreach (var d in s_drawers.ToArray())
            {
                if (d is Component c && (!c.IsAlive() || c.SceneObject.World != world)) continue;
                try { d.OnGUI(); }
                catch (Exception e) { Log.Error("label drawer failed: " + e.Message); }
            }
        }
        finally { s_list = null; }
    }
}
