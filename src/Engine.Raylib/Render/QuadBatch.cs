using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// The frame's plain quads in one vertex buffer: filled once per frame from the draw list, uploaded in one
/// call, then drawn as runs of one texture each (one draw call per run instead of nine calls per quad).
/// Two buffers take turns, so a frame never writes into the buffer the previous one may still be drawing.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Indices are 16 bit: one draw call reaches at most this many quads from its first vertex.
    const int QuadsPerDraw = 16384;

    const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    sealed class Buffer { public uint Vao, Vbo; public int Capacity; }

    readonly Buffer[] _buffers = { new(), new() };
    int _turn;
    uint _ebo, _program;
    int _locMvp, _locTexture;
    uint _attrPos, _attrUv, _attrColor;
    bool _ready, _failed;

    Vertex* _vertices;
    int _vertexCapacity;
    /// <summary>Quads written this frame.</summary>
    public int Count { get; private set; }

    Buffer? _current;

    public bool Available => !_failed;

    bool Init()
    {
        if (_ready) return true;
        if (_failed) return false;
        IntPtr vs = Marshal.StringToCoTaskMemUTF8(VertexShader), fs = Marshal.StringToCoTaskMemUTF8(FragmentShader);
        try { _program = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs); }
        finally { Marshal.FreeCoTaskMem(vs); Marshal.FreeCoTaskMem(fs); }
        if (_program == 0 || _program == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("quad shader does not compile: quads go through the immediate path");
            _failed = true;
            return false;
        }
        _locMvp = Uniform("mvp"); _locTexture = Uniform("texture0");
        _attrPos = (uint)Attrib("vertexPosition"); _attrUv = (uint)Attrib("vertexTexCoord"); _attrColor = (uint)Attrib("vertexColor");

        var indices = new ushort[QuadsPerDraw * 6];
        for (int q = 0, i = 0; q < QuadsPerDraw; q++)
        {
            ushort v = (ushort)(q * 4);
            indices[i++] = v; indices[i++] = (ushort)(v + 1); indices[i++] = (ushort)(v + 2);
            indices[i++] = v; indices[i++] = (ushort)(v + 2); indices[i++] = (ushort)(v + 3);
        }
        // The element buffer is bound into each vertex array as it is made.
        fixed (ushort* p = indices)
        {
            foreach (var b in _buffers) Grow(b, 4096, p, indices.Length * sizeof(ushort));
        }
        _ready = true;
        return true;
    }

    int Uniform(string name)
    {
        IntPtr n = Marshal.StringToCoTaskMemUTF8(name);
        try { return Rlgl.GetLocationUniform(_program, (sbyte*)n); } finally { Marshal.FreeCoTaskMem(n); }
    }

    int Attrib(string name)
    {
        IntPtr n = Marshal.StringToCoTaskMemUTF8(name);
        try { return Rlgl.GetLocationAttrib(_program, (sbyte*)n); } finally { Marshal.FreeCoTaskMem(n); }
    }

    void Grow(Buffer b, int quads, ushort* indices = null, int indexBytes = 0)
    {
        if (b.Vao != 0) { Rlgl.UnloadVertexBuffer(b.Vbo); Rlgl.UnloadVertexArray(b.Vao); }
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * sizeof(Vertex), true);
        b.Capacity = quads;
        Point(0);
        Rlgl.EnableVertexAttribute(_attrPos); Rlgl.EnableVertexAttribute(_attrUv); Rlgl.EnableVertexAttribute(_attrColor);
        if (_ebo == 0) _ebo = Rlgl.LoadVertexBufferElement(indices, indexBytes, false);
        else Rlgl.EnableVertexBufferElement(_ebo);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    // Points the attributes of the bound vertex array at the quads from the given first one.
    void Point(int firstQuad)
    {
        int stride = sizeof(Vertex), at = firstQuad * 4 * stride;
        Rlgl.SetVertexAttribute(_attrPos, 2, GlFloat, false, stride, at);
        Rlgl.SetVertexAttribute(_attrUv, 2, GlFloat, false, stride, at + 8);
        Rlgl.SetVertexAttribute(_attrColor, 4, GlUnsignedByte, true, stride, at + 16);
    }

    /// <summary>Starts a frame's vertices; false when the GL path is unavailable.</summary>
    public bool Begin(int quads)
    {
        Count = 0;
        if (!Init()) return false;
        if (_vertexCapacity < quads * 4)
        {
            int cap = System.Math.Max(quads * 4, System.Math.Max(16384, _vertexCapacity * 2));
            if (_vertices != null) NativeMemory.Free(_vertices);
            _vertices = (Vertex*)NativeMemory.Alloc((nuint)cap, (nuint)sizeof(Vertex));
            _vertexCapacity = cap;
        }
        return true;
    }

    /// <summary>The next quad's four vertices: top-left, bottom-left, bottom-right, top-right.</summary>
    public Vertex* Next() => _vertices + 4 * Count++;

    System.Numerics.Matrix4x4 _mvp;

    /// <summary>Uploads the frame's quads into the buffer whose turn it is; the current matrices hold for its draws.</summary>
    public void Upload()
    {
        _mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _turn ^= 1;
        var b = _current = _buffers[_turn];
        if (Count == 0) return;
        if (b.Capacity < Count)
        {
            int cap = b.Capacity;
            while (cap < Count) cap *= 2;
            Grow(b, cap);
        }
        Rlgl.UpdateVertexBuffer(b.Vbo, _vertices, Count * 4 * sizeof(Vertex), 0);
    }

    /// <summary>Draws quads [first, first + count) with one texture under the current matrices.</summary>
    public void Draw(int first, int count, uint texture)
    {
        var b = _current;
        if (b == null || count <= 0) return;
        Rlgl.EnableShader(_program);
        Rlgl.SetUniformMatrix(_locMvp, _mvp);
        int unit = 0;
        Rlgl.SetUniform(_locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(b.Vao);
        Rlgl.EnableVertexBuffer(b.Vbo);
        while (count > 0)
        {
            int n = System.Math.Min(count, QuadsPerDraw);
            Point(first);
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
            first += n; count -= n;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Frees the GL objects (the context is going); a later window makes them again.</summary>
    public void Release()
    {
        if (_ready)
        {
            foreach (var b in _buffers)
            {
                if (b.Vao != 0) { Rlgl.UnloadVertexBuffer(b.Vbo); Rlgl.UnloadVertexArray(b.Vao); }
                b.Vao = b.Vbo = 0; b.Capacity = 0;
            }
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _ebo = 0;
            Rlgl.UnloadShaderProgram(_program);
            _program = 0;
        }
        _ready = false; _failed = false; _current = null;
    }

    public void Dispose()
    {
        Release();
        if (_vertices != null) NativeMemory.Free(_vertices);
        _vertices = null; _vertexCapacity = 0;
    }
}
