/*
 * Builds the quads for sprites, plain panels and raw textures, and the extra copies that make
 * shadows and outlines. Image and RawImage fill a mesh in OnPopulateMesh, which the base Graphic
 * calls only when its version or the rect has changed, so their property setters must mark the
 * vertices dirty. Image picks one of three paths by its type: a single quad, a nine-part slice, or
 * a partial fill cut into a strip or wedges. Shadow and Outline work later, on a copy of that
 * finished mesh, and run again on each GetMesh call.
 */
using System.Numerics;

namespace Nebrix.Engine;

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A sprite (or a plain colour without one) over the rect: simple (optionally keeping the sprite's aspect),
/// sliced by the sprite's borders, or filled horizontally, vertically or radially by a fill amount.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Write these through the properties: a direct write changes no version, so the cached mesh
    /// would go on being drawn.
    /// </summary>
    Sprite? _sprite;
    ImageType _type;
    bool _preserveAspect, _fillCenter = true, _fillClockwise = true;
    FillMethod _fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    int _fillOrigin;
    float _ppuMultiplier = 1f;

    /// <summary>
    /// A plain coloured panel by design (a dimmer, a backdrop, a rule): it is meant to show no picture, so it
    /// is not taken for a stand-in where a sprite is missing.
    /// </summary>
    public bool PlainPanel;

    /// <summary>
    /// The setters return early on an equal value, so code that assigns the same state every frame
    /// doesn't force a rebuild.
    /// </summary>
    public Sprite? Sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetVerticesDirty(); } }
    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); } }
    /// <summary>
    /// Clamped before the comparison: setting 1.5 on a full image becomes 1, equals the stored
    /// value and rebuilds nothing.
    /// </summary>
    public float FillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (_fillAmount == value) return; _fillAmount = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90: 0 bottom-left, 1 top-left, 2 top-right,
    /// 3 bottom-right. Radial 180 and 360: 0 bottom, 1 left (360: right), 2 top, 3 right (360: left).</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>Sprite pixels per canvas unit for slice borders and the native size.</summary>
    public float PixelsPerUnitMultiplier { get => _ppuMultiplier; set { value = MathF.Max(0.01f, value); if (_ppuMultiplier == value) return; _ppuMultiplier = value; SetVerticesDirty(); } }

    /// <summary>
    /// With no sprite, the white texture and the full UV range make the quad show just the
    /// graphic's colour.
    /// </summary>
    Texture Tex => _sprite?.Texture ?? Texture.White;
    Rect UVRect => _sprite?.UV ?? new Rect(0, 0, 1, 1);

    /// <summary>
    /// A sprite 200 pixels wide with a multiplier of 2 gives a rect 100 units wide. Without a
    /// sprite the rect keeps its size.
    /// </summary>
    public override void SetNativeSize()
    {
        var rt = RectTransform;
        if (rt == null || _sprite == null) return;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _sprite.PixelRect.Width / _ppuMultiplier);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, _sprite.PixelRect.Height / _ppuMultiplier);
    }

    /// <summary>
    /// Quads are added in white and flagged to take the graphic's colour at draw time, which is why
    /// a colour change needs no rebuild.
    /// </summary>
    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        switch (_type)
        {
            case ImageType.Sliced:
            case ImageType.Tiled:
                // Slicing needs a border; without one the sprite is stretched over the rect as a
                // single quad, and the aspect setting isn't applied on this path.
                if (_sprite != null && _sprite.Border != Vector4.Zero) { Sliced(mesh, rect); break; }
                mesh.Quads.Add(UIQuad.Axis(Tex, rect, UVRect, Color.White));
                break;
            case ImageType.Filled:
                Filled(mesh, Aspect(rect));
                break;
            default:
                mesh.Quads.Add(UIQuad.Axis(Tex, Aspect(rect), UVRect, Color.White));
                break;
        }
    }

    /// <summary>
    /// Fits the sprite's aspect inside the rect and centres it on the axis that has room left. A
    /// 200x100 sprite in a 100x100 rect has aspect 2 against 1, so the height becomes 50 with 25
    /// free above and below. The height checks also guard the two divisions.
    /// </summary>
    Rect Aspect(Rect r)
    {
        if (!_preserveAspect || _sprite == null || _sprite.PixelRect.Height <= 0 || r.Height <= 0) return r;
        float sa = _sprite.PixelRect.Width / _sprite.PixelRect.Height, ra = r.Width / r.Height;
        if (sa > ra) { float h = r.Width / sa; return new Rect(r.X, r.Center.Y - h / 2, r.Width, h); }
        float w = r.Height * sa;
        return new Rect(r.Center.X - w / 2, r.Y, w, r.Height);
    }

    /// <summary>
    /// Cuts the rect and the sprite by four lines on each axis, giving up to nine cells: corners
    /// keep their border size, sides stretch along one axis and the centre along both.
    /// </summary>
    void Sliced(UIMesh mesh, Rect r)
    {
        var s = _sprite!;
        var b = s.Border / _ppuMultiplier; // l, b, r, t
        // Shrinks the borders in proportion when they don't fit. Borders of 30 and 30 in a width
        // of 40 give a factor of 2/3, so both become 20 and the middle column has no width left.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1;
        float[] xs = { r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax };
        float[] ys = { r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax };
        var uv = s.UV;
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Uses the unscaled border, since UVs are measured in texture pixels: 16 pixels of a
        // 256-pixel texture are 0.0625. Dividing by the whole texture's size, not the sprite's,
        // keeps this right for a sprite that is part of a larger texture.
        float[] us = { uv.XMin, uv.XMin + s.Border.X / tw, uv.XMax - s.Border.Z / tw, uv.XMax };
        // v grows downwards: the bottom row of the sprite is uv.YMax
        float[] vs = { uv.YMax, uv.YMax - s.Border.Y / th, uv.YMin + s.Border.W / th, uv.YMin };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                // Drops empty cells, such as the middle column of a rect narrower than its
                // borders.
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                var local = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                // The v indexes are swapped because vs falls while ys rises, and MinMax takes the
                // smaller value first.
                var uvr = Rect.MinMax(us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
                mesh.Quads.Add(UIQuad.Axis(s.Texture, local, uvr, Color.White));
            }
    }

    /// <summary>
    /// Horizontal and vertical fills crop one quad; radial fills build a fan of triangles around a
    /// centre. An amount near zero adds no quads.
    /// </summary>
    void Filled(UIMesh mesh, Rect r)
    {
        float f = _fillAmount;
        if (f <= 0.0001f) return;
        var uv = UVRect;
        var tex = Tex;
        if (_fillMethod == FillMethod.Horizontal || _fillMethod == FillMethod.Vertical)
        {
            var local = r; var u = uv;
            if (_fillMethod == FillMethod.Horizontal)
            {
                // Position and UV are cropped by the same fraction, so the picture is uncovered
                // rather than squeezed. At 0.25 from the right, a 200-unit rect keeps its last 50
                // units and the last quarter of u.
                if (_fillOrigin == 1) { local = Rect.MinMax(r.XMax - r.Width * f, r.YMin, r.XMax, r.YMax); u = Rect.MinMax(uv.XMax - uv.Width * f, uv.YMin, uv.XMax, uv.YMax); }
                else { local = Rect.MinMax(r.XMin, r.YMin, r.XMin + r.Width * f, r.YMax); u = Rect.MinMax(uv.XMin, uv.YMin, uv.XMin + uv.Width * f, uv.YMax); }
            }
            else
            {
                // v runs downwards, so a fill from the top keeps the low end of v and a fill from
                // the bottom keeps the high end.
                if (_fillOrigin == 1) { local = Rect.MinMax(r.XMin, r.YMax - r.Height * f, r.XMax, r.YMax); u = Rect.MinMax(uv.XMin, uv.YMin, uv.XMax, uv.YMin + uv.Height * f); }
                else { local = Rect.MinMax(r.XMin, r.YMin, r.XMax, r.YMin + r.Height * f); u = Rect.MinMax(uv.XMin, uv.YMax - uv.Height * f, uv.XMax, uv.YMax); }
            }
            mesh.Quads.Add(UIQuad.Axis(tex, local, u, Color.White));
            return;
        }
        // A full radial fill is the same as the whole quad, so the fan is skipped.
        if (f >= 0.9999f) { mesh.Quads.Add(UIQuad.Axis(tex, r, uv, Color.White)); return; }

        // Angles are in degrees, counterclockwise from the right, with y up. cwStart is where a
        // clockwise fill begins, and sweep is the angle covered at amount 1.
        Vector2 centre; float cwStart, sweep;
        // Keeps the origin within 0 to 3: 4 acts as 0 and -1 as 3.
        int o = _fillOrigin & 3;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                sweep = 90;
                (centre, cwStart) = o switch
                {
                    0 => (new Vector2(r.XMin, r.YMin), 90f),
                    1 => (new Vector2(r.XMin, r.YMax), 0f),
                    2 => (new Vector2(r.XMax, r.YMax), -90f),
                    _ => (new Vector2(r.XMax, r.YMin), 180f),
                };
                break;
            case FillMethod.Radial180:
                sweep = 180;
                (centre, cwStart) = o switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 180f),
                    1 => (new Vector2(r.XMin, r.Center.Y), 90f),
                    2 => (new Vector2(r.Center.X, r.YMax), 0f),
                    _ => (new Vector2(r.XMax, r.Center.Y), -90f),
                };
                break;
            default:
                sweep = 360;
                centre = r.Center;
                cwStart = o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }
        float lo, hi;
        // Clockwise fills run down from cwStart; the others run up from the far end of the sweep,
        // or from cwStart itself for a full circle. Radial90 at origin 0 with amount 0.5 covers 45
        // to 90 clockwise and 0 to 45 counterclockwise.
        if (_fillClockwise) { hi = cwStart; lo = cwStart - f * sweep; }
        else { lo = sweep >= 360 ? cwStart : cwStart - sweep; hi = lo + f * sweep; }

        // The arc is also cut at the rect's corners, so that the outer side of a wedge lies on one
        // edge. Without those cuts a straight side would slice the corner off.
        var cuts = new List<float> { lo, hi };
        foreach (var corner in new[] { new Vector2(r.XMin, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin) })
        {
            var d = corner - centre;
            // In Radial90 the centre is itself a corner, which has no direction from there.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Atan2 returns -180 to 180, but the arc can reach from -360 to 630, so whole turns
            // are tried. For an arc of 270 to 450, a corner at 45 is found as 405.
            for (int k = -2; k <= 2; k++)
            {
                float ak = a + 360 * k;
                if (ak > lo && ak < hi) cuts.Add(ak);
            }
        }
        cuts.Sort();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            float a0 = cuts[i], a1 = cuts[i + 1];
            // Skips slivers left where a corner angle nearly meets an end of the arc or another
            // cut.
            if (a1 - a0 < 1e-4f) continue;
            var p0 = Boundary(r, centre, a0);
            var p1 = Boundary(r, centre, a1);
            // A triangle stored as a quad with its last two corners equal. The higher angle comes
            // first to keep the same clockwise corner order as UIQuad.Axis.
            mesh.Quads.Add(new UIQuad
            {
                Texture = tex, Color = Color.White, UseGraphicColor = true,
                P0 = centre, P1 = p1, P2 = p0, P3 = p0,
                UV0 = MapUV(r, uv, centre), UV1 = MapUV(r, uv, p1), UV2 = MapUV(r, uv, p0), UV3 = MapUV(r, uv, p0),
            });
        }
    }

    /// <summary>
    /// Follows a ray from the centre to the rect's edge, taking the nearer of the vertical and
    /// horizontal edges it heads for. From the middle of a 100x100 rect at angle 0, that is 50
    /// units to the right.
    /// </summary>
    static Vector2 Boundary(Rect r, Vector2 c, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.PositiveInfinity;
        // The small threshold ignores an axis the ray runs along. In floats the sine of 180
        // degrees comes out slightly below zero; for a centre on the bottom edge, that would
        // otherwise give a distance of 0 and collapse the wedge.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        if (float.IsInfinity(t) || t < 0) t = 0;
        return c + d * t;
    }

    /// <summary>
    /// Maps a local point to the sprite's UV by its fraction of the rect, with v flipped so the
    /// bottom edge gets uv.YMax. A rect without width or height uses fraction 0 instead of dividing
    /// by zero.
    /// </summary>
    static Vector2 MapUV(Rect r, Rect uv, Vector2 p)
    {
        float fx = r.Width > 0 ? (p.X - r.XMin) / r.Width : 0;
        float fy = r.Height > 0 ? (p.Y - r.YMin) / r.Height : 0;
        return new Vector2(uv.XMin + uv.Width * fx, uv.YMax - uv.Height * fy);
    }

    // ILayoutElement: the sprite's size is the preferred size.
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    /// <summary>
    /// The type pattern covers both Sliced and Tiled before the sprite check applies. The minimum
    /// is the sum of the two borders, the width below which Sliced starts to shrink them.
    /// </summary>
    public float MinWidth => _type is ImageType.Sliced or ImageType.Tiled && _sprite != null ? (_sprite.Border.X + _sprite.Border.Z) / _ppuMultiplier : 0;
    public float PreferredWidth => _sprite == null ? 0 : _sprite.PixelRect.Width / _ppuMultiplier;
    public float FlexibleWidth => -1;
    public float MinHeight => _type is ImageType.Sliced or ImageType.Tiled && _sprite != null ? (_sprite.Border.Y + _sprite.Border.W) / _ppuMultiplier : 0;
    public float PreferredHeight => _sprite == null ? 0 : _sprite.PixelRect.Height / _ppuMultiplier;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>A texture (a downloaded picture, a render target) over the rect, with a UV rectangle (origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    Texture? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); } }
    public Rect UVRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    public override void SetNativeSize()
    {
        var rt = RectTransform;
        if (rt == null || _texture == null) return;
        // Only the shown part counts: a 512-pixel texture with a UV width of 0.5 gives 256.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _texture.Width * _uvRect.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        // Turns the bottom-left UV origin into the mesh's top-left one. A y range of 0 to 0.25,
        // the bottom quarter, becomes v 0.75 to 1.
        var uv = Rect.MinMax(_uvRect.XMin, 1 - _uvRect.YMax, _uvRect.XMax, 1 - _uvRect.YMin);
        mesh.Quads.Add(UIQuad.Axis(_texture ?? Texture.White, rect, uv, Color.White));
    }
}

/// <summary>A copy of the graphic drawn behind it, offset and tinted.</summary>
public class Shadow : Behaviour, IMeshModifier
{
    /// <summary>
    /// These fields need no dirty mark, because the effect is applied afresh whenever the mesh is
    /// fetched.
    /// </summary>
    public Color EffectColor = new(0, 0, 0, 0.5f);
    /// <summary>
    /// In the graphic's local units with y up, so the default moves the copy right and down.
    /// </summary>
    public Vector2 EffectDistance = new(1, -1);
    /// <summary>Multiply the effect's alpha by the graphic's.</summary>
    public bool UseGraphicAlpha = true;

    public virtual void ModifyMesh(UIMesh mesh) => AddCopies(mesh, new[] { EffectDistance });

    /// <summary>
    /// Adds one copy of the whole mesh per offset, so 10 quads with four offsets become 50. Effects
    /// stack: a second one on the object also copies what the first added.
    /// </summary>
    protected void AddCopies(UIMesh mesh, Vector2[] offsets)
    {
        int qn = mesh.Quads.Count, gn = mesh.Glyphs.Count;
        var col = EffectColor;
        var quads = new List<UIQuad>(qn * (offsets.Length + 1));
        var glyphs = new List<UIGlyph>(gn * (offsets.Length + 1));
        foreach (var d in offsets)
        {
            for (int i = 0; i < qn; i++) quads.Add(mesh.Quads[i].Offset(d, col, false));
            for (int i = 0; i < gn; i++)
            {
                // UIGlyph is a struct, so this edits a copy and leaves the source glyph as it was.
                var g = mesh.Glyphs[i];
                g.Baseline += d; g.Color = col; g.UseGraphicColor = false;
                glyphs.Add(g);
            }
        }
        // The originals go last, because what is added later is drawn on top of the copies.
        quads.AddRange(mesh.Quads); glyphs.AddRange(mesh.Glyphs);
        // Refills the mesh's own lists, as the caller goes on to use that same mesh object.
        mesh.Quads.Clear(); mesh.Quads.AddRange(quads);
        mesh.Glyphs.Clear(); mesh.Glyphs.AddRange(glyphs);
    }
}

/// <summary>Four offset copies around the graphic: a border in the effect colour.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(UIMesh mesh)
    {
        // Mirrors the distance to the four diagonals: (1, -1) also gives (1, 1), (-1, -1) and (-1,
        // 1). If one component is 0, the copies coincide in pairs.
        var d = EffectDistance;
        AddCopies(mesh, new[] { new Vector2(d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), new Vector2(-d.X, -d.Y) });
    }
}
