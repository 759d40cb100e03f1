/*
 * Turns a picture file into an exit code: the path is ruled out by file kind first, then raylib
 * decodes it, then sampled pixels are counted by distinct value, and 0 comes back only for two or
 * more.
 */
using Arena.Engine.Storage;
using Raylib_cs;

namespace Arena.Desktop;

/// <summary>CI's check that a screenshot exists and shows more than one colour.</summary>
static class ImageCheck
{
    public static unsafe int Run(string path)
    {
        // A pipe would hold the check on its open, and a device never ends.
        string? fault = FileType.Of(path) switch
        {
            FileKind.Folder => "is a folder",
            FileKind.Special => "is not a regular file but a device, pipe or socket",
            _ => File.Exists(path) ? null : "is missing",
        };
        if (fault != null)
        {
            Console.Error.WriteLine($"Screenshot '{path}' {fault}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            // raylib reports a failed load as an empty image, not an exception, so zero size is
            // the sign of it.
            if (image.Width == 0 || image.Height == 0)
            {
                Console.Error.WriteLine($"Screenshot '{path}' could not be read.");
                return 1;
            }
            var colors = Raylib.LoadImageColors(image);
            var distinct = new HashSet<uint>();
            int count = image.Width * image.Height;
            // Reads every seventh pixel and stops at 64 distinct values, hence "at least" in the
            // message; a 10x1 picture is judged by pixels 0 and 7.
            for (int i = 0; i < count && distinct.Count < 64; i += 7)
            {
                var c = colors[i];
                distinct.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
            }
            Raylib.UnloadImageColors(colors);
            Console.WriteLine($"Screenshot '{path}': {image.Width}x{image.Height}, at least {distinct.Count} colours.");
            return distinct.Count > 1 ? 0 : 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
