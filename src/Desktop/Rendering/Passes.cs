using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Desktop.Rendering;

/// <summary>What a pass may need while drawing one frame.</summary>
public readonly record struct RenderContext(GameLoop Loop, Camera? Camera, int ScreenWidth, int ScreenHeight);

/// <summary>Draws inside the 3D pass (raylib's right-handed space: use <see cref="RenderMath"/>).</summary>
public interface IWorldPass
{
    void DrawWorld(RenderContext context);
}

/// <summary>Draws in screen pixels after the 3D pass.</summary>
public interface IScreenPass
{
    void DrawScreen(RenderContext context);
}
