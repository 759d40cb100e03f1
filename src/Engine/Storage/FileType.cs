using System.Runtime.InteropServices;

namespace Arena.Engine.Storage;

/// <summary>What a path names, as far as a reader of files cares.</summary>
public enum FileKind
{
    /// <summary>Nothing there, or the type could not be read (the reader's own open then says why).</summary>
    Unknown,
    Regular,
    Folder,

    /// <summary>A device, pipe or socket: a pipe nobody writes blocks its reader, a device such as /dev/zero never ends.</summary>
    Special,
}

/// <summary>
/// Tells a regular file from a folder or a device, pipe or socket without opening it (opening a pipe
/// blocks until a writer comes). .NET reports all of these as "Normal" files on Unix, so the type is
/// read from the runtime's own stat shim, whose status record starts with its flags and its mode.
/// </summary>
public static class FileType
{
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int FolderType = 0x4000;

    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                return File.GetAttributes(path).HasFlag(FileAttributes.Device) ? FileKind.Special : FileKind.Regular;
            }
            catch (Exception e) when (FileFailure.Is(e))
            {
                return FileKind.Unknown;
            }
        }
        // Room to spare: only the first two fields are read.
        var status = new byte[256];
        try
        {
            if (Stat(path, status) != 0) return FileKind.Unknown;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? FileKind.Regular : FileKind.Unknown;
        }
        return (BitConverter.ToInt32(status, 4) & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    static extern int Stat(string path, byte[] status);
}
