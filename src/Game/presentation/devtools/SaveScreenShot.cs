using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// The screenshot key: Left Shift saves what the window shows as a JPEG named by the local date and time and a
/// random number ("2021-3-7 14-5-9 4821.jpg") in the Screenshots folder of the data directory, and logs
/// "Saved " and the name. One lives across scene loads; a later copy destroys its whole node when created.
/// </summary>
public sealed class SaveScreenShot : Component
{
    public const Key CaptureKey = Key.LeftShift;
    public const string Folder = "Screenshots";

    /// <summary>The live copy, or null.</summary>
    public static SaveScreenShot? Instance => SingleInstance<SaveScreenShot>.Live;

    /// <summary>Full path of the last capture asked for, or null.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Whether the last capture was written; null while it is outstanding or before the first.</summary>
    public bool? LastCaptureWritten { get; private set; }

    private Action<bool>? _done;

    protected override void OnCreated()
    {
        if (!SingleInstance<SaveScreenShot>.Claim(this))
        {
            Spawner.Destroy(Node);
            return;
        }
        Scenes.KeepAcrossScenes(Node);
        _done = ok => LastCaptureWritten = ok;
    }

    protected override void OnDestroyed() => SingleInstance<SaveScreenShot>.Release(this);

    protected override void OnFrame()
    {
        if (!Input.KeyDown(CaptureKey)) return;
        var name = FileName(Device.Now, Rng.Cosmetic.Next(0, 10000));
        LastPath = Path.Combine(DataDirectory.Path, Folder, name);
        LastCaptureWritten = null;
        ScreenCapture.RequestJpeg(LastPath, _done);
        Log.Info("Saved " + name);
    }

    /// <summary>year-month-day hour-minute-second random.jpg, plain numbers without leading zeros, 24-hour clock.</summary>
    public static string FileName(DateTime now, int random) =>
        $"{now.Year}-{now.Month}-{now.Day} {now.Hour}-{now.Minute}-{now.Second} {random}.jpg";
}
