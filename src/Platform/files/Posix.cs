using System.Runtime.InteropServices;

namespace SunsideDock.Platform;

/// <summary>The few Linux C library calls that .NET does not expose: opening without following links, statx, flock.</summary>
/// <remarks>
/// Declared for generated marshalling (<c>LibraryImport</c>): the glue is ordinary code, compiled ahead with the rest
/// of the player build, where a plain import's stub is left to the JIT at the first call, during start-up.
/// </remarks>
internal static partial class Posix
{
    public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_DIRECTORY = 0x10000,
        O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    public const int Mode0644 = 0x1A4;
    public const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;
    public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, EBUSY = 16, EISDIR = 21, EINVAL = 22, EROFS = 30,
        ELOOP = 40, EWOULDBLOCK = 11;
    public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000,
        S_IFBLK = 0x6000, S_IFLNK = 0xA000, S_IFSOCK = 0xC000;

    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1, STATX_NLINK = 4;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int ftruncate(int fd, long length);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int getpid();

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>The file type bits (S_IF…) and the hard-link count of an open descriptor.</summary>
    public static unsafe (int Type, uint Links) TypeAndLinks(int fd, string pathForErrors)
    {
        // struct statx has the same layout on every architecture: stx_nlink at 16, stx_mode at 28.
        byte* buffer = stackalloc byte[256];
        if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_NLINK, buffer) != 0)
            throw Error(Marshal.GetLastPInvokeError(), pathForErrors);
        uint links = *(uint*)(buffer + 16);
        int mode = *(ushort*)(buffer + 28);
        return (mode & S_IFMT, links);
    }

    public static string Describe(int type) => type switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a FIFO",
        S_IFCHR or S_IFBLK => "a device",
        S_IFLNK => "a symbolic link",
        S_IFSOCK => "a socket",
        _ => "not a plain file",
    };

    /// <summary>The .NET exception a caller would expect for <paramref name="errno"/>.</summary>
    public static Exception Error(int errno, string path)
    {
        string message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENOENT => new FileNotFoundException(message, path),
            EACCES or EPERM => new UnauthorizedAccessException(message),
            EISDIR => new NotRegularFileException(path, "a folder"),
            _ => new IOException(message, errno),
        };
    }
}
