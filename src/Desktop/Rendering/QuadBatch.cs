using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Arena.Desktop.Rendering;

/// <summary>Which picture of the shared atlas a quad shows.</summary>
public enum QuadCell { Solid, Dot, SoftDot }

/// <summary>
/// One pass's quads in a vertex buffer of its own, drawn with raylib's default shader and one small
/// atlas (a solid square, a round dot with a smooth edge, a soft dot for shadows): a single draw a pass
/// with no state change between quads, and no per-vertex calls into the native library. Corners are in
/// the game's space and given counter-clockwise as seen by the viewer: back faces are culled, so each
/// quad is drawn once, single-sided. Made at the first draw, when a GL context exists.
/// </summary>
public sealed unsafe class QuadBatch
{
    const int CellSize = 64;
    const int Cells = 3;

    /// <summary>Quads one draw holds (16-bit indices reach 65,536 corners); a fuller pass draws in turns.</summary>
    public const int MaxQuads = 16384;

    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 Position;
        public float U, V;
        public RlColor Color;
    }

    static Texture2D? atlas;

    readonly Vertex[] vertices = new Vertex[MaxQuads * 4];
    readonly uint vao;
    readonly uint vbo;
    readonly uint shader;
    readonly int mvpLocation;
    readonly int tintLocation;
    int quads;

    public QuadBatch()
    {
        atlas ??= LoadAtlas();
        shader = Rlgl.GetShaderIdDefault();
        var locations = Rlgl.GetShaderLocsDefault();
        mvpLocation = locations[(int)ShaderLocationIndex.MatrixMvp];
        tintLocation = locations[(int)ShaderLocationIndex.ColorDiffuse];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertices.Length * sizeof(Vertex), true);
        Attribute("vertexPosition", 3, GlFloat, false, 0);
        Attribute("vertexTexCoord", 2, GlFloat, false, 12);
        Attribute("vertexColor", 4, GlUnsignedByte, true, 20);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices) Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    void Attribute(string name, int size, int type, bool normalized, int offset)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        int location;
        fixed (byte* text = bytes) location = Rlgl.GetLocationAttrib(shader, (sbyte*)text);
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    static Texture2D LoadAtlas()
    {
        var image = Raylib.GenImageColor(CellSize * Cells, CellSize, RlColor.Blank);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, (ReadOnlySpan<RlColor>)AtlasPixels());
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    static RlColor[] AtlasPixels()
    {
        var pixels = new RlColor[CellSize * Cells * CellSize];
        int stride = CellSize * Cells;
        for (int y = 0; y < CellSize; y++)
        for (int x = 0; x < CellSize; x++)
        {
            // Distance from the cell's centre, 1 at the inscribed circle's edge.
            float dx = (x + 0.5f) / CellSize * 2f - 1f, dy = (y + 0.5f) / CellSize * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float edge = 2f / CellSize;
            float dot = Math.Clamp((1f - edge - r) / edge, 0f, 1f);
            float soft = SmoothStep(1f, 0.6f, r);
            pixels[y * stride + x] = new RlColor(255, 255, 255, 255);
            pixels[y * stride + CellSize + x] = new RlColor(255, 255, 255, (int)(dot * 255f));
            pixels[y * stride + 2 * CellSize + x] = new RlColor(255, 255, 255, (int)(soft * 255f));
        }
        return pixels;
    }

    static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A quad of one flat colour.</summary>
    public void Solid(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        // The solid cell's centre serves all four corners.
        const float U = 0.5f / Cells, V = 0.5f;
        Quad(a, U, V, b, U, V, c, U, V, d, U, V, color);
    }

    /// <summary>A quad showing <paramref name="cell"/>, its corners mapped to the picture's corners in order.</summary>
    public void Textured(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color, QuadCell cell)
    {
        if (cell == QuadCell.Solid)
        {
            Solid(a, b, c, d, color);
            return;
        }
        // A texel in from the cell's edges, so filtering never reaches the neighbouring picture.
        const float Inset = 1f / CellSize;
        float u0 = ((float)cell + Inset) / Cells, u1 = ((float)cell + 1f - Inset) / Cells;
        Quad(a, u0, 1f - Inset, b, u1, 1f - Inset, c, u1, Inset, d, u0, Inset, color);
    }

    /// <summary>A quad of <paramref name="cell"/> wound toward <paramref name="eye"/> whichever way its corners were given.</summary>
    public void TexturedFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color, QuadCell cell, Vector3 eye)
    {
        if (FacesEye(a, b, d, eye)) Textured(a, b, c, d, color, cell);
        else Textured(a, d, c, b, color, cell);
    }

    /// <summary>Whether the turn from a→b to a→d looks counter-clockwise from the eye (raylib's front face).</summary>
    public static bool FacesEye(Vector3 a, Vector3 b, Vector3 d, Vector3 eye)
    {
        var ra = RenderMath.ToRaylib(a);
        var normal = Vector3.Cross(RenderMath.ToRaylib(b) - ra, RenderMath.ToRaylib(d) - ra);
        return Vector3.Dot(normal, RenderMath.ToRaylib(eye) - ra) > 0f;
    }

    void Quad(Vector3 a, float ua, float va, Vector3 b, float ub, float vb, Vector3 c, float uc, float vc, Vector3 d, float ud, float vd, RlColor color)
    {
        if (quads == MaxQuads) Draw();
        int v = quads++ * 4;
        vertices[v] = new Vertex { Position = RenderMath.ToRaylib(a), U = ua, V = va, Color = color };
        vertices[v + 1] = new Vertex { Position = RenderMath.ToRaylib(b), U = ub, V = vb, Color = color };
        vertices[v + 2] = new Vertex { Position = RenderMath.ToRaylib(c), U = uc, V = vc, Color = color };
        vertices[v + 3] = new Vertex { Position = RenderMath.ToRaylib(d), U = ud, V = vd, Color = color };
    }

    /// <summary>Draws the quads gathered since the last draw, in one call, with the GL state the pass has set.</summary>
    public void Draw()
    {
        if (quads == 0) return;
        // Whatever raylib has queued goes first, so this draw keeps its place in the frame's order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* data = vertices) Rlgl.UpdateVertexBuffer(vbo, data, quads * 4 * sizeof(Vertex), 0);
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(tintLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas!.Value.Id);
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        quads = 0;
    }
}
