namespace Arena.Engine.Storage;

/// <summary>The exceptions a file-system call throws for a path that cannot be used as asked.</summary>
static class FileFailure
{
    internal static bool Is(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>
    /// Why <paramref name="e"/> failed on <paramref name="path"/>, where a file was wanted: a folder there is
    /// named as one, which the system reports as "access denied" or as a missing file.
    /// </summary>
    internal static string Why(Exception e, string path) =>
        Directory.Exists(path) ? "it is a folder" : e.Message;
}
