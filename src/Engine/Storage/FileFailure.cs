namespace Arena.Engine.Storage;

/// <summary>The exceptions a file-system call throws for a path that cannot be used as asked.</summary>
static class FileFailure
{
    internal static bool Is(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
