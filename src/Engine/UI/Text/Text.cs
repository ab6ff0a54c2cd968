using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// A text on the canvas: font, size, colour, alignment, wrapping, overflow, line spacing and rich text. Its
/// preferred width is its unwrapped width, its preferred height the height wrapped to its rect's width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string _text = "";
    Font? _font;
    int _fontSize = 24;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    float _lineSpacing = 1f;
    bool _richText = true;
    TextLayoutResult? _layout;
    // measuring cache
    string? _mText; int _mStamp = -1; float _mWidth; float _mHeightFor = float.NaN; float _mHeight;
    int _stamp;

    /// <summary>Resolves inline sprite names ("name" or "atlas|name") for every text; the game sets it.</summary>
    public static Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>Atlas searched first for this text's inline sprites.</summary>
    public SpriteAtlas? SpriteAtlas { get; set; }

    public string Value
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; Changed(); }
    }


    public Font Font { get => _font ?? FontLibrary.Default; set { if (_font == value) return; _font = value; Changed(); } }
    public int FontSize { get => _fontSize; set { value = Math.Max(0, value); if (_fontSize == value) return; _fontSize = value; Changed(); } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _hOverflow; set { if (_hOverflow == value) return; _hOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => _vOverflow; set { if (_vOverflow == value) return; _vOverflow = value; Changed(); } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }
    public bool SupportRichText { get => _richText; set { if (_richText == value) return; _richText = value; Changed(); } }

    void Changed() { _stamp++; SetVerticesDirty(); }

    TextSettings Settings(Vector2 extents) => new()
    {
        Font = Font, FontSize = _fontSize, Alignment = _alignment, Wrap = _hOverflow == HorizontalWrapMode.Wrap,
        Truncate = _vOverflow == VerticalWrapMode.Truncate, LineSpacing = _lineSpacing, RichText = _richText,
        Color = Color, Extents = extents,
    };

    Sprite? ResolveSprite(string name)
    {
        if (SpriteAtlas != null && SpriteAtlas.GetSprite(name) is { } s) return s;
        return SpriteResolver?.Invoke(name);
    }

    void EnsureMeasureCache()
    {
        if (_mStamp == _stamp && ReferenceEquals(_mText, _text)) return;
        _mStamp = _stamp; _mText = _text;
        _mWidth = float.NaN; _mHeightFor = float.NaN;
    }

    /// <summary>Width of the text on one unbounded line (explicit line breaks kept).</summary>
    public float GetPreferredWidth()
    {
        EnsureMeasureCache();
        if (float.IsNaN(_mWidth))
        {
            var s = Settings(Vector2.Zero);
            s.Wrap = false; s.Truncate = false;
            _mWidth = TextLayout.Layout(_text, s, default, ResolveSprite).Width;
        }
        return _mWidth;
    }

    /// <summary>Height of the text wrapped to a width (0: unwrapped).</summary>
    public float GetPreferredHeight(float width)
    {
        EnsureMeasureCache();
        if (_mHeightFor != width || float.IsNaN(_mHeightFor))
        {
            var s = Settings(new Vector2(width, 0));
            s.Truncate = false;
            _mHeight = TextLayout.Layout(_text, s, default, ResolveSprite).Height;
            _mHeightFor = width;
        }
        return _mHeight;
    }

    public float PreferredWidth => GetPreferredWidth();

    /// <summary>Height wrapped to the rect's current width (unwrapped when wrapping is off).</summary>
    public float PreferredHeight
    {
        get
        {
            float w = _hOverflow == HorizontalWrapMode.Wrap ? RectTransform?.Size.X ?? 0 : 0;
            return GetPreferredHeight(w);
        }
    }

    /// <summary>The layout of the last drawn or measured mesh (caret placement, tests).</summary>
    public TextLayoutResult GetLayout()
    {
        GetMesh();
        return _layout ??= new TextLayoutResult();
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        var font = Font;
        _layout = TextLayout.Layout(_text, Settings(rect.Size), rect, ResolveSprite, _layout);
        mesh.Font = font;
        mesh.Glyphs.AddRange(_layout.Glyphs);
        foreach (var (name, r) in _layout.Sprites)
        {
            var sp = ResolveSprite(name);
            if (sp == null) continue;
            mesh.Quads.Add(UIQuad.Axis(sp.Texture, r, sp.UV, Color.White, useGraphicColor: false));
        }
    }

    // ILayoutElement
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
