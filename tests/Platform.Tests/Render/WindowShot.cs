using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// What the real-window picture tests share: a scratch folder of their own, a window that runs the scene for 20
/// frames without edge smoothing and keeps a JPEG of its eighth, and that picture read back at points of the screen.
/// Disposing it frees the picture and deletes the folder.
/// </summary>
internal sealed class WindowShot : IDisposable
{
    public readonly string Folder;
    private readonly string _shotPath;
    private CaptureAtFrame? _capture;
    private Vector2 _screen;
    private Raylib_cs.Image _image;
    private bool _loaded;
    private float _scale;

    public WindowShot(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"sunside-{name}-" + Guid.NewGuid().ToString("N"));
        _shotPath = Path.Combine(Folder, name + ".jpg");
    }

    /// <summary>The scene's main camera at <paramref name="position"/>, looking at <paramref name="lookAt"/>.</summary>
    public static Camera AddCamera(Scene s, Vector3 position, Vector3 lookAt, Color background, float? fieldOfView = null)
    {
        var node = s.CreateNode("Camera");
        node.Tag = Camera.MainTag;
        node.Position = position;
        node.LookAt(lookAt);
        var camera = new Camera { Background = background };
        if (fieldOfView is float fov) camera.FieldOfView = fov;
        return node.Add(camera);
    }

    /// <summary>Puts in the component that asks for the picture; call it while building the scene.</summary>
    public void AddShooter(Scene s) => _capture = s.CreateNode("Shooter").Add(new CaptureAtFrame { AtFrame = 8, Path = _shotPath });

    /// <summary>The window's options; <paramref name="onClosing"/> runs as the window closes, with the scene still whole.</summary>
    public DesktopOptions Options(SceneCatalog scenes, Action<Engine>? onClosing = null, IResourceLoader? resources = null) => new()
    {
        Scenes = scenes,
        FrameLimit = 20,
        DataDirectory = Path.Combine(Folder, "data"),
        Resources = resources,
        LogToConsole = false,
        Seed = 1,
        AntiAliasing = AntiAliasing.Off,
        OnClosing = engine =>
        {
            _screen = engine.ScreenSize;
            onClosing?.Invoke(engine);
        },
    };

    /// <summary>Runs the window to its end, checks that it closed cleanly and wrote its picture, and loads the picture.</summary>
    public void Run(DesktopHost host)
    {
        Assert.Equal(DesktopHost.ExitOk, host.Run());
        Assert.NotNull(_capture);
        Assert.Equal(new[] { true }, _capture.Results);
        _image = Raylib_cs.Raylib.LoadImage(_shotPath);
        _loaded = true;
        _scale = _image.Width / _screen.X;
    }

    /// <summary>Red, green and blue (0–255) of the picture at a point of the screen, in window units.</summary>
    public Vector3 At(Vector2 p)
    {
        var c = Raylib_cs.Raylib.GetImageColor(_image, (int)(p.X * _scale), (int)(p.Y * _scale));
        return new Vector3(c.R, c.G, c.B);
    }

    /// <summary>A colour as the picture stores it (0–255 a channel).</summary>
    public static Vector3 Rgb(Color c) => new Vector3(c.R, c.G, c.B) * 255f;

    public void Dispose()
    {
        if (_loaded) Raylib_cs.Raylib.UnloadImage(_image);
        _loaded = false;
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
