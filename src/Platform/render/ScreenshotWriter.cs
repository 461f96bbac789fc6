using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// Reads the finished frame back and writes the screenshots asked for as JPEG files on a worker thread; each
/// request's callback runs on the main thread with whether its file was written.
/// </summary>
internal sealed unsafe class ScreenshotWriter
{
    private readonly List<Task> _writes = new();

    /// <summary>The framebuffer as RGBA8 rows, top row first; null when it cannot be read. Inside the frame, after drawing.</summary>
    public static byte[]? ReadScreen(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();      // RGBA8, top row first, framebuffer pixels
        width = image.Width;
        height = image.Height;
        try
        {
            if (image.Data == null || width <= 0 || height <= 0) return null;
            if (image.Format != Rl.PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Writes one picture to every requested path (null pixels: every request fails with a logged reason).</summary>
    public void Write(Engine engine, (string Path, Action<bool>? Done)[] requests, byte[]? rgba, int width, int height)
    {
        _writes.RemoveAll(static t => t.IsCompleted);
        _writes.Add(Task.Run(() =>
        {
            foreach (var (path, done) in requests)
            {
                bool ok = false;
                string? error = rgba is null ? "the screen could not be read" : null;
                if (rgba is not null)
                {
                    try
                    {
                        WriteJpeg(path, rgba, width, height);
                        ok = true;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        error = e.Message;
                    }
                }
                var message = ok ? null : $"Screenshot '{path}' not written: {error}";
                engine.Post(() =>
                {
                    if (message is not null) Log.Error(message);
                    done?.Invoke(ok);
                });
            }
        }));
    }

    /// <summary>Waits up to five seconds for the files still being written.</summary>
    public void Finish()
    {
        try { Task.WaitAll(_writes.ToArray(), TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    /// <summary>Quality 90 JPEG of RGBA pixels (alpha ignored), creating the folder.</summary>
    internal static void WriteJpeg(string path, byte[] rgba, int width, int height, int quality = 90)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".part";
        using (var fs = SafeFile.Create(temp))
            new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs, quality);
        File.Move(temp, path, overwrite: true);
    }
}
