
/*
 * Checks that InstanceLock admits one holder per folder at a time, tells a refused taker the
 * holder's process id, and goes by the lock itself rather than by the presence of its file.
 */
namespace SunsideDock.Platform.Tests.Files;

public sealed class InstanceLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "instancelock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void SecondTaker_IsRefusedWithTheHoldersId_UntilTheFirstLetsGo()
    {
        using (var first = InstanceLock.TryAcquire(_folder, out _))
        {
            Assert.NotNull(first);
            // Both attempts come from this one process, so the lock must also exclude a second
            // taker within the same process, and the id reported is our own.
            Assert.Null(InstanceLock.TryAcquire(_folder, out int holder));
            Assert.Equal(Environment.ProcessId, holder);
        }
        using var again = InstanceLock.TryAcquire(_folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void LeftoverFileOfAGoneCopy_AndAPlantedLink_DoNotBlock()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, InstanceLock.FileName);
        File.WriteAllText(path, "999999\n"); // what a killed copy leaves: its id, but no lock
        using (var taken = InstanceLock.TryAcquire(_folder, out _))
            Assert.NotNull(taken);

        string victim = Path.Combine(_folder, "victim");
        File.WriteAllText(victim, "keep");
        File.Delete(path);
        File.CreateSymbolicLink(path, victim);
        using (var taken = InstanceLock.TryAcquire(_folder, out _))
            Assert.NotNull(taken);
        // Writing through the planted link would have changed "keep"; the null LinkTarget shows
        // that a plain file now stands in the link's place.
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
    }
}
