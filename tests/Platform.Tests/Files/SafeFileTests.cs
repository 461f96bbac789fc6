/*
 * Checks on a real folder that SafeFile reads only regular files, and that creating a file
 * replaces a planted link or FIFO instead of writing through it. Plant sets up the obstacle next
 * to a file named "target", whose content "keep" reveals a write that went through a link. Hard
 * links and FIFOs are made by calling libc, so those cases need a Unix system.
 */
using System.Runtime.InteropServices;

namespace SunsideDock.Platform.Tests.Files;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "safefile-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    private string In(string name) => Path.Combine(_folder, name);

    /// <summary>Puts a thing of the given kind at <paramref name="path"/>; links point at a file outside that must survive.</summary>
    private void Plant(string kind, string path)
    {
        File.WriteAllText(In("target"), "keep");
        switch (kind)
        {
            case "symlink": File.CreateSymbolicLink(path, In("target")); break;
            case "dangling symlink": File.CreateSymbolicLink(path, In("nowhere")); break;
            // Zero is libc's success code; asserting it stops the test at a failed setup instead
            // of letting it mislead later.
            case "hard link": Assert.Equal(0, link(In("target"), path)); break;
            // 0x1A4 is octal 644, read and write for the owner and read for the rest; C# has no
            // octal literals.
            case "fifo": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
            default: Directory.CreateDirectory(path); break;
        }
    }

    [Theory]
    [InlineData("symlink", "a symbolic link")]
    [InlineData("dangling symlink", "a symbolic link")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("folder", "a folder")]
    public void OpenRead_RefusesAnythingButARegularFile_WithoutBlocking(string kind, string what)
    {
        Plant(kind, In("file"));
        // A plain open of a FIFO for reading waits for a writer, and none comes here, so a
        // blocking open would hang the test.
        var e = Assert.Throws<NotRegularFileException>(() => SafeFile.OpenRead(In("file")));
        Assert.Equal(what, e.What);
        Assert.Throws<FileNotFoundException>(() => SafeFile.OpenRead(In("missing")));
    }

    [Theory]
    [InlineData("symlink")]
    [InlineData("dangling symlink")]
    [InlineData("hard link")]
    [InlineData("fifo")]
    public void Create_ReplacesWhatWasPlanted_AndNeverWritesThroughIt(string kind)
    {
        Plant(kind, In("file"));
        using (var stream = SafeFile.Create(In("file")))
            stream.Write("new"u8);
        Assert.Equal("new", File.ReadAllText(In("file")));
        Assert.Null(new FileInfo(In("file")).LinkTarget);
        // LinkTarget is null for a hard link anyway, so for that kind the untouched target is the
        // real proof.
        Assert.Equal("keep", File.ReadAllText(In("target")));
        // Writing through the dangling link would have created this file.
        Assert.False(File.Exists(In("nowhere")));
    }

    [Fact]
    public void Create_OnAFolder_Fails_AndLeavesItThere()
    {
        Plant("folder", In("file"));
        Assert.Throws<NotRegularFileException>(() => SafeFile.Create(In("file")));
        Assert.True(Directory.Exists(In("file")));
    }
}
