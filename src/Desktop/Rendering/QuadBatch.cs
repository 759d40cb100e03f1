using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Arena.Desktop.Rendering;

/// <summary>Which picture of the shared atlas a quad shows.</summary>
public enum QuadCell { Solid, Dot, SoftDot }

/// <summary>
/// Feeds raylib's immediate batch with textured quads from one small atlas (a solid square, a round
/// dot with a smooth edge, a soft dot for shadows), so every pass is a single draw with no state change
/// between quads. Corners are in the game's space and given counter-clockwise as seen by the viewer:
/// back faces are culled, so each quad is drawn once, single-sided.
/// </summary>
public sealed class QuadBatch
{
    const int CellSize = 64;
    const int Cells = 3;

    /// <summary>Quads to reserve at a time: well under raylib's default batch, so a pass flushes rarely.</summary>
    public const int Chunk = 1024;

    static QuadBatch? shared;

    readonly Texture2D atlas;
    int budget;

    /// <summary>The one batch of the window, made at the first draw (a GL context must exist).</summary>
    public static QuadBatch Shared => shared ??= new QuadBatch();

    QuadBatch()
    {
        var image = Raylib.GenImageColor(CellSize * Cells, CellSize, RlColor.Blank);
        atlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(atlas, (ReadOnlySpan<RlColor>)AtlasPixels());
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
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

    /// <summary>Starts a run of quads; end it with <see cref="End"/> before changing GL state.</summary>
    public void Begin()
    {
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        budget = 0;
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Sends the batch to the GPU: one draw for everything since the last flush.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>A quad of one flat colour.</summary>
    public void Solid(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        Reserve();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The solid cell's centre: one texture coordinate serves all four corners.
        Rlgl.TexCoord2f(0.5f / Cells, 0.5f);
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(d);
    }

    /// <summary>A quad showing <paramref name="cell"/>, its corners mapped to the picture's corners in order.</summary>
    public void Textured(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color, QuadCell cell)
    {
        if (cell == QuadCell.Solid)
        {
            Solid(a, b, c, d, color);
            return;
        }
        Reserve();
        // A texel in from the cell's edges, so filtering never reaches the neighbouring picture.
        const float Inset = 1f / CellSize;
        float u0 = ((float)cell + Inset) / Cells, u1 = ((float)cell + 1f - Inset) / Cells;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, 1f - Inset);
        Vertex(a);
        Rlgl.TexCoord2f(u1, 1f - Inset);
        Vertex(b);
        Rlgl.TexCoord2f(u1, Inset);
        Vertex(c);
        Rlgl.TexCoord2f(u0, Inset);
        Vertex(d);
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

    /// <summary>Checks raylib's buffer room once per chunk rather than once per quad.</summary>
    void Reserve()
    {
        if (budget-- > 0) return;
        Rlgl.CheckRenderBatchLimit(Chunk * 4);
        budget = Chunk - 1;
    }

    static void Vertex(Vector3 enginePoint)
    {
        var p = RenderMath.ToRaylib(enginePoint);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
