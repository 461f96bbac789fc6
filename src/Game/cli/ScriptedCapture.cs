using SunsideDock.Platform;

namespace SunsideDock.Game.Cli;

/// <summary>Saves one JPEG a few frames before a run of a fixed number of frames ends (the --screenshot option).</summary>
public sealed class ScriptedCapture : Component
{
    /// <summary>Frames before the end at which the picture is taken; the capture completes within them.</summary>
    public const int FramesBeforeEnd = 5;

    public int AtFrame;
    public string Path = "";
    private int _frames;

    protected override void OnFrame()
    {
        if (++_frames != AtFrame) return;
        var path = Path;
        ScreenCapture.RequestJpeg(path, ok =>
        {
            if (ok) Log.Info("Screenshot written: " + path);
            else Log.Error("Screenshot could not be written: " + path);
        });
    }
}
