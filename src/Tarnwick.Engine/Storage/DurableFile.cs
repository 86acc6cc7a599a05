using System.Runtime.InteropServices;

namespace Tarnwick.Engine;

/// <summary>
/// Writing files that must survive a crash or a power cut: the new content goes beside the old file, is
/// forced to the disk and renamed over it, and the directory is forced to the disk as well, since on
/// Unix file systems a rename lives in the directory and is not made durable by syncing the file.
/// </summary>
public static partial class DurableFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into a stream. A failure
    /// leaves the old file as it was and no temporary behind, and passes on.
    /// </summary>
    public static void Replace(string path, string temporary, Action<Stream> write)
    {
        try
        {
            // Writers buffer by themselves; a second buffer here would only copy.
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Forces a directory's entries (files created, renamed or removed in it) to the disk.</summary>
    /// <exception cref="IOException">The disk reported an error.</exception>
    public static void SyncDirectory(string directory)
    {
        // Windows keeps no such state in an open directory; its renames are journalled with the metadata.
        if (OperatingSystem.IsWindows())
            return;
        int fd = Open(directory, 0);
        if (fd < 0)
        {
            // A directory we may write into but not list cannot be opened: nothing more can be done.
            return;
        }
        try
        {
            if (Fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // EINVAL: a file system that has nothing to sync for directories.
                if (errno != 22)
                    throw new IOException($"could not force {directory} to the disk (errno {errno})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>
    /// Gives the file at <paramref name="existing"/> a second name, sharing its content; false where the
    /// file system cannot (another volume, FAT), and the caller copies instead.
    /// </summary>
    public static bool TryLink(string existing, string link)
    {
        try
        {
            return OperatingSystem.IsWindows() ? CreateHardLink(link, existing, 0) : Link(existing, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string link);

    [LibraryImport("kernel32", EntryPoint = "CreateHardLinkW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CreateHardLink(string link, string existing, nint security);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
