/*
 * Exercises AtomicFile on a real folder: a write either replaces the whole target or leaves the
 * old content as it was. The temp file, which sits beside the target under the same path plus
 * TempSuffix, must be gone afterwards unless another writer holds it. Every test gets its own
 * folder, made by the constructor and deleted by Dispose.
 */
using System.Text;

namespace SunsideDock.Platform.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "atomicfile-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, "save.bin");

    /// <summary>
    /// Lists folders as well as files, so comparing the result with one name also proves that no
    /// temp file stayed behind.
    /// </summary>
    private string[] FolderContents() => Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void Write_ReplacesTheOldContent_AndLeavesOnlyTheFile()
    {
        File.WriteAllText(FilePath, "old content that is longer than the new");

        AtomicFile.WriteAllBytes(FilePath, "new"u8);

        Assert.Equal("new", File.ReadAllText(FilePath));
        Assert.Equal(["save.bin"], FolderContents());
    }

    [Fact]
    public void Write_FailingMidway_KeepsTheOldFileWhole_AndRemovesTheTemp()
    {
        File.WriteAllText(FilePath, "old");

        // Part of the content is written and flushed before the throw, so the write is abandoned
        // with bytes already in the stream. The callback's own exception must reach the caller.
        var error = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(FilePath, stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("half of the new"));
            stream.Flush();
            throw new InvalidOperationException("disk pulled");
        }));

        Assert.Equal("disk pulled", error.Message);
        Assert.Equal("old", File.ReadAllText(FilePath));
        Assert.Equal(["save.bin"], FolderContents());
    }

    [Fact]
    public void Write_WhenTheRenameFails_ThrowsAndRemovesTheTemp()
    {
        // A folder where the file should go: everything succeeds up to the rename.
        Directory.CreateDirectory(FilePath);

        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(FilePath, "new"u8));

        Assert.True(Directory.Exists(FilePath));
        Assert.Equal(["save.bin"], FolderContents());
    }

    [Fact]
    public void Write_CreatesMissingFolders_AndOverwritesATempLeftByAKilledRun()
    {
        string nested = Path.Combine(_folder, "a", "b", "save.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(nested)!);
        File.WriteAllText(nested + AtomicFile.TempSuffix, "stale stale stale");
        // Takes the stale temp away together with both folder levels, so the next write has to
        // create "a" and "b" itself.
        Directory.Delete(Path.Combine(_folder, "a"), recursive: true);
        Assert.False(Directory.Exists(Path.GetDirectoryName(nested)));

        AtomicFile.WriteAllBytes(nested, "fresh"u8);
        Assert.Equal("fresh", File.ReadAllText(nested));

        // The stale text is longer than "again", so a temp reused without truncation would leave
        // its tail in the result.
        File.WriteAllText(nested + AtomicFile.TempSuffix, "stale stale stale");
        AtomicFile.WriteAllBytes(nested, "again"u8);
        Assert.Equal("again", File.ReadAllText(nested));
        Assert.False(File.Exists(nested + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Write_WhileAnotherWriterHoldsTheTemp_FailsWithoutTouchingEitherFile()
    {
        File.WriteAllText(FilePath, "old");
        // FileShare.None makes a second open of the temp fail. The writer that is turned away must
        // not delete a temp it never owned.
        using var other = new FileStream(FilePath + AtomicFile.TempSuffix, FileMode.Create, FileAccess.Write, FileShare.None);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(FilePath, "new"u8));

        Assert.Equal("old", File.ReadAllText(FilePath));
        Assert.True(File.Exists(FilePath + AtomicFile.TempSuffix));
    }
}
