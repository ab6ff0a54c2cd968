using System.Numerics;

namespace Nebrix.Gui;

/// <summary>Button looks: the accent it is drawn in.</summary>
public enum KitButtonStyle { Primary, Accent, Danger, Success, Neutral }

/// <summary>
/// The styled parts that screen templates are built from: panels, title bars with a close button, buttons with
/// their caption at "p/text", list rows, tab bars laid out for the tab component, progress bars, scroll lists and
/// input fields. Parts use the "ui" atlas's sliced sprites when it is there and plain coloured quads otherwise.
/// Text and button hooks let the screen framework put its bindings on every part as it is built.
/// </summary>
public static class UIKit
{
    static SpriteAtlas? s_atlas;
    static bool s_atlasTried;

    /// <summary>Run on every text a part creates (the framework adds its text binding here).</summary>
    public static Action<Text>? TextCreated { get; set; }
    /// <summary>Run on every button a part creates (the framework adds its click binding here).</summary>
    public static Action<Button>? ButtonCreated { get; set; }
    /// <summary>Run on every input field a part creates (the framework adds its input binding here).</summary>
    public static Action<InputField>? InputFieldCreated { get; set; }

    /// <summary>The built-in "ui" atlas, or null when it is not shipped (parts then draw plain quads).</summary>
    public static SpriteAtlas? Atlas
    {
        get
        {
            if (s_atlasTried) return s_atlas;
            s_atlasTried = true;
            if (Resources.Resolve("spriteAtlas/ui", new[] { ".json" }) != null) s_atlas = SpriteAtlas.LoadBuiltIn("ui");
            return s_atlas;
        }
        set { s_atlas = value; s_atlasTried = true; }
    }

    public static Sprite? GetSprite(string name) => Atlas?.GetSprite(name);

    // ---------- plain nodes ----------

    /// <summary>A UI node of a size, centred on its anchor (the parent's centre) at a position.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A UI node filling its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        rt.Stretch();
        return rt;
    }

    /// <summary>An image with a sprite of the atlas (sliced when it has borders), or a plain quad of the colour.</summary>
    public static Image AddImage(RectTransform rt, string? sprite, Color color, bool raycast = true)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        var s = sprite == null ? null : GetSprite(sprite);
        img.Sprite = s;
        if (s != null && s.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Image(string name, Transform parent, Vector2 size, string? sprite, Color color, Vector2 position = default) =>
        AddImage(Node(name, parent, size, position), sprite, color);

    /// <summary>A full-colour picture of the atlas shown untinted (not a raycast target); without the atlas a quad of the fallback colour.</summary>
    public static Image Picture(string name, Transform parent, Vector2 size, string sprite, Color fallback, Vector2 position = default)
    {
        var img = AddImage(Node(name, parent, size, position), sprite, fallback, raycast: false);
        if (img.Sprite != null) img.Color = Color.White;
        return img;
    }

    /// <summary>Smallest share of its size a one-line text shrinks to, and the smallest size at all, that still read.</summary>
    public const float FitFloorShare = 0.6f;
    public const int FitFloorMin = 12;

    /// <summary>
    /// A one-line text (a name, a title) kept inside its box: from its design size a long one shrinks, down to
    /// 60 % of it and never under 12, and what is still too wide is cut with an ellipsis.
    /// </summary>
    public static void FitLine(Text? text, int designSize)
    {
        if (text?.RectTransform == null) return;
        float width = text.RectTransform.Rect.Width;
        int floor = Math.Max(FitFloorMin, (int)MathF.Ceiling(designSize * FitFloorShare));
        text.FontSize = designSize;
        while (text.FontSize > floor && text.GetPreferredWidth() > width) text.FontSize--;
        if (text.GetPreferredWidth() <= width) return;
        // Cut whole letters (a surrogate pair or a combined accent stays together).
        var letters = new System.Globalization.StringInfo(text.Value);
        string whole = text.Value;
        for (int n = letters.LengthInTextElements - 1; n >= 0; n--)
        {
            text.Value = letters.SubstringByTextElements(0, n).TrimEnd() + "\u2026";
            if (text.GetPreferredWidth() <= width) return;
        }
        text.Value = whole;
    }

    /// <summary>A text node of the theme (not a raycast target).</summary>
    public static Text Text(string name, Transform parent, Vector2 size, string text, int fontSize = UITheme.FontBody,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, Vector2 position = default)
    {
        var t = Node(name, parent, size, position).SceneObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? UITheme.Text;
        t.RaycastTarget = false;
        t.Value = text;
        TextCreated?.Invoke(t);
        return t;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text FillText(string name, Transform parent, string text, int fontSize = UITheme.FontBody, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Text(name, parent, Vector2.Zero, text, fontSize, align, color);
        t.RectTransform!.Stretch();
        return t;
    }

    // ---------- parts ----------

    /// <summary>The dark full-canvas dimmer behind a dialog; it takes the presses that miss the dialog.</summary>
    public static Image Dimmer(Transform parent, string name = "dlgbg")
    {
        var img = AddImage(Stretch(name, parent), null, UITheme.Dimmer);
        return img;
    }

    /// <summary>A navy panel with a cyan edge.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Node(name, parent, size, position);
        var img = AddImage(rt, "panel", UITheme.Panel);
        if (img.Sprite == null)
        {
            var o = rt.SceneObject.AddComponent<Outline>();
            o.EffectColor = UITheme.Border;
            o.EffectDistance = new Vector2(2, 2);
        }
        else img.Color = Color.White;
        return img;
    }

    static Color StyleColor(KitButtonStyle style) => style switch
    {
        KitButtonStyle.Accent => UITheme.Amber,
        KitButtonStyle.Danger => UITheme.Danger,
        KitButtonStyle.Success => UITheme.Success,
        KitButtonStyle.Neutral => UITheme.Muted,
        _ => UITheme.Cyan,
    };

    static string StyleSprite(KitButtonStyle style) => style switch
    {
        KitButtonStyle.Accent => "btn_orange",
        KitButtonStyle.Danger => "btn_red",
        KitButtonStyle.Success => "btn_green",
        KitButtonStyle.Neutral => "btn_gray",
        _ => "btn_blue",
    };

    /// <summary>
    /// A button: the root carries the image and the button; its child "p" (filling it) holds the caption "p/text",
    /// so "p" can be scaled or swapped without touching the button.
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, KitButtonStyle style = KitButtonStyle.Primary, Vector2 position = default)
    {
        var rt = Node(name, parent, size, position);
        var img = AddImage(rt, StyleSprite(style), StyleColor(style));
        if (img.Sprite != null) img.Color = Color.White;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var p = Stretch("p", rt);
        var text = FillText("text", p, caption, UITheme.FontButton, TextAnchor.MiddleCenter, style == KitButtonStyle.Accent ? UITheme.TextDark : UITheme.Text);
        if (style != KitButtonStyle.Accent)
        {
            var sh = text.SceneObject.AddComponent<Shadow>();
            sh.EffectColor = new Color(0, 0, 0, 0.45f);
            sh.EffectDistance = new Vector2(0, -2);
        }
        ButtonCreated?.Invoke(button);
        return button;
    }

    /// <summary>A round icon button without caption (close, back, help); the icon is the child "icon".</summary>
    public static Button IconButton(Transform parent, string name, string icon, float size = 72f, Vector2 position = default)
    {
        var rt = Node(name, parent, new Vector2(size, size), position);
        var img = AddImage(rt, "btn_round", UITheme.PanelLight);
        if (img.Sprite != null) img.Color = Color.White;
        var iconImg = AddImage(Node("icon", rt, new Vector2(size * 0.6f, size * 0.6f)), icon, UITheme.Text, raycast: false);
        if (iconImg.Sprite == null) iconImg.Color = UITheme.Cyan;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        ButtonCreated?.Invoke(button);
        return button;
    }

    /// <summary>
    /// A title bar across the top of its parent: the title at "text" and a close button "btnClose" at the right.
    /// Screens find them as "…/title/text" and "…/title/btnClose".
    /// </summary>
    public static RectTransform TitleBar(Transform parent, string title, string name = "title", bool closeButton = true)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, UITheme.TitleBarHeight);
        rt.AnchoredPosition = Vector2.Zero;
        var bg = AddImage(rt, "title_bar", UITheme.PanelLight);
        if (bg.Sprite != null) bg.Color = Color.White;
        var text = FillText("text", rt, title, UITheme.FontTitle, TextAnchor.MiddleCenter, bg.Sprite != null ? UITheme.Text : UITheme.Cyan);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (closeButton)
        {
            var close = IconButton(rt, "btnClose", "icon_close", 64f);
            var crt = close.SceneObject.RectTransform!;
            crt.AnchorMin = crt.AnchorMax = new Vector2(1, 0.5f);
            crt.AnchoredPosition = new Vector2(-48, 0);
        }
        return rt;
    }

    /// <summary>
    /// A dialog: the dimmer "dlgbg" across the canvas, then the panel "area" with its title bar "area/title"
    /// (title "area/title/text", close "area/title/btnClose") and an empty "area/content" below the bar.
    /// </summary>
    public static RectTransform Dialog(Transform parent, string name, string title, Vector2 size, bool dimmer = true)
    {
        var root = Stretch(name, parent);
        if (dimmer) Dimmer(root);
        var area = Panel(root, "area", size).RectTransform!;
        TitleBar(area, title);
        var content = Stretch("content", area);
        content.OffsetMax = new Vector2(-24, -UITheme.TitleBarHeight - 12);
        content.OffsetMin = new Vector2(24, 24);
        return root;
    }

    /// <summary>A list row: background, an "icon" at the left, the "text" beside it and a "value" at the right.</summary>
    public static RectTransform ListRow(Transform parent, string name, string text = "", string value = "", float height = UITheme.RowHeight, float width = 640)
    {
        var rt = Node(name, parent, new Vector2(width, height));
        var bg = AddImage(rt, "panel_row", UITheme.Row);
        if (bg.Sprite != null) bg.Color = Color.White;
        var icon = AddImage(Node("icon", rt, new Vector2(height - 24, height - 24)), null, UITheme.PanelLight, raycast: false);
        var irt = icon.RectTransform!;
        irt.AnchorMin = irt.AnchorMax = new Vector2(0, 0.5f);
        irt.AnchoredPosition = new Vector2(12 + (height - 24) / 2, 0);
        var t = Text("text", rt, Vector2.Zero, text, UITheme.FontBody, TextAnchor.MiddleLeft);
        var trt = t.RectTransform!;
        trt.AnchorMin = new Vector2(0, 0); trt.AnchorMax = new Vector2(1, 1);
        trt.OffsetMin = new Vector2(height, 0); trt.OffsetMax = new Vector2(-200, 0);
        var v = Text("value", rt, Vector2.Zero, value, UITheme.FontBody, TextAnchor.MiddleRight, UITheme.Amber);
        var vrt = v.RectTransform!;
        vrt.AnchorMin = new Vector2(1, 0); vrt.AnchorMax = new Vector2(1, 1); vrt.Pivot = new Vector2(1, 0.5f);
        vrt.SizeDelta = new Vector2(180, 0); vrt.AnchoredPosition = new Vector2(-20, 0);
        return rt;
    }

    /// <summary>
    /// A tab bar as the tab component expects it: "top" holds one button per tab (caption "p/text", highlight
    /// child "selected", shown for the chosen tab) in a row; "content" holds one page per tab ("page0", ...).
    /// </summary>
    public static RectTransform TabBar(Transform parent, string name, IReadOnlyList<string> captions, Vector2 size, float barHeight = 80f)
    {
        var root = Node(name, parent, size);
        var top = new SceneObject("top", root, rect: true).RectTransform!;
        top.AnchorMin = new Vector2(0, 1); top.AnchorMax = new Vector2(1, 1); top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(0, barHeight);
        var row = top.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8; row.ChildControlWidth = true; row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true; row.ChildForceExpandHeight = true;
        var content = Stretch("content", root);
        content.OffsetMax = new Vector2(0, -barHeight - 8);
        for (int i = 0; i < captions.Count; i++)
        {
            var tab = Button(top, "tab" + i, captions[i], new Vector2(160, barHeight), KitButtonStyle.Neutral);
            var trt = tab.SceneObject.RectTransform!;
            var img = tab.TargetGraphic as Image;
            if (img != null) { img.Sprite = GetSprite("tab_off") ?? img.Sprite; if (img.Sprite == null) img.Color = UITheme.PanelLight; }
            var sel = AddImage(Stretch("selected", trt), "tab_on", UITheme.Cyan, raycast: false);
            if (sel.Sprite != null) sel.Color = Color.White; else sel.Color = new Color(UITheme.Cyan.R, UITheme.Cyan.G, UITheme.Cyan.B, 0.35f);
            sel.Transform.SetSiblingIndex(0);
            sel.SceneObject.SetActive(false);
            var page = Stretch("page" + i, content);
            page.SceneObject.SetActive(false);
        }
        return root;
    }

    /// <summary>A progress bar: background, the fill at "fill" driven by a non-interactive slider (value 0..1).</summary>
    public static Slider ProgressBar(Transform parent, string name, Vector2 size, Color? fill = null, Vector2 position = default)
    {
        var rt = Node(name, parent, size, position);
        var bg = AddImage(rt, "progress_bg", UITheme.PanelLight, raycast: false);
        if (bg.Sprite != null) bg.Color = Color.White;
        var area = Stretch("fillArea", rt);
        var f = AddImage(Stretch("fill", area), "progress_fill", fill ?? UITheme.Cyan, raycast: false);
        if (f.Sprite != null && fill == null) f.Color = Color.White;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = f.RectTransform;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        slider.Value = 0;
        return slider;
    }

    /// <summary>A slider the player drags: background, fill and a handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Node(name, parent, size, position);
        var bg = AddImage(rt, "slider_bg", UITheme.PanelLight);
        if (bg.Sprite != null) bg.Color = Color.White;
        var f = AddImage(Stretch("fill", Stretch("fillArea", rt)), "slider_fill", UITheme.Cyan, raycast: false);
        if (f.Sprite != null) f.Color = Color.White;
        var handleArea = Stretch("handleArea", rt);
        var h = AddImage(Node("handle", handleArea, new Vector2(size.Y * 1.6f, size.Y * 1.6f)), "slider_handle", UITheme.Amber);
        if (h.Sprite != null) h.Color = Color.White;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = f.RectTransform;
        slider.HandleRect = h.RectTransform;
        slider.TargetGraphic = h;
        return slider;
    }

    /// <summary>A vertical scroll list: the view (masked) with its "content" laid out top-down and sized to its rows.</summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 size, float spacing = 12f, Vector2 position = default)
    {
        var view = Node(name, parent, size, position);
        AddImage(view, null, new Color(0, 0, 0, 0.15f));
        view.SceneObject.AddComponent<RectMask>();
        var content = new SceneObject("content", view, rect: true).RectTransform!;
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var vlg = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = spacing; vlg.ChildAlignment = TextAnchor.UpperCenter;
        vlg.ChildControlWidth = true; vlg.ChildControlHeight = false;
        vlg.ChildForceExpandWidth = true; vlg.ChildForceExpandHeight = false;
        vlg.Padding = new RectOffset(8, 8, 8, 8);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Viewport = view; scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>An input field: background, the typed "Text" and the "Placeholder" shown while it is empty.</summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder = "", bool multiLine = false, Vector2 position = default)
    {
        var rt = Node(name, parent, size, position);
        var bg = AddImage(rt, "input_bg", UITheme.PanelLight);
        if (bg.Sprite != null) bg.Color = Color.White;
        var align = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        var text = FillText("Text", rt, "", UITheme.FontBody, align);
        text.RectTransform!.OffsetMin = new Vector2(16, 8); text.RectTransform.OffsetMax = new Vector2(-16, -8);
        var ph = FillText("Placeholder", rt, placeholder, UITheme.FontBody, align, UITheme.TextDim);
        ph.RectTransform!.OffsetMin = new Vector2(16, 8); ph.RectTransform.OffsetMax = new Vector2(-16, -8);
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.TargetGraphic = bg;
        field.Lines = multiLine ? global::Nebrix.Engine.InputField.LineType.MultiLineNewline : global::Nebrix.Engine.InputField.LineType.SingleLine;
        if (!multiLine) text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        InputFieldCreated?.Invoke(field);
        return field;
    }

    /// <summary>An on/off switch: background, the check mark "checkmark" shown while on, and a label "text".</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn = true, Vector2 position = default)
    {
        var rt = Node(name, parent, new Vector2(300, 60), position);
        var box = AddImage(Node("box", rt, new Vector2(48, 48)), "checkbox", UITheme.PanelLight);
        if (box.Sprite != null) box.Color = Color.White;
        var brt = box.RectTransform!;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0, 0.5f); brt.AnchoredPosition = new Vector2(24, 0);
        var mark = AddImage(Node("checkmark", brt, new Vector2(36, 36)), "checkmark", UITheme.Cyan, raycast: false);
        var t = Text("text", rt, new Vector2(240, 60), label, UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(30, 0));
        _ = t;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = mark;
        toggle.IsOn = isOn;
        return toggle;
    }
}
