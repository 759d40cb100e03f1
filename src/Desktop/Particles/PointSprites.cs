using System.Numerics;
using System.Runtime.InteropServices;
using Arena.Desktop.Rendering;
using Arena.Engine.Particles;
using Raylib_cs;
using EngineColor = Arena.Engine.Maths.Color;

namespace Arena.Desktop.Particles;

/// <summary>
/// Draws particles as GL point sprites: one vertex a particle, sized in the vertex shader to the
/// particle's world size and shaded round in the fragment shader. A software rasteriser shades and
/// sets up one vertex a particle instead of a quad's four, which halves the particle pass there.
/// <see cref="TryCreate"/> gives null where the shader or the GL entry points are not to be had, and
/// the quad path serves instead.
/// </summary>
public sealed unsafe class PointSprites
{
    const int GlPoints = 0x0000;
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;
    const int GlProgramPointSize = 0x8642;

    const string VertexShader = """
        #version 330
        layout(location = 0) in vec4 vertexData;
        layout(location = 1) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float pointScale;
        out vec4 fragColor;
        out float fragSize;
        void main()
        {
            gl_Position = mvp * vec4(vertexData.xyz, 1.0);
            fragSize = clamp(vertexData.w * pointScale / max(gl_Position.w, 0.001), 1.0, 255.0);
            gl_PointSize = fragSize;
            fragColor = vertexColor;
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        in float fragSize;
        out vec4 finalColor;
        void main()
        {
            // Round, with an edge one pixel soft.
            float r = length(gl_PointCoord * 2.0 - 1.0);
            float a = clamp((1.0 - r) * fragSize * 0.5, 0.0, 1.0);
            if (a <= 0.0) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    [StructLayout(LayoutKind.Sequential)]
    struct Point
    {
        public float X, Y, Z, Size;
        public uint Rgba;
    }

    readonly delegate* unmanaged<int, int, int, void> drawArrays;
    readonly Shader shader;
    readonly int mvpLocation;
    readonly int scaleLocation;
    /// <summary>Points one draw can hold: the buffer is made once at this size.</summary>
    const int Capacity = 1 << 17;

    readonly uint vao;
    readonly uint vbo;
    Point[] points = new Point[4096];

    PointSprites(Shader shader, delegate* unmanaged<int, int, int, void> drawArrays, delegate* unmanaged<int, void> enable)
    {
        this.shader = shader;
        this.drawArrays = drawArrays;
        mvpLocation = Raylib.GetShaderLocation(shader, "mvp");
        scaleLocation = Raylib.GetShaderLocation(shader, "pointScale");
        enable(GlProgramPointSize);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(Point), true);
        Rlgl.SetVertexAttribute(0, 4, GlFloat, false, sizeof(Point), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 4, GlUnsignedByte, true, sizeof(Point), 16);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The sprite path, or null where this GL cannot run it.</summary>
    public static PointSprites? TryCreate()
    {
        if (!TryGetGl("glDrawArrays", out var drawArrays) || !TryGetGl("glEnable", out var enable)) return null;
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new PointSprites(shader, (delegate* unmanaged<int, int, int, void>)drawArrays, (delegate* unmanaged<int, void>)enable);
    }

    /// <summary>A GL entry point: the one raylib's loader resolved for its context, else the system GL library's.</summary>
    static bool TryGetGl(string name, out nint function)
    {
        function = 0;
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
            function = Marshal.ReadIntPtr(slot);
        if (function != 0) return true;
        foreach (var library in (string[])["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out function)) return true;
        return false;
    }

    /// <summary>Draws every live particle of <paramref name="system"/> in one call; <paramref name="pixelsPerUnit"/> is the screen height over the view's height at distance 1.</summary>
    public void Draw(ParticleSystemManager system, float pixelsPerUnit)
    {
        int n = 0;
        var active = system.Active;
        for (int s = 0; s < active.Count; s++) n += active[s].particleCount;
        n = Math.Min(n, Capacity);
        if (n == 0) return;
        if (points.Length < n) points = new Point[Math.Max(n, points.Length * 2)];
        int i = 0;
        for (int s = 0; s < active.Count; s++)
        {
            var ps = active[s];
            int count = ps.particleCount;
            for (int k = 0; k < count && i < n; k++)
            {
                ps.GetParticle(k, out var p, out float size, out var color);
                var r = RenderMath.ToRaylib(p);
                points[i++] = new Point { X = r.X, Y = r.Y, Z = r.Z, Size = size, Rgba = Pack(color) };
            }
        }
        // Whatever raylib has queued goes first, so this draw keeps its place in the frame's order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(vao);
        fixed (Point* data = points) Rlgl.UpdateVertexBuffer(vbo, data, n * sizeof(Point), 0);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        float scale = pixelsPerUnit;
        Rlgl.SetUniform(scaleLocation, &scale, (int)ShaderUniformDataType.Float, 1);
        drawArrays(GlPoints, 0, n);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
    }

    static uint Pack(EngineColor c)
    {
        var rl = RenderMath.ToRaylib(c);
        return rl.R | ((uint)rl.G << 8) | ((uint)rl.B << 16) | ((uint)rl.A << 24);
    }
}
