using System.Numerics;

namespace Nebrix.Engine;

/// <summary>A quad of a UI mesh in the graphic's local space (corners BL, TL, TR, BR; v = 0 at the texture's top).</summary>
public struct UIQuad
{
    public Texture? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 UV0, UV1, UV2, UV3;
    public Color Color;
    /// <summary>Multiply by the graphic's colour when drawn (effects' copies carry their own colour).</summary>
    public bool UseGraphicColor;

    public static UIQuad Axis(Texture? tex, Rect local, Rect uv, Color color, bool useGraphicColor = true) => new()
    {
        Texture = tex,
        P0 = new(local.XMin, local.YMin), P1 = new(local.XMin, local.YMax), P2 = new(local.XMax, local.YMax), P3 = new(local.XMax, local.YMin),
        UV0 = new(uv.XMin, uv.YMax), UV1 = new(uv.XMin, uv.YMin), UV2 = new(uv.XMax, uv.YMin), UV3 = new(uv.XMax, uv.YMax),
        Color = color, UseGraphicColor = useGraphicColor,
    };

    public readonly UIQuad Offset(Vector2 d, Color color, bool useGraphicColor)
    {
        var q = this;
        q.P0 += d; q.P1 += d; q.P2 += d; q.P3 += d;
        q.Color = color; q.UseGraphicColor = useGraphicColor;
        return q;
    }
}

/// <summary>One glyph of a text in the graphic's local space: the pen position on the baseline and the font size.</summary>
public struct UIGlyph
{
    public int Codepoint;
    /// <summary>Index of the font face that has the glyph.</summary>
    public int Face;
    public Vector2 Baseline;
    public float Size;
    public Color Color;
    public bool UseGraphicColor;
}

/// <summary>What a graphic draws, in its local space; effects (outline, shadow) add copies before the originals.</summary>
public sealed class UIMesh
{
    public readonly List<UIQuad> Quads = new();
    public readonly List<UIGlyph> Glyphs = new();
    public Font? Font;

    public void Clear() { Quads.Clear(); Glyphs.Clear(); Font = null; }

    public void CopyFrom(UIMesh other)
    {
        Clear();
        Quads.AddRange(other.Quads);
        Glyphs.AddRange(other.Glyphs);
        Font = other.Font;
    }
}

/// <summary>Changes a graphic's mesh before it is drawn (outline, shadow).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}

/// <summary>
/// Anything visible on a canvas: a colour, a raycast-target flag, and a mesh built in its rect's local space.
/// The mesh is rebuilt when the graphic says it changed or its rect's size or pivot moved.
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    Color _color = Color.White;
    Color _tint = Color.White;
    UIMesh? _mesh;
    UIMesh? _modified;
    int _version = 1, _builtVersion;
    Rect _builtRect;

    /// <summary>Whether pointer events stop at this graphic.</summary>
    public bool RaycastTarget = true;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Alpha for clips and fades: the colour's alpha.</summary>
    float IAlphaTarget.Alpha { get => _color.A; set => _color.A = value; }

    /// <summary>A second colour multiplier the controls use for their state tint (kept apart from Color).</summary>
    public Color TintColor { get => _tint; set => _tint = value; }

    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>The root canvas this graphic is drawn on (null off-canvas).</summary>
    public Canvas? Canvas => RectTransformUtility.FindCanvas(Transform);

    /// <summary>Marks the mesh for rebuilding before the next draw.</summary>
    public void SetVerticesDirty() => _version++;

    /// <summary>Also re-runs the layout that depends on this graphic's size (the next layout pass picks it up).</summary>
    public void SetAllDirty() => _version++;

    protected abstract void OnPopulateMesh(UIMesh mesh, Rect rect);

    /// <summary>The mesh as drawn now (built on demand), with the effects on the object applied.</summary>
    public UIMesh GetMesh()
    {
        var rt = RectTransform;
        var rect = rt?.Rect ?? default;
        _mesh ??= new UIMesh();
        if (_builtVersion != _version || _builtRect != rect)
        {
            _mesh.Clear();
            try { OnPopulateMesh(_mesh, rect); }
            catch (Exception e) { Log.Error("mesh failed on " + SceneObject.GetPath() + ": " + e); _mesh.Clear(); }
            _builtVersion = _version;
            _builtRect = rect;
        }
        IMeshModifier? first = null;
        foreach (var c in SceneObject.Components)
            if (c is IMeshModifier m && c is Behaviour b && b.IsActiveAndEnabled) { first = m; break; }
        if (first == null) return _mesh;
        _modified ??= new UIMesh();
        _modified.CopyFrom(_mesh);
        foreach (var c in SceneObject.Components)
            if (c is IMeshModifier m && c is Behaviour b && b.IsActiveAndEnabled) m.ModifyMesh(_modified);
        return _modified;
    }

    /// <summary>Emits the graphic into the draw list; controls with extra parts override it.</summary>
    protected internal virtual void Draw(UIDrawContext ctx)
    {
        if (RectTransform == null) return;
        ctx.DrawMesh(this, GetMesh());
    }

    /// <summary>Whether a screen point hits this graphic (inside its rect by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? cam)
    {
        var rt = RectTransform;
        return rt != null && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, cam);
    }

    /// <summary>Sizes the rect to the graphic's natural size (a sprite's pixels); nothing for graphics without one.</summary>
    public virtual void SetNativeSize() { }

    protected internal override void OnEnable() => SetVerticesDirty();
}

/// <summary>
/// The state of one draw walk: the draw list, the canvas camera, the current clip and alpha, and the mapping of the
/// current graphic's local space to screen pixels.
/// </summary>
public sealed class UIDrawContext
{
    public DrawList List { get; private set; }
    public Canvas Canvas { get; private set; }
    public Camera? Camera { get; private set; }
    /// <summary>Product of the canvas groups' alphas over the current object.</summary>
    public float Alpha { get; internal set; } = 1f;
    public Rect? Clip => List.CurrentClip;

    Matrix4x4 _worldToScreen;
    bool _affine;

    internal UIDrawContext(DrawList list, Canvas canvas) => Reset(list, canvas);

    /// <summary>Points the context at another canvas (the canvas pass keeps one context for every frame).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(List), nameof(Canvas))]
    internal void Reset(DrawList list, Canvas canvas)
    {
        Alpha = 1f;
        List = list;
        Canvas = canvas;
        Camera = canvas.RenderCamera.IsAlive() ? canvas.RenderCamera : null;
        if (Camera == null) { _worldToScreen = Matrix4x4.Identity; _affine = true; }
        else if (Camera.Orthographic)
        {
            float halfH = Camera.OrthographicSize, halfW = halfH * Camera.Aspect;
            var proj = new Matrix4x4(
                Screen.Width * 0.5f / halfW, 0, 0, 0,
                0, Screen.Height * 0.5f / halfH, 0, 0,
                0, 0, 1, 0,
                Screen.Width * 0.5f, Screen.Height * 0.5f, 0, 1);
            _worldToScreen = Camera.Transform.WorldToLocalMatrix * proj;
            _affine = true;
        }
        else { _worldToScreen = Matrix4x4.Identity; _affine = false; }
    }

    /// <summary>The matrix from a transform's local space to screen pixels (for an affine camera).</summary>
    public Matrix4x4 LocalToScreen(Transform t) => t.LocalToWorldMatrix * _worldToScreen;

    public Vector2 WorldToScreen(Vector3 world)
    {
        if (_affine) return Vector3.Transform(world, _worldToScreen).XY();
        return Camera!.WorldToScreenPoint(world).XY();
    }

    Vector2 Map(in Matrix4x4 localToWorld, in Matrix4x4 localToScreen, Vector2 p)
    {
        if (_affine) return Vector2.Transform(p, localToScreen);
        return Camera!.WorldToScreenPoint(Vector3.Transform(p.ToVector3(), localToWorld)).XY();
    }

    /// <summary>The screen rectangle of a rect (bounding box of its corners).</summary>
    public Rect ScreenRect(RectTransform rt)
    {
        var r = rt.Rect;
        var lw = rt.LocalToWorldMatrix;
        var ls = lw * _worldToScreen;
        var a = Map(lw, ls, new(r.XMin, r.YMin)); var b = Map(lw, ls, new(r.XMin, r.YMax));
        var c = Map(lw, ls, new(r.XMax, r.YMax)); var d = Map(lw, ls, new(r.XMax, r.YMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static Color Mul(Color c, Color g, Color tint, float alpha, bool useGraphic)
    {
        var r = useGraphic ? c * g : new Color(c.R, c.G, c.B, c.A * g.A);
        r = r * tint;
        r.A *= alpha;
        return r;
    }

    /// <summary>Emits a mesh of the graphic: its quads, then one text command for its glyphs.</summary>
    public void DrawMesh(Graphic g, UIMesh mesh)
    {
        var t = g.Transform;
        var lw = t.LocalToWorldMatrix;
        var ls = lw * _worldToScreen;
        var clip = Clip;
        var baseColor = g.Color;
        var tint = g.TintColor;
        float alpha = Alpha;
        if (alpha <= 0.001f) return;
        var src = g.SceneObject;

        if (mesh.Glyphs.Count > 0 && mesh.Font != null)
        {
            var data = TextDrawData.Rent(mesh.Font, mesh.Glyphs.Count);
            var up = Map(lw, ls, new(0, 1)) - Map(lw, ls, Vector2.Zero);
            float pxPerUnit = up.Length();
            foreach (var gl in mesh.Glyphs)
            {
                var pos = Map(lw, ls, gl.Baseline);
                float size = gl.Size * pxPerUnit;
                if (clip is { } cr && (pos.X > cr.XMax || pos.X + size < cr.XMin || pos.Y - size * 0.4f > cr.YMax || pos.Y + size < cr.YMin)) continue;
                var col = Mul(gl.Color, baseColor, tint, alpha, gl.UseGraphicColor);
                if (col.A <= 0.001f) continue;
                data.Add(new TextGlyph { Codepoint = gl.Codepoint, Face = gl.Face, Position = pos, Size = size, Color = col });
                mesh.Font.NoteUsed(gl.Codepoint, gl.Face);
            }
            if (data.Count > 0)
                List.Add(new DrawCommand { Kind = DrawKind.Text, Payload = data, Color = baseColor, Source = src, Size = pxPerUnit });
        }

        foreach (var q in mesh.Quads)
        {
            var col = Mul(q.Color, baseColor, tint, alpha, q.UseGraphicColor);
            if (col.A <= 0.001f) continue;
            var p0 = Map(lw, ls, q.P0); var p1 = Map(lw, ls, q.P1); var p2 = Map(lw, ls, q.P2); var p3 = Map(lw, ls, q.P3);
            if (clip is { } cr)
            {
                float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
                float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
                if (x1 < cr.XMin || x0 > cr.XMax || y1 < cr.YMin || y0 > cr.YMax) continue;
            }
            List.Add(new DrawCommand
            {
                Kind = DrawKind.Quad, Texture = q.Texture ?? Texture.White, Color = col, Source = src,
                P0 = p0, P1 = p1, P2 = p2, P3 = p3, UV0 = q.UV0, UV1 = q.UV1, UV2 = q.UV2, UV3 = q.UV3,
            });
        }
    }

    /// <summary>A plain tinted quad over a local rectangle of a transform (carets, selection marks).</summary>
    public void DrawLocalQuad(Transform t, Rect local, Color color, SceneObject? source = null)
    {
        var lw = t.LocalToWorldMatrix;
        var ls = lw * _worldToScreen;
        var c = color; c.A *= Alpha;
        List.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = Texture.White, Color = c, Source = source ?? t.SceneObject,
            P0 = Map(lw, ls, new(local.XMin, local.YMin)), P1 = Map(lw, ls, new(local.XMin, local.YMax)),
            P2 = Map(lw, ls, new(local.XMax, local.YMax)), P3 = Map(lw, ls, new(local.XMax, local.YMin)),
            UV0 = new(0, 1), UV1 = new(0, 0), UV2 = new(1, 0), UV3 = new(1, 1),
        });
    }
}

/// <summary>Components drawn after their object's children (an input field's caret over its text).</summary>
public interface IDrawAfterChildren
{
    void DrawAfterChildren(UIDrawContext ctx);
}
