/*
 * Turns a sprite plus transform, tint, flips and draw mode into screen-space quads in a draw list.
 * SpritePass first asks BatchInfo for texture and extent in orthographic views, then calls Draw,
 * which has SpriteGeometry.Build cut the sprite into local quads and Emit project them through the
 * view; AddQuad culls each one and appends the command. The local quads live in one static buffer
 * that the next Build overwrites, so a returned span has to be used up before another sprite is
 * built. Flips are applied to the local quads, while mirroring by the transform is dealt with only
 * after projection.
 */
using System.Numerics;

namespace Nebrix.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch to Size.</summary>
    Sliced,
    /// <summary>The sprite repeated to fill Size (the last row and column cut).</summary>
    Tiled,
}

/// <summary>Draws a sprite in the world with a tint, flips, a sorting order and a draw mode.</summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    Sprite? _sprite;
    Vector2 _size;

    public Color Color = Color.White;
    public bool FlipX, FlipY;
    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            // In Simple mode each non-null sprite overwrites the stored size; in the other modes
            // only a zero size is filled in. To keep a custom Size, set DrawMode before Sprite, or
            // Size after it.
            if (value != null && (_size == Vector2.Zero || DrawMode == SpriteDrawMode.Simple)) _size = value.WorldSize;
        }
    }

    /// <summary>Size in local units for the sliced and tiled modes; the sprite's size in the simple mode.</summary>
    public Vector2 Size
    {
        // A value set during Simple mode is stored but not returned while a sprite is present; it
        // shows once DrawMode changes, unless a sprite assignment replaces it first.
        get => DrawMode == SpriteDrawMode.Simple && _sprite != null ? _sprite.WorldSize : _size;
        set => _size = value;
    }

    public float Alpha { get => Color.A; set => Color.A = value; }

    /// <summary>Local rectangle of the drawn area (pivot at the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            if (_sprite == null) return default;
            var s = Size;
            float x0 = -_sprite.Pivot.X * s.X, y0 = -_sprite.Pivot.Y * s.Y;
            var r = new Rect(x0, y0, s.X, s.Y);
            // Flipping mirrors about the pivot, not the centre: width 2 with pivot 0.25 spans -0.5
            // to 1.5, and flipped -1.5 to 0.5. Build mirrors its quads the same way, so the two
            // must change together.
            if (FlipX) r.X = -(r.X + r.Width);
            if (FlipY) r.Y = -(r.Y + r.Height);
            return r;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var r = LocalRect;
            // Starts from a transformed corner so that the world origin is not drawn into the box.
            // All four corners are needed because rotation can make any of them the extreme.
            // Without a sprite this is a zero-size box at the object's position.
            var b = new Bounds(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m), Vector3.Zero);
            if (_sprite == null) return b;
            b.Encapsulate(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m));
            return b;
        }
    }

    internal override bool BatchInfo(out Texture? texture, out Rect world)
    {
        texture = _sprite?.Texture;
        world = default;
        // A custom material makes the sprite a barrier: SpritePass neither moves it back nor lets
        // others pass it.
        if (texture == null || SharedMaterial.IsCustom) return false;
        var b = Bounds;
        // The axis-aligned box of a rotated sprite is larger than the sprite, which can only
        // prevent a regrouping, not allow one across a real overlap.
        world = Rect.MinMax(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
        return true;
    }

    internal override void Draw(RenderView view, DrawList list)
    {
        var sprite = _sprite;
        if (sprite == null || Color.A <= 0) return;
        var quads = SpriteGeometry.Build(sprite, DrawMode, Size, FlipX, FlipY);
        // Reads SharedMaterial because the Material getter would create a private copy for this
        // renderer.
        var mat = SharedMaterial;
        SpriteGeometry.Emit(view, list, Transform.LocalToWorldMatrix, quads, sprite.Texture, Color, SceneObject, mat.IsCustom ? mat : null);
    }
}

/// <summary>A local quad of a sprite: corners and texture coordinates (v = 0 at the top row).</summary>
internal struct LocalQuad
{
    public float X0, Y0, X1, Y1;
    /// <summary>u at x0 and x1; v at y0 (bottom) and y1 (top).</summary>
    public float U0, U1, VB, VT;
}

internal static class SpriteGeometry
{
    const int MaxTiles = 4096;
    static readonly LocalQuad[] s_quads = new LocalQuad[MaxTiles];

    public static ReadOnlySpan<LocalQuad> Build(Sprite s, SpriteDrawMode mode, Vector2 size, bool flipX, bool flipY)
    {
        var uv = s.UV;
        // v grows downwards, so the bottom edge takes the rectangle's YMax.
        float u0 = uv.XMin, u1 = uv.XMax, vT = uv.YMin, vB = uv.YMax;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        int n = 0;
        // A sliced or tiled size that is zero or negative on either axis also ends here, as one
        // quad of that size, which keeps the divisions and tile counts below to positive sizes.
        if (mode == SpriteDrawMode.Simple || size.X <= 0 || size.Y <= 0)
        {
            if (mode == SpriteDrawMode.Simple) { var ws = s.WorldSize; x0 = -s.Pivot.X * ws.X; y0 = -s.Pivot.Y * ws.Y; x1 = x0 + ws.X; y1 = y0 + ws.Y; }
            s_quads[n++] = new LocalQuad { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, U0 = u0, U1 = u1, VB = vB, VT = vT };
        }
        else if (mode == SpriteDrawMode.Sliced)
        {
            float ppu = s.PixelsPerUnit, tw = s.Texture.Width, th = s.Texture.Height;
            float l = s.Border.X / ppu, b = s.Border.Y / ppu, r = s.Border.Z / ppu, t = s.Border.W / ppu;
            // Borders wider than the target shrink in proportion: left and right of 0.5 in a width
            // of 0.6 give kx = 0.6, so each becomes 0.3 and the centre column vanishes. The
            // texture coordinates stay unscaled, so the whole border image is squeezed in.
            float kx = l + r > size.X && l + r > 0 ? size.X / (l + r) : 1, ky = b + t > size.Y && b + t > 0 ? size.Y / (b + t) : 1;
            Span<float> xs = stackalloc float[] { x0, x0 + l * kx, x1 - r * kx, x1 };
            Span<float> us = stackalloc float[] { u0, u0 + s.Border.X / tw, u1 - s.Border.Z / tw, u1 };
            Span<float> ys = stackalloc float[] { y0, y0 + b * ky, y1 - t * ky, y1 };
            Span<float> vs = stackalloc float[] { vB, vB - s.Border.Y / th, vT + s.Border.W / th, vT };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    // Drops empty cells, such as those of a zero border or a collapsed centre, so
                    // a sprite without borders yields one quad.
                    if (xs[i + 1] - xs[i] <= 1e-6f || ys[j + 1] - ys[j] <= 1e-6f) continue;
                    s_quads[n++] = new LocalQuad { X0 = xs[i], X1 = xs[i + 1], Y0 = ys[j], Y1 = ys[j + 1], U0 = us[i], U1 = us[i + 1], VB = vs[j], VT = vs[j + 1] };
                }
        }
        else
        {
            var ws = s.WorldSize;
            // The small subtraction stops rounding error from adding a sliver tile: a ratio of
            // 3.00001 gives 3 tiles, while 2.5 still gives 3 with the last cut to half.
            int nx = (int)MathF.Ceiling(size.X / ws.X - 1e-4f), ny = (int)MathF.Ceiling(size.Y / ws.Y - 1e-4f);
            // Tiles fill rows from the bottom up and stop at the buffer's end: 100 by 50 tiles
            // yield 40 full rows and 96 tiles of the next.
            for (int j = 0; j < ny && n < MaxTiles; j++)
            {
                float ty0 = y0 + j * ws.Y, ty1 = MathF.Min(y1, ty0 + ws.Y), fy = (ty1 - ty0) / ws.Y;
                for (int i = 0; i < nx && n < MaxTiles; i++)
                {
                    float tx0 = x0 + i * ws.X, tx1 = MathF.Min(x1, tx0 + ws.X), fx = (tx1 - tx0) / ws.X;
                    // A cut tile keeps its left and bottom part at the original scale, because u
                    // and v are shortened by the same fractions as the corners.
                    s_quads[n++] = new LocalQuad { X0 = tx0, X1 = tx1, Y0 = ty0, Y1 = ty1, U0 = u0, U1 = u0 + (u1 - u0) * fx, VB = vB, VT = vB + (vT - vB) * fy };
                }
            }
        }
        if (flipX || flipY)
            for (int i = 0; i < n; i++)
            {
                ref var q = ref s_quads[i];
                // Negating swaps which edge is smaller, so the ends are exchanged to keep X0 below
                // X1; exchanging u as well is what mirrors the image.
                if (flipX) { (q.X0, q.X1) = (-q.X1, -q.X0); (q.U0, q.U1) = (q.U1, q.U0); }
                if (flipY) { (q.Y0, q.Y1) = (-q.Y1, -q.Y0); (q.VB, q.VT) = (q.VT, q.VB); }
            }
        return new ReadOnlySpan<LocalQuad>(s_quads, 0, n);
    }

    public static void Emit(RenderView view, DrawList list, in Matrix4x4 localToWorld, ReadOnlySpan<LocalQuad> quads, Texture tex, Color color, SceneObject? src, Material? mat)
    {
        if (view.Orthographic)
        {
            var m = view.ObjectToScreen(localToWorld);
            foreach (ref readonly var q in quads)
                AddQuad(list, tex, Vector2.Transform(new Vector2(q.X0, q.Y0), m), Vector2.Transform(new Vector2(q.X0, q.Y1), m),
                    Vector2.Transform(new Vector2(q.X1, q.Y1), m), Vector2.Transform(new Vector2(q.X1, q.Y0), m), q, color, src, mat);
            return;
        }
        foreach (ref readonly var q in quads)
        {
            // A quad with any corner nearer than the near distance is dropped whole, not clipped.
            if (!view.Project(Vector3.Transform(new Vector3(q.X0, q.Y0, 0), localToWorld), out var p0)) continue;
            if (!view.Project(Vector3.Transform(new Vector3(q.X0, q.Y1, 0), localToWorld), out var p1)) continue;
            if (!view.Project(Vector3.Transform(new Vector3(q.X1, q.Y1, 0), localToWorld), out var p2)) continue;
            if (!view.Project(Vector3.Transform(new Vector3(q.X1, q.Y0, 0), localToWorld), out var p3)) continue;
            AddQuad(list, tex, p0, p1, p2, p3, q, color, src, mat);
        }
    }

    /// <summary>Adds one quad unless it lies wholly off the screen, turning mirrored ones (negative scale)
    /// back to the standard winding.</summary>
    public static void AddQuad(DrawList list, Texture tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, in LocalQuad q, Color color, SceneObject? src, Material? mat)
    {
        // Tests the box around the corners, so a rotated quad may pass while showing nothing; one
        // just touching an edge is kept.
        if (MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) < 0 || MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) > Screen.Width
            || MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) < 0 || MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) > Screen.Height)
            return;
        var c = new DrawCommand
        {
            Kind = mat != null ? DrawKind.MaterialQuad : DrawKind.Quad, Texture = tex, Color = color, Source = src, Payload = mat,
            P0 = p0, P1 = p1, P2 = p2, P3 = p3,
            UV0 = new(q.U0, q.VB), UV1 = new(q.U0, q.VT), UV2 = new(q.U1, q.VT), UV3 = new(q.U1, q.VB),
        };
        var a = p1 - p0; var b = p3 - p0;
        // With y up, an unmirrored quad has p1 above and p3 to the right of p0: (0,1) and (1,0)
        // give -1. A positive result means mirrored, and swapping left and right corners together
        // with their UVs reverses the winding without changing the picture.
        if (a.X * b.Y - a.Y * b.X > 0)
        {
            (c.P0, c.P3) = (c.P3, c.P0); (c.P1, c.P2) = (c.P2, c.P1);
            (c.UV0, c.UV3) = (c.UV3, c.UV0); (c.UV1, c.UV2) = (c.UV2, c.UV1);
        }
        list.Add(c);
    }
}
