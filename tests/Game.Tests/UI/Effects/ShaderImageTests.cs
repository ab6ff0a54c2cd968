/*
 * Checks the components that draw through materials on a canvas: ShaderImage, the effects that
 * feed its shader, and UIModel, which draws a mesh. A recording renderer keeps the draw commands
 * of the last frame, and the tests find an object's command by its Source. The main distinction is
 * who owns the material: UIFourCorner and Fractal replace it with a private copy when added, while
 * AddWithImage and UISweepLight write into the shared one. A material must therefore be assigned
 * before its effect component is added.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Effects;

public class ShaderImageTests
{
    readonly HeadlessHost _host;
    readonly RecordingRenderer _renderer = new();
    readonly Canvas _canvas;

    public ShaderImageTests()
    {
        _host = new HeadlessHost(screenWidth: 750, screenHeight: 1334) { Renderer = _renderer };
        var always = new SceneObject("always");
        var camObj = new SceneObject("UICamera", always.Transform);
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        _canvas = new SceneObject("Canvas", always.Transform, rect: true).AddComponent<Canvas>();
        // The camera is set before the rect is updated, and both before any image is created under
        // the canvas, since some tests read sizes without running a frame.
        _canvas.RenderCamera = cam;
        _canvas.UpdateRect();
    }

    ShaderImage Image(string shader, Vector4? param = null, string name = "img")
    {
        var o = new SceneObject(name, _canvas.Transform, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(200, 100);
        var img = o.AddComponent<ShaderImage>();
        img.Material = new Material(shader, Shader.Find(shader));
        // With no param given, the property stays absent from the material instead of being set to
        // zero.
        if (param is { } p) img.Material.SetVector("_param", p);
        return img;
    }

    [Fact]
    public void A_shader_image_draws_a_material_quad_carrying_its_material_and_a_plain_one_a_quad()
    {
        var img = Image("uifourcorner");
        var plain = new SceneObject("plain", _canvas.Transform, rect: true).AddComponent<ShaderImage>();
        _host.Frame();
        var cmds = _renderer.Last.Commands;
        var mq = Assert.Single(cmds, c => c.Source == img.SceneObject);
        Assert.Equal(DrawKind.MaterialQuad, mq.Kind);
        Assert.Same(img.Material, mq.Payload);
        // P0 and P2 are opposite corners; the absolute value makes the check independent of which
        // one is on the left.
        Assert.Equal(200, MathF.Abs(mq.P2.X - mq.P0.X), 1);
        Assert.Equal(DrawKind.Quad, Assert.Single(cmds, c => c.Source == plain.SceneObject).Kind);
    }

    [Fact]
    public void Four_corner_colours_go_to_a_private_copy_when_created_and_at_each_update()
    {
        var img = Image("uifourcorner");
        var shared = img.Material!;
        var fc = img.SceneObject.AddComponent<UIFourCorner>();
        // The copy is made while the component is being added, without a frame, and the shared
        // material must not even gain the colour property. Otherwise other images using it would
        // change colour too.
        Assert.NotSame(shared, img.Material);
        Assert.False(shared.HasProperty("_Color_tl"));
        Assert.Equal(Color.White, img.Material!.GetColor("_Color_br"));
        fc.m_color_topLeft = Color.Red;
        // Setting the field alone does not reach the material here; onUpdate pushes the colours.
        fc.onUpdate();
        Assert.Equal(Color.Red, img.Material.GetColor("_Color_tl"));
        Assert.Equal(Color.White, img.Material.GetColor("_Color_tr"));
    }

    [Fact]
    public void Fractal_pushes_its_param_only_in_frames_where_it_changed_and_its_size_on_refresh()
    {
        var img = Image("fractal", new Vector4(0.1f, 0.2f, 2, 0));
        var shared = img.Material!;
        var f = img.SceneObject.AddComponent<Fractal>();
        Assert.NotSame(shared, img.Material);
        Assert.Equal(new Vector4(0.1f, 0.2f, 2, 0), f.m_param);
        Assert.Equal(new Vector4(200, 100, 0, 0), img.Material!.GetVector("_size"));
        // Version serves as a count of writes. Five idle frames must leave it as it is, and the
        // one changed param below must raise it by exactly one, so pushing the value in each frame
        // would fail.
        int v = img.Material.Version;
        _host.Frame(5);
        Assert.Equal(v, img.Material.Version);

        f.m_param = new Vector4(0.5f, 0.5f, 4, 0);
        _host.Frame();
        Assert.Equal(new Vector4(0.5f, 0.5f, 4, 0), img.Material.GetVector("_param"));
        Assert.Equal(v + 1, img.Material.Version);
        Assert.Equal(new Vector4(0.1f, 0.2f, 2, 0), shared.GetVector("_param"));

        img.SceneObject.RectTransform!.SizeDelta = new Vector2(300, 50);
        ((IUIRefreshSize)f).RefreshSize();
        Assert.Equal(new Vector4(300, 50, 0, 0), img.Material.GetVector("_size"));
    }

    [Fact]
    public void Fractal_maps_the_texture_centre_to_minus_the_view_centre()
    {
        var f = Image("fractal", new Vector4(0.3f, -0.2f, 2, 0)).SceneObject.AddComponent<Fractal>();
        var p = f.CalcPosForTests(new Vector2(0.5f, 0.5f));
        Assert.Equal(-0.3f, p.X, 5); Assert.Equal(0.2f, p.Y, 5);
        var top = f.CalcPosForTests(new Vector2(0.5f, 1f));
        // Half a texture above the centre, divided by the zoom of 2, is 0.25; minus the view
        // centre's y of -0.2 this gives 0.45.
        Assert.Equal(0.5f / 2 + 0.2f, top.Y, 5);
    }

    [Fact]
    public void Sweep_components_start_each_enable_from_zero_offsets_and_push_every_frame_to_the_shared_material()
    {
        var a = Image("sweeplight", name: "a");
        var b = Image("sweeplight", name: "b");
        // Both components now write to the same material, which neither of them may copy.
        b.Material = a.Material;
        var add = a.SceneObject.AddComponent<AddWithImage>();
        var sweep = b.SceneObject.AddComponent<UISweepLight>();
        add.m_offsetX = 0.4f; sweep.offisetY = 0.7f;
        _host.Frame();
        // One shared material: the later component's values win within the frame.
        var m = a.Material!;
        Assert.Equal(3, m.GetFloat("_ColorAdd"));
        Assert.True(m.HasProperty("_MaskOffsetX") && m.HasProperty("_MaskOffsetY"));

        a.SceneObject.SetActive(false); b.SceneObject.SetActive(false);
        // Enabling must reset the offsets at once: the fields are read before a frame runs, and
        // the material after one.
        a.SceneObject.SetActive(true); b.SceneObject.SetActive(true);
        Assert.Equal(0, add.m_offsetX);
        Assert.Equal(0, sweep.offisetY);
        _host.Frame();
        Assert.Equal(0, m.GetFloat("_MaskOffsetX"));
        Assert.Equal(0, m.GetFloat("_MaskOffsetY"));
    }

    [Fact]
    public void Sweep_without_any_renderer_does_nothing()
    {
        var o = new SceneObject("bare");
        o.AddComponent<AddWithImage>(); o.AddComponent<UISweepLight>();
        // Passes if no exception is thrown: neither object has an image or a renderer whose
        // material could be written to.
        _host.Frame(2);
    }

    SceneObject modelObject(Texture tex)
    {
        var o = new SceneObject("model", _canvas.Transform, rect: true);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Quad(100);
        r.SharedMaterial = new Material("m") { MainTexture = tex };
        // UIModel goes on last, because it takes its mesh copy and texture from the renderer when
        // it is added.
        o.AddComponent<UIModel>();
        return o;
    }

    [Fact]
    public void A_ui_model_draws_its_own_mesh_copy_through_the_canvas_on_every_render_and_never_the_renderer()
    {
        var tex = new Texture("t", 2, 2);
        var o = modelObject(tex);
        var r = o.GetComponent<MeshRenderer>()!;
        var model = o.GetComponent<UIModel>()!;
        Assert.NotSame(r.Mesh, model._mesh);
        Assert.Same(tex, model.renderTextrue);
        for (int frame = 0; frame < 3; frame++)
        {
            model._mesh!.UV = new Vector2[4];   // changed elsewhere: the kept coordinates are written back
            _host.Frame();
            // The renderer is switched off so that the mesh is not drawn twice; a second command
            // from the same object would also fail the Single check below.
            Assert.False(r.Enabled);
            var cmds = _renderer.Last.Commands.Where(c => c.Source == o).ToList();
            var cmd = Assert.Single(cmds);
            Assert.Equal(DrawKind.Mesh, cmd.Kind);
            Assert.Same(tex, cmd.Texture);
            var p = (MeshPayload)cmd.Payload!;
            Assert.Equal(6, p.IndexCount);
            // The first corner of the quad has the coordinates (0, 1), while the array written
            // above holds zeros, so this value shows that the kept ones were restored before
            // drawing.
            Assert.Equal(new Vector2(0, 1), p.UVs[0]);
        }
    }

    [Fact]
    public void A_copy_of_a_shown_ui_model_keeps_its_own_mesh_up_to_date()
    {
        var o = modelObject(new Texture("t", 2, 2));
        _host.Frame();
        // Copied after a frame, when the source's renderer is already off and its mesh already
        // replaced, so the copy must set itself up from that state.
        var copy = SceneObject.Instantiate(o, _canvas.Transform);
        var model = copy.GetComponent<UIModel>()!;
        model._mesh!.UV = new Vector2[4];
        _host.Frame();
        var p = (MeshPayload)_renderer.Last.Commands.Single(c => c.Source == copy).Payload!;
        Assert.Equal(new Vector2(0, 1), p.UVs[0]);
    }

    [Fact]
    public void A_ui_model_without_a_renderer_uses_the_white_texture()
    {
        var model = new SceneObject("m", _canvas.Transform, rect: true).AddComponent<UIModel>();
        Assert.Same(Texture.White, model.renderTextrue);
        // Drawing with neither renderer nor mesh must not throw.
        _host.Frame();
    }
}
