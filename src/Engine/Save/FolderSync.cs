using System.Runtime.InteropServices;

namespace Ironvale.Engine.Save;

/// <summary>
/// Makes a rename durable: on Unix the new name only survives a power cut once the folder that holds
/// it has been flushed, which .NET offers no call for.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Flushes the folder's entries to the disk; true when done (or not needed on this system).</summary>
    public static bool Sync(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            // NTFS journals the rename itself.
            return true;
        }

        int fd = Open(folder, ReadOnly);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return FileSync(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
