/*
 * Fills a uniquely named temp file beside the target, then renames it over the target; text is
 * encoded as UTF-8 first.
 */
namespace Arena.Engine.Storage;

/// <summary>Writes a file so that a crash mid-write leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Sharing the target's folder keeps the move a rename within one volume; SettingsStore
        // clears leftovers by this name pattern, so change both together.
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Must reach the disk before the rename, or a power loss could leave the final
                // name on incomplete data.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A failed clean-up is swallowed so the caller still gets the first exception.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
