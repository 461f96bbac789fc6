/*
 * Runs a minimal scene in a real window and checks that a screenshot requested in the final frame
 * still reaches the disk and its requester. The scene needs a main camera and one CaptureAtFrame
 * node, whose AtFrame equals the host's FrameLimit of 3.
 */
namespace SunsideDock.Platform.Tests;

[Collection(DesktopWindowCollection.Name)]
public sealed class LastFrameCaptureTests
{
    [Fact]
    public void APictureAskedForInTheLastFrame_IsWritten_AndReportsBeforeTheRunEnds()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        var dir = Path.Combine(Path.GetTempPath(), "sunside-last-shot-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "last.jpg");
        CaptureAtFrame capture = null!;
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = new SceneCatalog().Add(0, s =>
            {
                var camNode = s.CreateNode("Camera");
                camNode.Tag = Camera.MainTag;
                camNode.Add(new Camera());
                capture = s.CreateNode("Shooter").Add(new CaptureAtFrame { AtFrame = 3, Path = shot });
            }),
            FrameLimit = 3,     // the picture is taken in the last frame: no frame comes after to hand its answer over
            DataDirectory = Path.Combine(dir, "data"),
            LogToConsole = false,
            Seed = 1,
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            // Exactly one answer, and a successful one: an empty list would mean the run ended
            // before reporting, and two entries that the answer was delivered twice.
            Assert.Equal(new[] { true }, capture.Results);
            Assert.True(File.Exists(shot));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
