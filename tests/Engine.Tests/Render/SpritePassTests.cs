/*
 * Checks how sprites and meshes become draw commands: their order, culling, screen corners,
 * texture coordinates and batching. Each test builds a headless host with a RecordingRenderer,
 * adds a camera and scene objects, runs a frame and reads the commands in rec.Last. Command order
 * is drawing order, so a later entry lies on top of an earlier one. Expected positions follow from
 * the screen size and camera set up at the start, with screen y growing upwards from the bottom.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Render;

public class SpritePassTests
{
    static readonly Texture TexA = Texture.Solid("a", 64, 64, Color.White);
    static readonly Texture TexB = Texture.Solid("b", 64, 64, Color.White);
    static readonly Sprite SpriteA = new("a", TexA, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32); // 1 x 1 world units
    static readonly Sprite SpriteB = new("b", TexB, new Rect(32, 0, 32, 64), new Vector2(0f, 0f), 32);    // 1 x 2

    /// <summary>
    /// The view is 10 units high, so 1000 pixels give 100 per unit, and a width of 600 shows x from
    /// -3 to 3. Tests that pass another size get another scale.
    /// </summary>
    static (HeadlessHost, RecordingRenderer, Camera) Setup(int w = 600, int h = 1000)
    {
        var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var rec = new RecordingRenderer();
        host.Renderer = rec;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 5; // 100 pixels per unit on a 1000 pixel high screen
        return (host, rec, cam);
    }

    /// <summary>
    /// The position is local, so under a parent it is an offset from that parent. Without a parent
    /// the object becomes a root.
    /// </summary>
    static SpriteRenderer Sprite(string name, Sprite s, int order, Transform? parent = null, Vector3 at = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The three kinds form a single pattern, so the null test on Source applies to all of them. A
    /// name appears once per command, so an object drawn in several pieces would be listed several
    /// times.
    /// </summary>
    static List<string> Drawn(RecordingRenderer rec) =>
        rec.Last.Commands.Where(c => c.Source != null && c.Kind is DrawKind.Quad or DrawKind.MaterialQuad or DrawKind.Mesh).Select(c => c.Source!.Name).ToList();

    [Fact]
    public void OrderBySortingOrderThenHierarchy()
    {
        var (host, rec, _) = Setup();
        var root = new SceneObject("root");
        // This sprite is created first but has the highest order, 5, so it must come out last: the
        // sorting order outranks the hierarchy.
        Sprite("late-high", SpriteA, 5, root.Transform);
        var mid = Sprite("parent-0", SpriteB, 0, root.Transform);
        Sprite("child-0", SpriteA, 0, mid.Transform);
        Sprite("low", SpriteB, -3, root.Transform);
        Sprite("sibling-0", SpriteA, 0, root.Transform);
        Sprite("other-root-0", SpriteA, 0);
        var hidden = Sprite("hidden", SpriteA, 1, root.Transform);
        hidden.SceneObject.SetActive(false);
        var off = Sprite("off", SpriteA, 1, root.Transform);
        off.Enabled = false;
        Sprite("clear", SpriteA, 1, root.Transform).Color = Color.Clear;
        // The sprite is 1 unit high with a centred pivot, so it spans y 5.5 to 6.5 and lies wholly
        // above the view.
        Sprite("off-screen", SpriteA, 1, root.Transform, new Vector3(0, 6, 0)); // 5 units up is the screen's top edge
        host.Frame();
        Assert.Equal(new[] { "low", "parent-0", "child-0", "sibling-0", "other-root-0", "late-high" }, Drawn(rec));

        // Moving a sibling changes the hierarchy order.
        mid.Transform.SetAsLastSibling();
        host.Frame();
        Assert.Equal(new[] { "low", "sibling-0", "parent-0", "child-0", "other-root-0", "late-high" }, Drawn(rec));
    }

    // Orders already in sequence, a few distinct ones mixed (extremes included), and more distinct ones than
    // the pass keeps buckets for: each must come out by order, then hierarchy.
    [Theory]
    [InlineData("in order", 0)]
    [InlineData("few mixed", 1)]
    [InlineData("many distinct", 2)]
    public void ManySpritesComeBySortingOrderThenHierarchy(string name, int kind)
    {
        _ = name;
        var (host, rec, _) = Setup();
        // The extreme values catch a comparison by subtraction, which would overflow. The 3
        // appears twice, so there are six distinct orders.
        int[] few = { 3, -1, int.MinValue, 0, int.MaxValue, 3, 7 };
        var root = new SceneObject("root");
        var expected = new List<(int Order, int Index, string Name)>();
        var parent = root.Transform;
        for (int i = 0; i < 600; i++)
        {
            // Kind 0 rises from 0 to 11 in runs of 50. Kind 2 steps through 150 distinct orders,
            // -75 to 74, four times each; i = 5 gives 185 % 150 - 75 = -40.
            int order = kind switch { 0 => i / 50, 1 => few[(i * 7 + i / 13) % few.Length], _ => (i * 37) % 150 - 75 };
            // Every fifth under the one before, so hierarchy order is not creation order alone.
            // One texture, so no regrouping by texture: the exact sequence shows.
            var r = Sprite("s" + i, SpriteA, order, parent, new Vector3((i % 5) - 2, (i % 7) - 3, 0) * 0.5f);
            // This sets the parent for the next sprite only: s1 goes under s0, then s2 is back
            // under the root. Even with the parent's offset added, positions stay within the view,
            // so all 600 sprites are drawn.
            parent = i % 5 == 0 ? r.Transform : root.Transform;
            expected.Add((order, i, r.SceneObject.Name));
        }
        host.Frame();
        // Creation order is hierarchy order here: each child comes right after its parent, before later siblings.
        var want = expected.OrderBy(e => e.Order).ThenBy(e => e.Index).Select(e => e.Name).ToList();
        Assert.Equal(want, Drawn(rec));
    }

    [Fact]
    public void CamerasByDepthAndCullingMask()
    {
        var (host, rec, cam) = Setup();
        var second = new SceneObject("cam2").AddComponent<Camera>();
        second.Transform.Position = new Vector3(0, 0, -10);
        second.Depth = -1;
        // The masks are bit sets of layers: bit 8 lets this camera see only layer 8, and bit 0
        // limits the other to layer 0. Each sprite is therefore drawn once, and the camera with
        // the lower depth goes first.
        second.CullingMask = 1 << 8;
        cam.CullingMask = 1 << 0;
        Sprite("default", SpriteA, 0);
        Sprite("game", SpriteA, 0).SceneObject.Layer = 8;
        host.Frame();
        Assert.Equal(new[] { "game", "default" }, Drawn(rec));
        second.Enabled = false;
        host.Frame();
        Assert.Equal(new[] { "default" }, Drawn(rec));
    }

    [Fact]
    public void WorldToScreenFlipsAndMirroredScale()
    {
        var (host, rec, _) = Setup();
        var r = Sprite("s", SpriteA, 0, at: new Vector3(1, -2, 0));
        host.Frame();
        var c = rec.Last.Commands.Single(x => x.Source?.Name == "s");
        // Centre (300 + 100, 500 - 200), 1 unit = 100 pixels, pivot in the middle.
        Assert.Equal(new Vector2(350, 250), c.P0);
        // P0 is the lower left corner and P2 the upper right, half a unit or 50 pixels either side
        // of the centre at (400, 300).
        Assert.Equal(new Vector2(450, 350), c.P2);
        Assert.Same(TexA, c.Texture);
        // The sprite covers 32 of the texture's 64 pixels each way, so its coordinates run from 0
        // to 0.5.
        Assert.Equal(new Vector2(0, 0.5f), c.UV0);      // bottom-left of the sprite's rectangle (v = 0 at the top)
        Assert.Equal(new Vector2(0.5f, 0), c.UV2);

        r.FlipX = true;
        host.Frame();
        c = rec.Last.Commands.Single(x => x.Source?.Name == "s");
        Assert.Equal(new Vector2(350, 250), c.P0);
        Assert.Equal(new Vector2(0.5f, 0.5f), c.UV0);   // mirrored texture, same corners

        // A negative scale mirrors too, and the quad keeps its corner order.
        r.FlipX = false;
        r.Transform.LocalScale = new Vector3(-1, 1, 1);
        host.Frame();
        c = rec.Last.Commands.Single(x => x.Source?.Name == "s");
        Assert.Equal(new Vector2(350, 250), c.P0);
        Assert.Equal(new Vector2(0.5f, 0.5f), c.UV0);

        var b = r.Bounds;
        // The bounds keep Min below Max even though the x scale is still -1: centre (1, -2) plus
        // and minus half a unit.
        Assert.Equal(new Vector3(0.5f, -2.5f, 0), b.Min);
        Assert.Equal(new Vector3(1.5f, -1.5f, 0), b.Max);
    }

    [Fact]
    public void SlicedAndTiledModes()
    {
        var (host, rec, _) = Setup();
        var tex = Texture.Solid("nine", 30, 30, Color.White);
        // At 10 pixels per unit the sprite is 3 x 3 units, and each border of 10 pixels is 1 unit
        // wide.
        var nine = new Sprite("nine", tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 10, new Vector4(10, 10, 10, 10));
        var sliced = Sprite("sliced", nine, 0);
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(5, 3);
        host.Frame();
        var quads = rec.Last.Commands.Where(x => x.Source?.Name == "sliced").ToList();
        Assert.Equal(9, quads.Count);
        // The bottom-left corner keeps 1 x 1 world units (100 pixels); the middle stretches.
        Assert.Equal(new Vector2(50, 350), quads[0].P0);
        Assert.Equal(new Vector2(150, 450), quads[0].P2);
        Assert.Equal(new Vector2(150, 350), quads[1].P0);
        Assert.Equal(new Vector2(450, 450), quads[1].P2);

        sliced.DrawMode = SpriteDrawMode.Tiled;
        sliced.Size = new Vector2(7.5f, 3);
        host.Frame();
        quads = rec.Last.Commands.Where(x => x.Source?.Name == "sliced").ToList();
        Assert.Equal(3 * 1, quads.Count); // tiles of 3 x 3 units: 2.5 columns, 1 row
        // The last column is 1.5 units wide out of a 3 unit tile, so its u ends at 0.5: the tile
        // is cut, not squeezed.
        Assert.Equal(0.5f, quads[2].UV2.X, 4);  // the cut tile shows half the texture
    }

    [Fact]
    public void MaterialsMeshesAndGameCamera()
    {
        var (host, rec, cam) = Setup(750, 1334);
        GameCameras.SetupGame2D(cam);
        // World x from -3 to 3 maps to 0 to 750 pixels, which is 125 pixels per unit at this
        // screen size.
        Assert.Equal(0, cam.WorldToScreenPoint(new Vector3(-3, 0, 0)).X, 2);   // the playfield fills the width
        Assert.Equal(750, cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X, 2);
        Assert.Equal(375, cam.WorldToScreenPoint(Vector3.Zero).X, 2);

        var r = Sprite("shaded", SpriteA, 0);
        var mat = new Material("four", Shader.Find("uifourcorner"));
        mat.SetColor("_Color_tl", Color.Red);
        r.SharedMaterial = mat;
        var meshObj = new SceneObject("mesh");
        var mr = meshObj.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Quad(2);
        mr.Color = new Color(1, 1, 1, 0.5f);
        mr.SortingOrder = 1;
        host.Frame();
        var mq = rec.Last.Commands.Single(x => x.Source?.Name == "shaded");
        // With this shader material the sprite becomes a MaterialQuad that carries the material
        // itself as payload, so the renderer can read its properties.
        Assert.Equal(DrawKind.MaterialQuad, mq.Kind);
        Assert.Same(mat, mq.Payload);
        Assert.True(mat.Shader!.Exists);
        var m = rec.Last.Commands.Single(x => x.Source?.Name == "mesh");
        Assert.Equal(DrawKind.Mesh, m.Kind);
        var p = (MeshPayload)m.Payload!;
        Assert.Equal(6, p.IndexCount);
        // The renderer's half-transparent colour arrives in the vertex colours of the payload.
        Assert.Equal(0.5f, p.Colors[0].A);
        // The quad has a side of 2, so its first corner is (-1, -1). Comparing it with
        // WorldToScreenPoint shows that payload positions are already in screen pixels.
        var wb = cam.WorldToScreenPoint(new Vector3(-1, -1, 0));
        Assert.Equal(wb.X, p.Positions[0].X, 2);
        Assert.Equal(wb.Y, p.Positions[0].Y, 2);

        // A private copy does not change the shared material.
        r.Material.SetColor("_Color_tl", Color.Blue);
        Assert.Equal(Color.Red, mat.GetColor("_Color_tl"));
    }

    [Fact]
    public void PerspectiveCubeShowsOnlyFrontFacesAndFarDrawsFirst()
    {
        var (host, rec, cam) = Setup();
        GameCameras.SetupPerspective(cam, 60, 10);
        Mesh cube = Mesh.Cube(1);
        MeshRenderer Cube(string name, Vector3 at, Vector3 euler)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.Transform.LocalEulerAngles = euler;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = cube; mr.CullBackFaces = true;
            return mr;
        }
        Cube("near", new Vector3(0, 0, -2), Vector3.Zero);
        Cube("far", new Vector3(0.5f, 0, 3), new Vector3(30, 40, 0));
        // The camera looks along +z from z = -10, so a cube at -20 is behind it and must give no
        // command at all.
        Cube("behind", new Vector3(0, 0, -20), Vector3.Zero);
        host.Frame();
        var drawn = rec.Last.Commands.Where(x => x.Kind == DrawKind.Mesh).ToList();
        // Both cubes have the same sorting order and "near" was created first, so only distance
        // from the camera can put "far" ahead of it.
        Assert.Equal(new[] { "far", "near" }, drawn.Select(d => d.Source!.Name));
        // A face is two triangles, so 6 indices. The cube is centred on the view axis, which
        // leaves its side faces turned away from the camera.
        Assert.Equal(6, ((MeshPayload)drawn[1].Payload!).IndexCount);   // straight on: one face
        Assert.Equal(18, ((MeshPayload)drawn[0].Payload!).IndexCount);  // turned: three faces
        // Perspective: the near cube is larger on screen than a unit at the far one's distance.
        var near = (MeshPayload)drawn[1].Payload!;
        // Only the first VertexCount entries of Positions belong to the mesh, so the rest of the
        // array must not enter the measurement.
        float width = near.Positions.Take(near.VertexCount).Max(v => v.X) - near.Positions.Take(near.VertexCount).Min(v => v.X);
        // A field of view of 60 degrees on 1000 pixels gives 500 / tan 30°, about 866 pixels for
        // one unit at distance 1. The cube's faces lie 7.5 and 8.5 units away, so its width falls
        // between about 102 and 115 pixels, with 2 to spare.
        Assert.InRange(width, 1000 / (2 * MathF.Tan(MathF.PI / 6)) / 8.5f - 2, 1000 / (2 * MathF.Tan(MathF.PI / 6)) / 7.5f + 2);
    }
}

/// <summary>
/// Shows when sprites of equal order may leave hierarchy order so that those sharing a texture are
/// drawn together, and when an overlap forbids it.
/// </summary>
public class SpriteBatchingTests
{
    [Fact]
    public void EqualOrdersGroupByTextureOnlyWhereNothingOverlaps()
    {
        var host = new HeadlessHost(screenWidth: 1000, screenHeight: 1000);
        var rec = new RecordingRenderer();
        host.Renderer = rec;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var ta = Texture.Solid("ta", 8, 8, Color.White); var tb = Texture.Solid("tb", 8, 8, Color.White);
        // Eight pixels at 8 per unit make sprites of 1 x 1 unit, so centres 2 apart leave a gap
        // while 4 and 4.2 overlap.
        var a = new Sprite("a", ta, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8);
        var b = new Sprite("b", tb, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8);
        void Add(string name, Sprite s, float x) { var o = new SceneObject(name); o.Transform.Position = new Vector3(x, 0, 0); o.AddComponent<SpriteRenderer>().Sprite = s; }
        // Apart: a1 b1 a2 b2 become a1 a2 b1 b2.
        Add("a1", a, -4); Add("b1", b, -2); Add("a2", a, 0); Add("b2", b, 2);
        // a3 overlaps b3 (the same spot): it must stay above it.
        Add("b3", b, 4); Add("a3", a, 4.2f);
        host.Frame();
        var names = rec.Last.Commands.Where(c => c.Source != null).Select(c => c.Source!.Name).ToList();
        // a3 shares its texture with a1 and a2 but cannot join them, since it would then be drawn
        // before b3 and end up underneath it.
        Assert.Equal(new[] { "a1", "a2", "b1", "b2", "b3", "a3" }, names);
    }
}
