using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// A UI image drawn with a material: with a shader, each of its quads goes out as a material quad carrying the
/// material, so the window host binds its parameters; without one it draws as a plain image.
/// </summary>
public class ShaderImage : Image
{
    /// <summary>Shared by every image given the same material; copy it for per-object parameters.</summary>
    public Material? Material;

    /// <summary>The material the image is drawn with (null: the plain image path).</summary>
    public Material? GetMaterialForRendering() => Material;

    protected override void Draw(UIDrawContext ctx)
    {
        var mat = Material;
        if (mat == null || !mat.IsCustom || RectTransform == null) { base.Draw(ctx); return; }
        float alpha = ctx.Alpha;
        if (alpha <= 0.001f) return;
        var ls = ctx.LocalToScreen(Transform);
        var graphic = Color * TintColor;
        foreach (var q in GetMesh().Quads)
        {
            var col = q.UseGraphicColor ? q.Color * graphic : q.Color;
            col.A *= alpha;
            if (col.A <= 0.001f) continue;
            ctx.List.Add(new DrawCommand
            {
                Kind = DrawKind.MaterialQuad, Texture = q.Texture ?? mat.MainTexture ?? Texture.White, Color = col,
                Source = SceneObject, Payload = mat,
                P0 = map(ls, q.P0), P1 = map(ls, q.P1), P2 = map(ls, q.P2), P3 = map(ls, q.P3),
                UV0 = q.UV0, UV1 = q.UV1, UV2 = q.UV2, UV3 = q.UV3,
            });
        }
    }

    static Vector2 map(Matrix4x4 m, Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
