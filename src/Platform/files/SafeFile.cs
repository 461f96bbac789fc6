using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SunsideDock.Platform;

/// <summary>
/// Opens the game's own files the careful way: never through a symbolic link, never blocking on a FIFO, and only
/// ever as a regular file. The data folder is the user's, so anything may have been planted in it; writing through
/// a planted link (or a hard link to another file) would overwrite whatever it points at.
/// </summary>
/// <remarks>
/// On Linux this goes straight to the C library (open with O_NOFOLLOW | O_NONBLOCK, then statx on the descriptor),
/// which is the only way to check the very file that was opened. Elsewhere it falls back to a managed check of the
/// path before opening it.
/// </remarks>
public static class SafeFile
{
    /// <summary>
    /// Opens an existing regular file for reading.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at <paramref name="path"/>.</exception>
    /// <exception cref="NotRegularFileException">A link, FIFO, device, socket or folder is there.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    /// <exception cref="IOException">Any other failure to open.</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux()) return ManagedOpenRead(path);

        int fd = Posix.open(path, Posix.O_RDONLY | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Posix.ELOOP) throw new NotRegularFileException(path, "a symbolic link");
            throw Posix.Error(errno, path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (type, _) = Posix.TypeAndLinks(fd, path);
            if (type != Posix.S_IFREG) throw new NotRegularFileException(path, Posix.Describe(type));
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing as an empty regular file of its own. Whatever else is at the path
    /// (a symbolic link, a FIFO, a device, a file with other hard links) is removed first, never written through;
    /// a folder is left alone and reported.
    /// </summary>
    /// <param name="exclusive">Take an advisory exclusive lock first and fail, without emptying the file, when
    /// another writer holds one.</param>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    /// <exception cref="IOException">The file is locked by another writer, or any other failure.</exception>
    public static FileStream Create(string path, bool exclusive = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Create, FileAccess.Write, exclusive ? FileShare.None : FileShare.ReadWrite);

        // Three rounds: something planted is removed in one, and a new plant in the gap between the removal and the
        // open would have to win the race twice more.
        for (int round = 0; ; round++)
        {
            int fd = Posix.open(path, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC, Posix.Mode0644);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ELOOP: a symbolic link; ENXIO: a FIFO nobody reads.
                if ((errno == Posix.ELOOP || errno == Posix.ENXIO) && round < 2)
                {
                    Unlink(path);
                    continue;
                }
                throw Posix.Error(errno, path);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                var (type, links) = Posix.TypeAndLinks(fd, path);
                if (type == Posix.S_IFDIR) throw new NotRegularFileException(path, "a folder");
                if (type != Posix.S_IFREG || links > 1)
                {
                    if (round >= 2) throw new NotRegularFileException(path, links > 1 ? "a file with other hard links" : Posix.Describe(type));
                    handle.Dispose();
                    Unlink(path);
                    continue;
                }
                if (exclusive && Posix.flock(fd, Posix.LOCK_EX | Posix.LOCK_NB) != 0)
                    throw new IOException($"{path} is in use by another writer");
                if (Posix.ftruncate(fd, 0) != 0) throw Posix.Error(Marshal.GetLastPInvokeError(), path);
                return new FileStream(handle, FileAccess.Write, bufferSize: 4096);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
    }

    /// <summary>
    /// Flushes the folder's entries to the disk, which is what makes a rename inside it survive a power cut.
    /// File systems that cannot sync a folder are taken at their word.
    /// </summary>
    public static void SyncDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Posix.open(folder, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC, 0);
        if (fd < 0) throw Posix.Error(Marshal.GetLastPInvokeError(), folder);
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Posix.fsync(fd) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno != Posix.EINVAL && errno != Posix.EROFS) throw Posix.Error(errno, folder);
        }
    }

    private static void Unlink(string path)
    {
        try
        {
            File.Delete(path); // removes a link itself, never its target
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next open reports the real problem.
        }
    }

    private static FileStream ManagedOpenRead(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) throw new NotRegularFileException(path, "a symbolic link");
        if (Directory.Exists(path)) throw new NotRegularFileException(path, "a folder");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }
}
