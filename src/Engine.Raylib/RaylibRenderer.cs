using System.Diagnostics;
using Nebrix.Engine;
using Raylib_cs;
using Color = Nebrix.Engine.Color;
using Texture = Nebrix.Engine.Texture;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// Executes the frame's draw list. By default it draws straight into the window's back buffer at window
/// resolution: the projection maps the virtual screen onto its letterbox and every clip is scaled with it,
/// so nothing is drawn twice. The virtual-screen render texture is filled only for a read-back or a
/// screenshot, or every frame when <see cref="DrawToWindow"/> is off (then it is scaled into the window at
/// present). Plain quads go through one vertex buffer per frame, drawn in runs of one texture; other kinds
/// (text, meshes, materials) are drawn by handlers their code registers, in the list's order.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    static readonly Action<DrawCommand, RaylibRenderer>?[] s_handlers = new Action<DrawCommand, RaylibRenderer>?[Enum.GetValues<DrawKind>().Length];

    sealed class GpuTexture { public Texture2D Texture; public int Version; }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly DrawList _list = new();
    readonly QuadBatch _batch = new();
    public RenderPipeline Pipeline { get; set; } = RenderPipeline.Shared;
    /// <summary>The virtual-screen render texture; made on the first read-back (or by the texture path).</summary>
    public RenderTexture2D Target { get; private set; }
    public DrawList LastList => _list;
    public int QuadCount { get; private set; }
    /// <summary>Texture uploads so far, first ones and changed pixels alike.</summary>
    public int UploadCount { get; private set; }

    /// <summary>Draw into the window's back buffer (true) or into the virtual-screen texture, scaled at present.</summary>
    public bool DrawToWindow { get; set; } = true;

    /// <summary>Milliseconds of the last frame: building the draw list, executing it, presenting.</summary>
    public double BuildMs { get; private set; }
    public double ExecuteMs { get; private set; }
    public double PresentMs { get; private set; }

    int _width, _height;      // the virtual screen
    int _targetWidth, _targetHeight;
    bool _drawing;            // between the window's BeginDrawing and EndDrawing

    // Where virtual-screen pixels land in the framebuffer being drawn: scale and the offsets of its
    // bottom-left corner (GL pixels, origin bottom-left), and the letterbox every clip stays inside.
    float _scale = 1, _originX, _originY;
    int _boxX0, _boxY0, _boxX1, _boxY1;

    // The open run of quads of one texture in the vertex buffer.
    int _runStart, _runCount, _quadIndex;
    uint _runTexture;
    bool _raylibPending;
    bool _immediate;          // the fallback without the quad shader
    bool _inQuads;
    uint _boundTexture;
    int _batchQuads;

    /// <summary>Registers the drawing of one command kind (the last registration wins).</summary>
    public static void SetHandler(DrawKind kind, Action<DrawCommand, RaylibRenderer> handler) => s_handlers[(int)kind] = handler;

    /// <summary>Virtual-screen size; draw-list coordinates are in these pixels.</summary>
    public int Height => _height;
    public int Width => _width;

    /// <summary>The framebuffer rectangle the virtual screen covers (GL pixels, origin bottom-left): shaders
    /// that work from gl_FragCoord read it as "_ScreenOrigin" and "_ScreenSize".</summary>
    public System.Numerics.Vector2 ScreenOrigin => new(_originX, _originY);
    public System.Numerics.Vector2 ScreenSize => new(_width * _scale, _height * _scale);

    internal void EnsureTarget(int width, int height)
    {
        if (_targetWidth == width && _targetHeight == height && Target.Id != 0) return;
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
        Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        _targetWidth = width; _targetHeight = height;
    }

    public void Render(World world)
    {
        _width = Screen.Width; _height = Screen.Height;
        long t0 = Stopwatch.GetTimestamp();
        Pipeline.Build(world, _list);
        long t1 = Stopwatch.GetTimestamp();
        BuildMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        if (DrawToWindow)
        {
            BeginWindow();
            ExecuteToWindow();
        }
        else ExecuteToTexture();
        ExecuteMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
    }

    /// <summary>Shows the frame: ends the window's drawing (or scales the render texture into it first).</summary>
    public void Present()
    {
        long t0 = Stopwatch.GetTimestamp();
        if (DrawToWindow)
        {
            if (!_drawing) { BeginWindow(); Raylib.ClearBackground(Raylib_cs.Color.Black); }
        }
        else
        {
            BeginWindow();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (Target.Id != 0) Blit();
        }
        _drawing = false;
        Raylib.EndDrawing();
        PresentMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void BeginWindow()
    {
        if (_drawing) return;
        Raylib.BeginDrawing();
        _drawing = true;
    }

    /// <summary>Scale and offset of the virtual screen's letterbox in the window.</summary>
    public static (float Scale, System.Numerics.Vector2 Offset) Letterbox(int virtualWidth, int virtualHeight)
    {
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        float scale = MathF.Min(ww / virtualWidth, wh / virtualHeight);
        if (scale <= 0) scale = 1;
        var offset = new System.Numerics.Vector2((ww - virtualWidth * scale) * 0.5f, (wh - virtualHeight * scale) * 0.5f);
        return (scale, offset);
    }

    void Blit()
    {
        var (scale, offset) = Letterbox(_targetWidth, _targetHeight);
        var tex = Target.Texture;
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dst = new Rectangle(offset.X, offset.Y, _targetWidth * scale, _targetHeight * scale);
        Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    void ExecuteToWindow()
    {
        var (scale, offset) = Letterbox(_width, _height);
        int fbw = Rlgl.GetFramebufferWidth(), fbh = Rlgl.GetFramebufferHeight();
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        // High-density windows have more framebuffer pixels than window points.
        float kx = ww > 0 ? fbw / ww : 1, ky = wh > 0 ? fbh / wh : 1;
        _scale = scale * kx;
        _originX = offset.X * kx;
        _originY = fbh - (offset.Y + _height * scale) * ky;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        // Virtual pixels (origin top-left, as the list's vertices are sent) onto the letterbox.
        float top = offset.Y * ky;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-_originX / _scale, (fbw - _originX) / _scale, (fbh - top) / _scale, -top / _scale, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Execute(fbw, fbh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, fbw, fbh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void ExecuteToTexture()
    {
        EnsureTarget(_width, _height);
        Raylib.BeginTextureMode(Target);
        _scale = 1; _originX = 0; _originY = 0;
        Execute(_width, _height);
        Raylib.EndTextureMode();
    }

    void Execute(int fbw, int fbh)
    {
        _boxX0 = System.Math.Clamp((int)MathF.Round(_originX), 0, fbw);
        _boxY0 = System.Math.Clamp((int)MathF.Round(_originY), 0, fbh);
        _boxX1 = System.Math.Clamp((int)MathF.Round(_originX + _width * _scale), 0, fbw);
        _boxY1 = System.Math.Clamp((int)MathF.Round(_originY + _height * _scale), 0, fbh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_boxX0, _boxY0, _boxX1 - _boxX0, _boxY1 - _boxY0);
        // The clear keeps to the scissor, so the letterbox bars stay black.
        Raylib.ClearBackground(ToRaylib(_list.ClearColor));
        // Colour blends as usual; alpha accumulates towards opaque, so the frame stays opaque where it was
        // cleared opaque and neither the window nor a screenshot shows through translucent layers.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        var commands = _list.Commands;
        _immediate = !FillQuads(commands);
        QuadCount = 0;
        _quadIndex = 0; _runCount = 0; _raylibPending = false;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad: AddQuad(c); break;
                case DrawKind.ScissorPush: Flush(); SetClip(c.Clip); break;
                case DrawKind.ScissorPop:
                    Flush();
                    if (c.Clip.Width > 0 && c.Clip.Height > 0) SetClip(c.Clip); else ClipToBox();
                    break;
                default:
                    Flush();
                    var h = s_handlers[(int)c.Kind];
                    if (h != null)
                    {
                        _raylibPending = true;
                        try { h(c, this); } catch (Exception e) { Log.Error("draw " + c.Kind + " failed: " + e.Message); }
                    }
                    break;
            }
        }
        Flush();
        if (ShowFrameRate) Raylib.DrawFPS(10, 10);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
    }

    /// <summary>Writes every plain quad of the list into the vertex buffer and uploads it once.</summary>
    bool FillQuads(IReadOnlyList<DrawCommand> commands)
    {
        int quads = 0;
        for (int i = 0; i < commands.Count; i++) if (commands[i].Kind == DrawKind.Quad) quads++;
        if (!_batch.Begin(quads)) return false;
        float h = _height;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != DrawKind.Quad) continue;
            uint rgba = (uint)ToByte(c.Color.R) | (uint)ToByte(c.Color.G) << 8 | (uint)ToByte(c.Color.B) << 16 | (uint)ToByte(c.Color.A) << 24;
            var v = _batch.Next();
            // Top-left, bottom-left, bottom-right, top-right in top-left-origin pixels.
            v[0] = new QuadBatch.Vertex { X = c.P1.X, Y = h - c.P1.Y, U = c.UV1.X, V = c.UV1.Y, Rgba = rgba };
            v[1] = new QuadBatch.Vertex { X = c.P0.X, Y = h - c.P0.Y, U = c.UV0.X, V = c.UV0.Y, Rgba = rgba };
            v[2] = new QuadBatch.Vertex { X = c.P3.X, Y = h - c.P3.Y, U = c.UV3.X, V = c.UV3.Y, Rgba = rgba };
            v[3] = new QuadBatch.Vertex { X = c.P2.X, Y = h - c.P2.Y, U = c.UV2.X, V = c.UV2.Y, Rgba = rgba };
        }
        _batch.Upload();
        return true;
    }

    void AddQuad(in DrawCommand c)
    {
        var tex = GetGpuTexture(c.Texture ?? Texture.White);
        QuadCount++;
        if (_immediate) { DrawQuadImmediate(c, tex.Id); return; }
        if (_runCount > 0 && _runTexture == tex.Id) { _runCount++; _quadIndex++; return; }
        Flush();
        _runStart = _quadIndex++;
        _runCount = 1;
        _runTexture = tex.Id;
    }

    /// <summary>Draws the open run of quads; handlers call it before drawing on their own.</summary>
    public void Flush()
    {
        if (_inQuads)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            _inQuads = false;
            _boundTexture = 0;
        }
        if (_runCount == 0) return;
        // What raylib's own batch holds (text, meshes) was drawn before these quads.
        if (_raylibPending) { Rlgl.DrawRenderBatchActive(); _raylibPending = false; }
        _batch.Draw(_runStart, _runCount, _runTexture);
        _runCount = 0;
    }

    void DrawQuadImmediate(in DrawCommand c, uint texture)
    {
        if (!_inQuads || _boundTexture != texture || _batchQuads >= 1024)
        {
            Flush();
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            _inQuads = true;
            _boundTexture = texture;
            _batchQuads = 0;
        }
        _batchQuads++;
        Rlgl.Color4ub(ToByte(c.Color.R), ToByte(c.Color.G), ToByte(c.Color.B), ToByte(c.Color.A));
        Vertex(c.P1, c.UV1); Vertex(c.P0, c.UV0); Vertex(c.P3, c.UV3); Vertex(c.P2, c.UV2);
    }

    void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, _height - p.Y);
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
        _targetWidth = _targetHeight = 0;
        _batch.Release();
        _drawing = false;
    }

    void SetClip(Rect clip)
    {
        // Clips are in bottom-left-origin virtual pixels, as GL's scissor is; scaled onto the letterbox.
        int x0 = System.Math.Max(_boxX0, (int)MathF.Round(_originX + clip.XMin * _scale));
        int y0 = System.Math.Max(_boxY0, (int)MathF.Round(_originY + clip.YMin * _scale));
        int x1 = System.Math.Min(_boxX1, (int)MathF.Round(_originX + clip.XMax * _scale));
        int y1 = System.Math.Min(_boxY1, (int)MathF.Round(_originY + clip.YMax * _scale));
        Rlgl.DrawRenderBatchActive();
        _raylibPending = false;
        Rlgl.Scissor(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    void ClipToBox()
    {
        Rlgl.DrawRenderBatchActive();
        _raylibPending = false;
        Rlgl.Scissor(_boxX0, _boxY0, _boxX1 - _boxX0, _boxY1 - _boxY0);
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
                UploadCount++;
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
        // The GPU holds the picture now; a texture from a file decodes again if its pixels are asked for.
        t.DropPixels();
        _uploaded.Add(t);
        UploadCount++;
        return tex;
    }

    static byte ToByte(float v) => (byte)System.Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The last frame's virtual screen as RGBA rows from the top (drawn into the render texture now
    /// when the frame went straight to the window).</summary>
    public Raylib_cs.Image ReadBack()
    {
        if (DrawToWindow || Target.Id == 0)
        {
            if (_width == 0) { _width = Screen.Width; _height = Screen.Height; }
            ExecuteToTexture();
        }
        var img = Raylib.LoadImageFromTexture(Target.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }

    /// <summary>
    /// The last frame as the window shows it, RGBA rows from the top at window resolution, drawn either
    /// straight into the window or through the render texture (the two paths must look the same).
    /// </summary>
    public byte[] CaptureWindow(bool straight, out int width, out int height)
    {
        if (_width == 0) { _width = Screen.Width; _height = Screen.Height; }
        if (_drawing) { Raylib.EndDrawing(); _drawing = false; }
        if (!straight) ExecuteToTexture();
        BeginWindow();
        if (straight) ExecuteToWindow();
        else { Raylib.ClearBackground(Raylib_cs.Color.Black); Blit(); }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        byte[] bytes;
        try
        {
            width = img.Width; height = img.Height;
            bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        }
        finally { Raylib.UnloadImage(img); }
        _drawing = false;
        Raylib.EndDrawing();
        return bytes;
    }
}
