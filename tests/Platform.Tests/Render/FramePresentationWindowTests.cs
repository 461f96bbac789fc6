using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// Whether a frame is shown at once or after the next frame's update, the host keeps the game's clock itself: the
/// first frame has no time behind it and every later one has some, and every frame's picture is the state just drawn.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class FramePresentationWindowTests
{
    private const int Frames = 12;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryFrameAfterTheFirstHasTimeBehindIt_AndIsDrawnFromItsOwnState(bool overlap)
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("present");
        var deltas = new List<float>();
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            var camera = camNode.Add(new Camera());
            // Paints the background a colour of its own each frame and notes the frame times; pictures of two
            // frames in a row.
            WindowShot.EachFrame(s, frame =>
            {
                deltas.Add(GameTime.UnscaledDelta);
                camera.Background = ColourOf(frame);
                if (frame is First or First + 1) shot.Take($"frame{frame}");
            }, "Flicker");
        });
        shot.Run(new DesktopHost(shot.Options(catalog, frames: Frames, overlapFrames: overlap)));

        Assert.Equal(Frames, deltas.Count);
        Assert.Equal(0f, deltas[0]);
        Assert.All(deltas.Skip(1), d => Assert.True(d > 0f, $"a frame after the first had no time behind it ({string.Join(", ", deltas)})"));
        // Each in its own frame's colour (the one drawn, not the one before).
        for (int frame = First; frame <= First + 1; frame++)
        {
            var c = ColourOf(frame);
            var shown = shot[$"frame{frame}"].Centre;
            Assert.True(Vector3.Distance(shown, WindowShot.Rgb(c)) < 12f, $"frame {frame} shows {shown}, not its own {c}");
        }
    }

    private const int First = 6;

    /// <summary>Red and blue by turns.</summary>
    private static Color ColourOf(int frame) => frame % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : new Color(0.1f, 0.2f, 0.9f);
}
