using System.Numerics;

namespace Nebrix.Engine;

public enum DrawKind
{
    /// <summary>A textured, tinted quad.</summary>
    Quad,
    /// <summary>A run of text in one font, size and colour.</summary>
    Text,
    /// <summary>Clip the following commands to a screen rectangle (nested clips intersect).</summary>
    ScissorPush,
    ScissorPop,
    /// <summary>A triangle mesh with per-vertex colours and UVs.</summary>
    Mesh,
    /// <summary>A quad drawn with a material's shader and parameters.</summary>
    MaterialQuad,
}

/// <summary>
/// One thing to draw, in virtual-screen pixels (origin bottom-left). Corners go bottom-left, top-left,
/// top-right, bottom-right; UVs are 0..1 with v = 0 at the top row of the texture.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 UV0, UV1, UV2, UV3;
    public Color Color;
    public Rect Clip;
    /// <summary>Text, mesh or material payload.</summary>
    public object? Payload;
    public float Size;
    /// <summary>Scene object that produced it (tests, debugging).</summary>
    public SceneObject? Source;
}

/// <summary>The frame's drawing, built by the render passes and executed by the host (or kept by a recording renderer).</summary>
public sealed class DrawList
{
    readonly List<DrawCommand> _commands = new(1024);
    readonly Stack<Rect> _clips = new();

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Count => _commands.Count;
    public Color ClearColor = new(0.03f, 0.03f, 0.08f, 1);

    public void Clear() { _commands.Clear(); _clips.Clear(); }

    public void Add(in DrawCommand command) => _commands.Add(command);

    /// <summary>An axis-aligned quad over a screen rectangle with a texture sub-rectangle in UVs.</summary>
    public void AddQuad(Texture? texture, Rect screen, Rect uv, Color color, SceneObject? source = null)
    {
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = texture ?? Texture.White, Color = color, Source = source,
            P0 = new(screen.XMin, screen.YMin), P1 = new(screen.XMin, screen.YMax), P2 = new(screen.XMax, screen.YMax), P3 = new(screen.XMax, screen.YMin),
            UV0 = new(uv.XMin, uv.YMax), UV1 = new(uv.XMin, uv.YMin), UV2 = new(uv.XMax, uv.YMin), UV3 = new(uv.XMax, uv.YMax),
        });
    }

    /// <summary>A quad with arbitrary screen corners (rotated sprites).</summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rect uv, Color color, SceneObject? source = null)
    {
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = texture ?? Texture.White, Color = color, Source = source,
            P0 = p0, P1 = p1, P2 = p2, P3 = p3,
            UV0 = new(uv.XMin, uv.YMax), UV1 = new(uv.XMin, uv.YMin), UV2 = new(uv.XMax, uv.YMin), UV3 = new(uv.XMax, uv.YMax),
        });
    }

    /// <summary>Clips what follows to the rectangle (intersected with any enclosing clip).</summary>
    public void PushScissor(Rect screen)
    {
        if (_clips.Count > 0)
        {
            var o = _clips.Peek();
            float x0 = MathF.Max(o.XMin, screen.XMin), y0 = MathF.Max(o.YMin, screen.YMin);
            float x1 = MathF.Min(o.XMax, screen.XMax), y1 = MathF.Min(o.YMax, screen.YMax);
            screen = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        _clips.Push(screen);
        _commands.Add(new DrawCommand { Kind = DrawKind.ScissorPush, Clip = screen });
    }

    public void PopScissor()
    {
        if (_clips.Count == 0) { Log.Warning("scissor pop without push"); return; }
        _clips.Pop();
        _commands.Add(new DrawCommand { Kind = DrawKind.ScissorPop, Clip = _clips.Count > 0 ? _clips.Peek() : default });
    }

    public Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;
}

/// <summary>
/// Builds the frame's draw list from the scene: each pass (the game cameras' sprites, the canvas) adds its
/// commands in the order of the passes.
/// </summary>
public sealed class RenderPipeline
{
    readonly List<(int Order, string Name, Action<World, DrawList> Pass)> _passes = new();

    public static RenderPipeline Shared { get; } = new();

    public void AddPass(int order, string name, Action<World, DrawList> pass)
    {
        _passes.RemoveAll(p => p.Name == name);
        _passes.Add((order, name, pass));
        _passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void Build(World world, DrawList list)
    {
        list.Clear();
        TextDrawData.BeginFrame();
        foreach (var (_, name, pass) in _passes)
        {
            try { pass(world, list); }
            catch (Exception e) { Log.Error("render pass " + name + " failed: " + e); }
        }
    }
}

/// <summary>A renderer without a window: builds the draw list each frame and keeps the last one for inspection.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public DrawList Last { get; } = new();
    public int Frames { get; private set; }
    public RenderPipeline Pipeline { get; set; } = RenderPipeline.Shared;

    public void Render(World world)
    {
        Pipeline.Build(world, Last);
        Frames++;
    }
}
