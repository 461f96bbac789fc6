using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SunsideDock.Platform;

/// <summary>
/// One running copy per data folder: an advisory lock on a small file beside the profile. Two copies on one folder
/// would each hold the profile in memory and the last to write would silently undo the other's purchases.
/// </summary>
/// <remarks>
/// The lock is the kernel's (flock on Linux, an unshared handle elsewhere), so it goes with its process: a copy
/// that crashed or was killed leaves nothing to clean up. The file holds the holder's process id for the message
/// the second copy shows; the file itself stays, only the lock is released. Where the file system cannot lock, a
/// stored id whose process is gone counts as free.
/// </remarks>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "game.lock";

    private SafeFileHandle? _handle;
    private FileStream? _managed;

    private InstanceLock(SafeFileHandle? handle, FileStream? managed)
    {
        _handle = handle;
        _managed = managed;
    }

    /// <summary>
    /// Takes the lock of <paramref name="dataDirectory"/> (created when missing). Returns null when another live
    /// process holds it; <paramref name="holder"/> is then its process id when known, else 0.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made at all (a read-only folder).</exception>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    public static InstanceLock? TryAcquire(string dataDirectory, out int holder)
    {
        holder = 0;
        Directory.CreateDirectory(dataDirectory);
        string path = Path.Combine(dataDirectory, FileName);
        return OperatingSystem.IsLinux() ? AcquirePosix(path, out holder) : AcquireManaged(path);
    }

    /// <summary>Releases the lock; the file stays for the next start.</summary>
    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
        _managed?.Dispose();
        _managed = null;
    }

    private static InstanceLock? AcquirePosix(string path, out int holder)
    {
        holder = 0;
        for (int round = 0; ; round++)
        {
            int fd = Posix.open(path, Posix.O_RDWR | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC, Posix.Mode0644);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if ((errno == Posix.ELOOP || errno == Posix.ENXIO) && round < 2)
                {
                    File.Delete(path); // a planted link or FIFO, never followed
                    continue;
                }
                throw Posix.Error(errno, path);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var (type, links) = Posix.TypeAndLinks(fd, path);
            if (type != Posix.S_IFREG || links > 1)
            {
                handle.Dispose();
                if (type == Posix.S_IFDIR || round >= 2) throw new NotRegularFileException(path, Posix.Describe(type));
                File.Delete(path);
                continue;
            }

            if (Posix.flock(fd, Posix.LOCK_EX | Posix.LOCK_NB) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // EWOULDBLOCK: held. Anything else: this file system has no locks, so the stored id decides.
                int stored = ReadHolder(handle);
                if (errno == Posix.EWOULDBLOCK || (stored > 0 && stored != Environment.ProcessId && IsAlive(stored)))
                {
                    holder = stored;
                    handle.Dispose();
                    return null;
                }
            }
            WriteHolder(handle, fd, path);
            return new InstanceLock(handle, null);
        }
    }

    private static InstanceLock? AcquireManaged(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            return new InstanceLock(null, stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    private static int ReadHolder(SafeFileHandle handle)
    {
        Span<byte> buffer = stackalloc byte[32];
        int read;
        try
        {
            read = RandomAccess.Read(handle, buffer, 0);
        }
        catch (IOException)
        {
            return 0;
        }
        return int.TryParse(Encoding.ASCII.GetString(buffer[..read]).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : 0;
    }

    private static void WriteHolder(SafeFileHandle handle, int fd, string path)
    {
        if (Posix.ftruncate(fd, 0) != 0) throw Posix.Error(Marshal.GetLastPInvokeError(), path);
        RandomAccess.Write(handle, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), 0);
    }

    private static bool IsAlive(int pid) => Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
}
