namespace SunsideDock.Platform;

/// <summary>Saves what the window shows to an image file.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Asks for the picture of the next rendered frame (3D, widgets and the full-screen pass, as shown) to be
    /// written to <paramref name="path"/> as a JPEG; missing folders are created. <paramref name="done"/> runs on
    /// the main thread at the start of a later frame, or as the window closes if the run ends first: true once the
    /// file is written, false when it could not be.
    /// With no window (the headless host) there is no picture to take: nothing is written and <c>done(false)</c>
    /// runs at the next frame.
    /// </summary>
    public static void RequestJpeg(string path, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var engine = Engine.Current;
        engine.ScreenCaptures.Add(engine, Path.GetFullPath(path), done);
    }
}

/// <summary>An engine's outstanding capture requests; a window renderer takes them, otherwise they fail.</summary>
internal sealed class ScreenCaptureQueue
{
    private readonly List<(string Path, Action<bool>? Done)> _pending = new();

    /// <summary>Set by a renderer while it has a window to read from.</summary>
    internal bool HasWindow { get; set; }

    internal int Count => _pending.Count;

    internal void Add(Engine engine, string path, Action<bool>? done)
    {
        if (!HasWindow)
        {
            if (done is not null) engine.Post(() => done(false));
            return;
        }
        _pending.Add((path, done));
    }

    /// <summary>Moves the pending requests into <paramref name="into"/>.</summary>
    internal void TakeAll(List<(string Path, Action<bool>? Done)> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
