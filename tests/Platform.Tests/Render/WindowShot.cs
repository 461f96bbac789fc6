using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// What the real-window picture tests share: a scratch folder of their own, a window that runs the scene for a set
/// number of frames (20 unless told) without edge smoothing, JPEGs of chosen frames, and those pictures read back at
/// points of the screen. One helper can run several windows in turn, each keeping its pictures under names of their
/// own. Disposing it frees the pictures and deletes the folder.
/// </summary>
internal sealed class WindowShot : IDisposable
{
    public readonly string Folder;
    private readonly string _name;
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    // The pictures asked for in the run under way, with the outcome of each write.
    private readonly List<(string Name, List<bool> Written)> _asked = new();
    private Vector2 _screen;

    public WindowShot(string name)
    {
        _name = name;
        Folder = Path.Combine(Path.GetTempPath(), $"sunside-{name}-" + Guid.NewGuid().ToString("N"));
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

    /// <summary>
    /// Puts in a component that takes the picture of frame <paramref name="atFrame"/> under <paramref name="shot"/>
    /// (the helper's own name unless told); call it while building the scene.
    /// </summary>
    public void AddShooter(Scene s, int atFrame = 8, string? shot = null)
    {
        var name = shot ?? _name;
        EachFrame(s, frame =>
        {
            if (frame == atFrame) Take(name);
        }, "Shooter");
    }

    /// <summary>Runs <paramref name="step"/> in every frame's update with the frame's number (the first is 1).</summary>
    public static void EachFrame(Scene s, Action<int> step, string name = "Each Frame") => s.CreateNode(name).Add(new FrameStep { Step = step });

    /// <summary>Asks for the picture of the frame being drawn, under <paramref name="shot"/>; call it from a frame's update.</summary>
    public void Take(string shot)
    {
        var written = new List<bool>();
        _asked.Add((shot, written));
        ScreenCapture.RequestJpeg(PathOf(shot), written.Add);
    }

    /// <summary>The window's options; <paramref name="onClosing"/> runs as the window closes, with the scene still whole.</summary>
    public DesktopOptions Options(SceneCatalog scenes, Action<Engine>? onClosing = null, IResourceLoader? resources = null,
        int frames = 20, AntiAliasing antiAliasing = AntiAliasing.Off, bool overlapFrames = true, RendererOptions? renderer = null) => new()
    {
        Scenes = scenes,
        FrameLimit = frames,
        DataDirectory = Path.Combine(Folder, "data"),
        Resources = resources,
        LogToConsole = false,
        Seed = 1,
        AntiAliasing = antiAliasing,
        OverlapFrames = overlapFrames,
        Renderer = renderer,
        OnClosing = engine =>
        {
            _screen = engine.ScreenSize;
            onClosing?.Invoke(engine);
        },
    };

    /// <summary>
    /// Runs the window to its end, checks that it closed cleanly and wrote each picture asked for exactly once, and
    /// loads those pictures.
    /// </summary>
    public void Run(DesktopHost host)
    {
        Assert.Equal(DesktopHost.ExitOk, host.Run());
        Assert.NotEmpty(_asked);
        Assert.True(_asked.Select(a => a.Name).Distinct().Count() == _asked.Count, "two pictures of the run were taken under one name");
        foreach (var (name, written) in _asked)
        {
            Assert.True(written.SequenceEqual(new[] { true }), $"the picture {name} was not written once: {string.Join(", ", written)}");
            if (_pictures.Remove(name, out var old)) old.Dispose();
            _pictures[name] = new Picture(PathOf(name), _screen);
        }
        _asked.Clear();
    }

    /// <summary>Red, green and blue (0–255) of the picture at a point of the screen, in window units.</summary>
    public Vector3 At(Vector2 p) => this[_name].At(p);

    /// <summary>The picture taken under <paramref name="shot"/> in one of the runs so far.</summary>
    public Picture this[string shot] =>
        _pictures.TryGetValue(shot, out var picture) ? picture : throw new Xunit.Sdk.XunitException($"no picture {shot} was taken");

    /// <summary>A colour as the picture stores it (0–255 a channel).</summary>
    public static Vector3 Rgb(Color c) => new Vector3(c.R, c.G, c.B) * 255f;

    private string PathOf(string shot) => Path.Combine(Folder, shot + ".jpg");

    public void Dispose()
    {
        foreach (var picture in _pictures.Values) picture.Dispose();
        _pictures.Clear();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    /// <summary>One picture read back; points of the screen are in window units, pixels in the picture's own.</summary>
    internal sealed class Picture : IDisposable
    {
        private Raylib_cs.Image _image;
        private readonly float _scale;

        public Picture(string path, Vector2 screen)
        {
            _image = Raylib_cs.Raylib.LoadImage(path);
            Assert.True(_image.Width > 0, $"{path} could not be read");
            _scale = _image.Width / screen.X;
        }

        public int Width => _image.Width;
        public int Height => _image.Height;

        /// <summary>Red, green and blue (0–255) at a point of the screen, in window units.</summary>
        public Vector3 At(Vector2 p) => Pixel((int)(p.X * _scale), (int)(p.Y * _scale));

        /// <summary>Red, green and blue (0–255) of one of the picture's own pixels.</summary>
        public Vector3 Pixel(int x, int y)
        {
            var c = Raylib_cs.Raylib.GetImageColor(_image, x, y);
            return new Vector3(c.R, c.G, c.B);
        }

        public Vector3 Centre => Pixel(Width / 2, Height / 2);

        public void Dispose()
        {
            if (_image.Width > 0) Raylib_cs.Raylib.UnloadImage(_image);
            _image = default;
        }
    }

    private sealed class FrameStep : Component
    {
        public required Action<int> Step;
        private int _frame;

        protected override void OnFrame() => Step(++_frame);
    }
}
