
/*
 * Checks that an AppIdentity folder must be one plain folder name, and that the data path and the
 * no-display message carry the name passed in.
 */
namespace SunsideDock.Platform.Tests.Files;

public class AppIdentityTests
{
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("C:")]
    public void FolderName_MustBeOnePlainFolder(string folder)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AppIdentity("Some Game", folder));
    }

    [Fact]
    public void TheHostsSpeakWithTheNameTheyWereGiven()
    {
        var dir = DataPaths.DefaultDataDirectory("SomeGame");
        Assert.Equal("SomeGame", Path.GetFileName(dir));
        Assert.False(DesktopHost.HasDisplay(null, null, out var reason, "Some Game"));
        Assert.Contains("Some Game needs a graphical desktop session", reason);
        // Without a name argument the message falls back to AppIdentity.Unnamed, so both forms of
        // the call must give a readable reason.
        Assert.False(DesktopHost.HasDisplay(null, null, out var unnamed));
        Assert.Contains(AppIdentity.Unnamed.Name + " needs", unnamed);
    }
}
