/*
 * Turns mesh and material-quad draw commands into immediate-mode Rlgl vertices, under the
 * material's own shader when it has a usable one. Both handlers fetch the texture, call Begin,
 * emit vertices and leave shader mode only if Begin returned true; otherwise the geometry is still
 * drawn, just without the material's shader. Begin gets its program from Compile, which builds it
 * on first use and keeps it on the engine shader's GpuHandle. The list s_compiled remembers those
 * shaders, so that closing the window can free the programs and clear the handles. RaylibServices
 * installs these handlers together with the audio and image services.
 */
using System.Runtime.InteropServices;
using Nebrix.Engine;
using Raylib_cs;
using Color = Nebrix.Engine.Color;
using Shader = Nebrix.Engine.Shader;
using Texture = Nebrix.Engine.Texture;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// Draws the mesh and material commands of the draw list. Materials bind their named parameters to the
/// shader's uniforms of the same names (floats, vec4 vectors and colours, extra textures); the renderer also
/// fills "_UVRect" (the quad's texture rectangle u0, v0, u1, v1), "_ScreenOrigin" and "_ScreenSize" (the
/// framebuffer pixels the virtual screen covers, for shaders that work from gl_FragCoord) for shaders that
/// declare them. The quad's own texture is texture0.
/// </summary>
public static unsafe class RenderHandlers
{
    /// <summary>
    /// What a shader's GpuHandle holds. Failed marks a shader already tried without success, whose
    /// Program must be neither used nor unloaded.
    /// </summary>
    sealed class GpuShader
    {
        public Raylib_cs.Shader Program;
        public bool Failed;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// A multiple of three, so a batch only ever closes between triangles: after 1024 of them
    /// inBatch is 3072 and the next triangle starts a new batch.
    /// </summary>
    const int MaxVerticesPerBatch = 3 * 1024;
    static bool s_installed;

    /// <summary>Registers the handlers with the window renderer (once).</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RaylibRenderer.SetHandler(DrawKind.Mesh, DrawMesh);
        RaylibRenderer.SetHandler(DrawKind.MaterialQuad, DrawMaterialQuad);
        RaylibHost.Closing += _ => ReleaseShaders();
    }

    /// <summary>
    /// Holds failed shaders as well as working ones, because their handles must also be reset for
    /// the next window.
    /// </summary>
    static readonly List<Shader> s_compiled = new();

    /// <summary>Frees the compiled programs (the window's GL context is going); a later window compiles again.</summary>
    public static void ReleaseShaders()
    {
        foreach (var s in s_compiled)
            if (s.GpuHandle is GpuShader g && !g.Failed) Raylib.UnloadShader(g.Program);
        foreach (var s in s_compiled) s.GpuHandle = null;
        s_compiled.Clear();
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128. The clamp comes after, so 1.2
    /// (306) becomes 255 and negatives become 0.
    /// </summary>
    static byte B(float v) => (byte)System.Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void DrawMesh(DrawCommand c, RaylibRenderer r)
    {
        if (c.Payload is not MeshPayload p || p.IndexCount < 3) return;
        var tex = r.GetGpuTexture(c.Texture ?? Texture.White);
        // A mesh has no single texture rectangle, so a shader that declares _UVRect receives zeros
        // here.
        bool shaded = p.Material != null && Begin(p.Material, r, default, default);
        float h = r.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        int inBatch = 0;
        // One or two leftover indices are ignored: 7 indices draw two triangles.
        for (int k = 0; k + 2 < p.IndexCount; k += 3)
        {
            if (inBatch >= MaxVerticesPerBatch) { Rlgl.End(); Rlgl.Begin(DrawMode.Triangles); inBatch = 0; }
            for (int j = 0; j < 3; j++)
            {
                int i = p.Indices[k + j];
                var col = p.Colors[i];
                // Colour and texture coordinate are current state that Vertex2f picks up, so both
                // must be set before it.
                Rlgl.Color4ub(B(col.R), B(col.G), B(col.B), B(col.A));
                Rlgl.TexCoord2f(p.UVs[i].X, p.UVs[i].Y);
                // The draw list's y grows upward while Raylib's grows downward, hence the
                // subtraction from the height.
                Rlgl.Vertex2f(p.Positions[i].X, h - p.Positions[i].Y);
            }
            inBatch += 3;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shaded) Raylib.EndShaderMode();
    }

    static void DrawMaterialQuad(DrawCommand c, RaylibRenderer r)
    {
        var tex = r.GetGpuTexture(c.Texture ?? Texture.White);
        // Takes the extremes of all four corners, so a mirrored or rotated quad still yields an
        // ordered rectangle: u running from 0.75 to 0.25 gives 0.25 and 0.75.
        var uvMin = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(c.UV0, c.UV1), System.Numerics.Vector2.Min(c.UV2, c.UV3));
        var uvMax = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(c.UV0, c.UV1), System.Numerics.Vector2.Max(c.UV2, c.UV3));
        bool shaded = c.Payload is Material m && Begin(m, r, uvMin, uvMax);
        float h = r.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c.Color.R), B(c.Color.G), B(c.Color.B), B(c.Color.A));
        // The corners go out as 1, 0, 3, 2, the reverse way round. The y flip mirrors the winding,
        // and this order turns it back; changing one without the other can get the quad culled.
        Rlgl.TexCoord2f(c.UV1.X, c.UV1.Y); Rlgl.Vertex2f(c.P1.X, h - c.P1.Y);
        Rlgl.TexCoord2f(c.UV0.X, c.UV0.Y); Rlgl.Vertex2f(c.P0.X, h - c.P0.Y);
        Rlgl.TexCoord2f(c.UV3.X, c.UV3.Y); Rlgl.Vertex2f(c.P3.X, h - c.P3.Y);
        Rlgl.TexCoord2f(c.UV2.X, c.UV2.Y); Rlgl.Vertex2f(c.P2.X, h - c.P2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shaded) Raylib.EndShaderMode();
    }

    /// <summary>Starts the material's shader with its parameters; false when it has none that compiles.</summary>
    static bool Begin(Material m, RaylibRenderer r, System.Numerics.Vector2 uvMin, System.Numerics.Vector2 uvMax)
    {
        var gpu = Compile(m.Shader);
        if (gpu == null) return false;
        var prog = gpu.Program;
        Raylib.BeginShaderMode(prog);
        SetVec4(gpu, "_UVRect", new System.Numerics.Vector4(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y));
        int sl = Location(gpu, "_ScreenSize");
        if (sl >= 0) { var s = r.ScreenSize; Raylib.SetShaderValue(prog, sl, &s, ShaderUniformDataType.Vec2); }
        int ol = Location(gpu, "_ScreenOrigin");
        if (ol >= 0) { var o = r.ScreenOrigin; Raylib.SetShaderValue(prog, ol, &o, ShaderUniformDataType.Vec2); }
        foreach (var (name, p) in m.Parameters)
        {
            int loc = Location(gpu, name);
            // Negative means the shader has no active uniform of that name; the parameter is
            // skipped.
            if (loc < 0) continue;
            switch (p.Kind)
            {
                case MaterialParamKind.Float: { float f = p.Value.X; Raylib.SetShaderValue(prog, loc, &f, ShaderUniformDataType.Float); break; }
                case MaterialParamKind.Vector:
                case MaterialParamKind.Color: { var v = p.Value; Raylib.SetShaderValue(prog, loc, &v, ShaderUniformDataType.Vec4); break; }
                case MaterialParamKind.Texture:
                    // The main texture is left out because the handler binds the command's own
                    // texture through SetTexture.
                    if (p.Texture != null && name != Material.MainTexName) Raylib.SetShaderValueTexture(prog, loc, r.GetGpuTexture(p.Texture));
                    break;
            }
        }
        return true;
    }

    static void SetVec4(GpuShader gpu, string name, System.Numerics.Vector4 v)
    {
        int loc = Location(gpu, name);
        if (loc >= 0) Raylib.SetShaderValue(gpu.Program, loc, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Misses are cached too, as -1, so an undeclared name is looked up once per program. The cache
    /// goes away with its GpuShader, since locations belong to one program.
    /// </summary>
    static int Location(GpuShader gpu, string name)
    {
        if (gpu.Locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(gpu.Program, name);
        gpu.Locations[name] = loc;
        return loc;
    }

    static GpuShader? Compile(Shader? shader)
    {
        if (shader == null) return null;
        if (shader.GpuHandle is GpuShader g) return g.Failed ? null : g;
        g = new GpuShader();
        // Stored before compiling, so a failure is remembered too: later draws return null at once
        // instead of compiling and logging every frame.
        shader.GpuHandle = g;
        s_compiled.Add(shader);
        string? vs = shader.VertexSource, fs = shader.FragmentSource;
        if (vs == null && fs == null) { g.Failed = true; return null; }
        // A null pointer makes Raylib use its default for that stage, so a shader may supply only
        // one source.
        IntPtr v = vs == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(vs);
        IntPtr f = fs == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(fs);
        try { g.Program = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f); }
        finally { Marshal.FreeCoTaskMem(v); Marshal.FreeCoTaskMem(f); }
        // Raylib can hand back its default program when compilation fails. That one passes the
        // validity check, so its id is compared as well.
        if (!Raylib.IsShaderValid(g.Program) || g.Program.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("shader does not compile: " + shader.Name);
            g.Failed = true;
            return null;
        }
        return g;
    }
}

/// <summary>The engine's window-side services: the mesh and material drawing and the sound device.</summary>
public static class RaylibServices
{
    /// <summary>Call once before opening the window host.</summary>
    public static void Install()
    {
        RenderHandlers.Install();
        AudioDevices.Install();
        // Fills the decoder slot only if it is empty, so a decoder set earlier stays in place.
        NativeImages.Install();
    }
}
