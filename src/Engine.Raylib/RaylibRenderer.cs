using Nebrix.Engine;
using Raylib_cs;
using Color = Nebrix.Engine.Color;
using Texture = Nebrix.Engine.Texture;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// Executes the frame's draw list into the virtual-screen render texture. Quads and clips are drawn here;
/// other kinds (text, meshes, materials) by handlers their code registers.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    static readonly Action<DrawCommand, RaylibRenderer>?[] s_handlers = new Action<DrawCommand, RaylibRenderer>?[Enum.GetValues<DrawKind>().Length];

    sealed class GpuTexture { public Texture2D Texture; public int Version; }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly DrawList _list = new();
    public RenderPipeline Pipeline { get; set; } = RenderPipeline.Shared;
    public RenderTexture2D Target { get; private set; }
    public DrawList LastList => _list;
    public int QuadCount { get; private set; }

    int _width, _height;
    bool _inQuads;
    uint _boundTexture;
    int _batchQuads;

    /// <summary>Registers the drawing of one command kind (the last registration wins).</summary>
    public static void SetHandler(DrawKind kind, Action<DrawCommand, RaylibRenderer> handler) => s_handlers[(int)kind] = handler;

    public int Height => _height;
    public int Width => _width;

    internal void EnsureTarget(int width, int height)
    {
        if (_width == width && _height == height && Target.Id != 0) return;
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
        Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        _width = width; _height = height;
    }

    public void Render(World world)
    {
        EnsureTarget(Screen.Width, Screen.Height);
        Pipeline.Build(world, _list);
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(ToRaylib(_list.ClearColor));
        // Colour blends as usual; alpha accumulates towards opaque, so the frame stays opaque where it was
        // cleared opaque and neither the window nor a screenshot shows through translucent layers.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        QuadCount = 0;
        var commands = _list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad: DrawQuad(c); break;
                case DrawKind.ScissorPush: Flush(); SetClip(c.Clip); break;
                case DrawKind.ScissorPop:
                    Flush();
                    if (c.Clip.Width > 0 && c.Clip.Height > 0) SetClip(c.Clip); else Raylib.EndScissorMode();
                    break;
                default:
                    Flush();
                    var h = s_handlers[(int)c.Kind];
                    if (h != null)
                    {
                        try { h(c, this); } catch (Exception e) { Log.Error("draw " + c.Kind + " failed: " + e.Message); }
                    }
                    break;
            }
        }
        Flush();
        Raylib.EndScissorMode();
        if (ShowFrameRate) Raylib.DrawFPS(10, 10);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the frame rate in the virtual screen's top-left corner.</summary>
    public bool ShowFrameRate { get; set; } = true;

    readonly List<Texture> _uploaded = new();

    /// <summary>Frees every GPU copy (the window is closing; a later window uploads again).</summary>
    public void ReleaseAll()
    {
        foreach (var t in _uploaded)
            if (t.GpuHandle is GpuTexture g) { Raylib.UnloadTexture(g.Texture); t.GpuHandle = null; }
        _uploaded.Clear();
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
        Target = default;
        _width = _height = 0;
    }

    void SetClip(Rect clip)
    {
        // Clips are in bottom-left-origin pixels; the scissor call takes top-left-origin ones.
        int x = (int)MathF.Floor(clip.XMin), yTop = (int)MathF.Floor(_height - clip.YMax);
        int w = (int)MathF.Ceiling(clip.Width), h = (int)MathF.Ceiling(clip.Height);
        Raylib.BeginScissorMode(x, yTop, System.Math.Max(0, w), System.Math.Max(0, h));
    }

    /// <summary>The GPU copy of a texture, uploaded on first use and again after it changed.</summary>
    public Texture2D GetGpuTexture(Texture t)
    {
        if (t.GpuHandle is GpuTexture g)
        {
            if (g.Version != t.Version)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(g.Texture, p);
                g.Version = t.Version;
            }
            return g.Texture;
        }
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        t.GpuHandle = new GpuTexture { Texture = tex, Version = t.Version };
        _uploaded.Add(t);
        return tex;
    }

    void DrawQuad(in DrawCommand c)
    {
        var tex = GetGpuTexture(c.Texture ?? Texture.White);
        if (!_inQuads || _boundTexture != tex.Id || _batchQuads >= 1024)
        {
            Flush();
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            _inQuads = true;
            _boundTexture = tex.Id;
            _batchQuads = 0;
        }
        _batchQuads++;
        byte r = ToByte(c.Color.R), g = ToByte(c.Color.G), b = ToByte(c.Color.B), a = ToByte(c.Color.A);
        Rlgl.Color4ub(r, g, b, a);
        // Top-left, bottom-left, bottom-right, top-right in top-left-origin pixels.
        Vertex(c.P1, c.UV1);
        Vertex(c.P0, c.UV0);
        Vertex(c.P3, c.UV3);
        Vertex(c.P2, c.UV2);
        QuadCount++;
    }

    void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    /// <summary>Ends the open quad batch; handlers call it before drawing on their own.</summary>
    public void Flush()
    {
        if (!_inQuads) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _inQuads = false;
        _boundTexture = 0;
    }

    static byte ToByte(float v) => (byte)System.Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Reads the render texture back as RGBA rows from the top.</summary>
    public Raylib_cs.Image ReadBack()
    {
        var img = Raylib.LoadImageFromTexture(Target.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }
}
