namespace SunsideDock.Platform.Tests;

/// <summary>Asks for a JPEG of the window at one frame of a real-window test; each result of the write lands in <see cref="Results"/>.</summary>
internal sealed class CaptureAtFrame : Component
{
    public int AtFrame;
    public string Path = "";
    public readonly List<bool> Results = new();
    private int _frames;

    protected override void OnFrame()
    {
        if (++_frames == AtFrame) ScreenCapture.RequestJpeg(Path, Results.Add);
    }
}
