using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>The OpenGL renderer string of the window's context, read through the loader raylib carries.</summary>
static class GlRenderer
{
    const uint GL_RENDERER = 0x1F01;

    static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "Software"];

    /// <summary>The renderer's name, or null when it cannot be read (then nothing is assumed about it).</summary>
    public static unsafe string? Read()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)Marshal.ReadIntPtr(slot);
            if (getString == null) return null;
            return Marshal.PtrToStringUTF8((IntPtr)getString(GL_RENDERER));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Whether the renderer draws on the processor (Mesa's llvmpipe or softpipe, or a "Software" renderer).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && Array.Exists(SoftwareMarks, m => renderer.Contains(m, StringComparison.OrdinalIgnoreCase));
}
