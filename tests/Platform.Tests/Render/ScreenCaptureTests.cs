/*
 * Checks what a JPEG request does under a headless host: the callback gets false one frame later
 * and nothing reaches the disk. The nested component asks in its first frame and records each
 * answer with its frame number, which the test reads between host steps.
 */
namespace SunsideDock.Platform.Tests;

public class ScreenCaptureTests
{
    private sealed class Requester : Component
    {
        public string Path = "";
        public List<bool> Results = new();
        public long FrameOfResult = -1;

        protected override void OnFirstFrame() =>
            ScreenCapture.RequestJpeg(Path, ok =>
            {
                Results.Add(ok);
                FrameOfResult = GameTime.Frame;
            });
    }

    [Fact]
    public void RequestJpeg_Headless_CompletesFalseAtTheNextFrame_AndWritesNothing()
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sunside-capture-" + Guid.NewGuid().ToString("N"));
        var path = System.IO.Path.Combine(dir, "shots", "frame.jpg");
        Requester requester = null!;
        using var host = new HeadlessHost(new SceneCatalog().Add(0, s => requester = s.CreateNode("Shooter").Add(new Requester { Path = path })));

        host.Step();
        Assert.Empty(requester.Results);            // never called back from inside the request
        // The request was made during the step above, so its answer is due at this count plus one.
        // Stepping three frames instead of one would also expose a second answer.
        long requestedAt = GameTime.Frame;
        host.Step(3);

        Assert.Equal(new[] { false }, requester.Results);
        Assert.Equal(requestedAt + 1, requester.FrameOfResult);
        Assert.False(File.Exists(path));
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void RequestJpeg_WithoutCallback_IsFine()
    {
        using var host = new HeadlessHost(new SceneCatalog().Add(0, _ => { }));
        host.Step();
        // This request comes from outside a step, so the engine is made current by hand.
        host.Engine.MakeCurrent();
        ScreenCapture.RequestJpeg(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "never.jpg"));
        host.Step(2);
        Assert.Empty(host.Engine.Errors);
    }
}
