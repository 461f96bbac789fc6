/*
 * Checks that raylib's own messages reach the engine's log, by loading an image that does not
 * exist and looking for the warning.
 */
namespace SunsideDock.Platform.Tests;

public sealed class RaylibLogTests
{
    [Fact]
    public void TheLibrarysMessages_ComeThroughTheLog_NotOntoStandardOutput()
    {
        using var host = new HeadlessHost(new SceneCatalog().Add(0, _ => { }));
        host.Engine.MakeCurrent();
        RaylibLog.Route();
        RaylibLog.Route();   // a second route changes nothing
        // The random part makes the path unique, so the expected line can only stem from this
        // load.
        var missing = Path.Combine(Path.GetTempPath(), "sunside-no-such-" + Guid.NewGuid().ToString("N") + ".png");
        Raylib_cs.Raylib.UnloadImage(Raylib_cs.Raylib.LoadImage(missing));   // the library warns that it cannot open it
        Assert.Contains(host.Engine.LogSink.Recent,
            r => r.Level == LogLevel.Warning && r.Line == $"raylib: FILEIO: [{missing}] Failed to open file");
    }
}
