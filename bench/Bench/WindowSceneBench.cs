using System.Diagnostics;
using System.Globalization;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Bench;

/// <summary>
/// The game's own scenes in the real window at 1280×720, uncapped (no target rate, no vertical sync), with the
/// player's look (the game's font and renderer options, anti-aliasing on Auto): the title, the level select and the
/// tutorial level. Each scene runs in a fresh process, every scene once per round so all see the same machine; the
/// game opens at its opening scene (which makes the profile), goes straight to the scene, lets it settle, then times
/// the frames. Prints frames per second (min / median / max of the rounds) and the mesh draw calls per frame.
/// </summary>
internal static class WindowSceneBench
{
    private const string Marker = "SCENE MS ";
    public const int Settle = 240, Frames = 600;

    private static readonly (string Name, string Arg)[] Scenes =
    {
        ("title", "title"),
        ("level select", "select"),
        ("tutorial level", "tutorial"),
    };

    /// <summary>
    /// The renderer's choices compared in each scene: as the game draws; with the backdrop's picture drawn afresh every
    /// frame; with panel rims and fills blended whole one over the other; and with both (the renderer before either).
    /// </summary>
    private static readonly (string Name, string[] Args)[] Variants =
    {
        ("as the game draws", new[] { "backdrop=kept", "rims=merged" }),
        ("backdrop drawn every frame", new[] { "backdrop=live", "rims=merged" }),
        ("rims and fills blended whole", new[] { "backdrop=kept", "rims=separate" }),
        ("both (the renderer before them)", new[] { "backdrop=live", "rims=separate" }),
    };

    public static void Run(int rounds = 3)
    {
        if (!DesktopHost.HasDisplay(out var reason))
        {
            Console.WriteLine($"window scenes: skipped ({reason})");
            return;
        }
        Console.WriteLine($"load average before: {LoadAverage()}");
        int n = Scenes.Length * Variants.Length;
        var ms = Enumerable.Range(0, n).Select(_ => new List<double>()).ToArray();
        var cpu = Enumerable.Range(0, n).Select(_ => new List<double>()).ToArray();
        var draws = new int[n];
        var redraws = new int[n];
        // Round by round, every scene and variant once, so that all of them see the same machine load.
        for (int i = 0; i < rounds; i++)
            for (int sc = 0; sc < Scenes.Length; sc++)
                for (int v = 0; v < Variants.Length; v++)
                {
                    int k = sc * Variants.Length + v;
                    ms[k].Add(Child(Scenes[sc].Arg, Variants[v].Args, out draws[k], out double c, out redraws[k]));
                    cpu[k].Add(c);
                }
        Console.WriteLine($"game scenes at 1280x720, uncapped, {Frames} frames after {Settle} to settle, min / median / max of {rounds} rounds " +
                          $"(load average after: {LoadAverage()}); CPU is the process's processor time per frame over all its threads:");
        for (int sc = 0; sc < Scenes.Length; sc++)
        {
            for (int v = 0; v < Variants.Length; v++)
            {
                int k = sc * Variants.Length + v;
                var x = ms[k].OrderBy(t => t).ToList();
                var c = cpu[k].OrderBy(t => t).ToList();
                Console.WriteLine($"  {Scenes[sc].Name}, {Variants[v].Name}: {x[0]:0.00} / {x[x.Count / 2]:0.00} / {x[^1]:0.00} ms " +
                                  $"({1000 / x[^1]:0} / {1000 / x[x.Count / 2]:0} / {1000 / x[0]:0} FPS), CPU {c[0]:0.0} / {c[c.Count / 2]:0.0} / {c[^1]:0.0} ms, " +
                                  $"{draws[k]} mesh draw calls per frame, backdrop redrawn {redraws[k]} times in the last round's {Frames} frames");
            }
            int first = sc * Variants.Length;
            for (int v = 1; v < Variants.Length; v++)
                Console.WriteLine($"  {Scenes[sc].Name}, frame time {Variants[0].Name} ÷ {Variants[v].Name}, round by round: " +
                                  string.Join(" ", ms[first].Zip(ms[first + v], (a, b) => (a / b).ToString("0.00", CultureInfo.InvariantCulture))));
        }
    }

    internal static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static double Child(string scene, string[] variant, out int draws, out double cpu, out int redraws)
    {
        redraws = 0;
        draws = 0;
        cpu = double.NaN;
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(WindowSceneBench).Assembly.Location);
        info.ArgumentList.Add("window-scene-child");
        info.ArgumentList.Add(scene);
        foreach (var a in variant) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        double ms = double.NaN;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith(Marker, StringComparison.Ordinal)) continue;
            var parts = line[Marker.Length..].Split(' ');
            ms = double.Parse(parts[0], CultureInfo.InvariantCulture);
            draws = int.Parse(parts[1], CultureInfo.InvariantCulture);
            cpu = double.Parse(parts[2], CultureInfo.InvariantCulture);
            redraws = int.Parse(parts[3], CultureInfo.InvariantCulture);
        }
        child.WaitForExit();
        return ms;
    }

    /// <summary>Kept across scenes: goes to the scene asked for once the profile exists, then times its frames.</summary>
    private sealed class Driver : Component
    {
        public required string Scene;
        public required Func<DesktopHost?> Host;
        public readonly List<double> Samples = new();
        public int Draws;
        public TimeSpan CpuStart, CpuEnd;
        public int RedrawsStart, RedrawsEnd;
        public string? ShotPath;
        private readonly Stopwatch _watch = new();
        private bool _loading;
        private int _frames;

        private int Target => Scene switch
        {
            "title" => TitleScene.Number,
            "select" => LevelSelectScene.Number,
            _ => LevelScene.Number,
        };

        protected override void OnFrame()
        {
            // The title applies the player's settings as it opens, and with them the default frame-rate cap; the
            // bench measures every scene uncapped, so the cap is lifted again whenever a scene sets one.
            if (FrameRate.Target != 0) FrameRate.Target = 0;
            if (!_loading)
            {
                if (DataLoader.Instance is null) return;
                _loading = true;
                if (Target == LevelScene.Number) DataLoader.Instance.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 0 });
                Platform.Scenes.Load(Target);
                return;
            }
            if (Platform.Scenes.Current != Target) return;
            _frames++;
            if (_frames == Settle)
            {
                if (ShotPath is { } shot) ScreenCapture.RequestJpeg(shot);
                CpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                RedrawsStart = Host()!.Renderer.BackdropRedraws;
                _watch.Start();
            }
            else if (_frames > Settle)
            {
                Samples.Add(_watch.Elapsed.TotalMilliseconds);
                _watch.Restart();
                if (Samples.Count >= Frames)
                {
                    CpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
                    RedrawsEnd = Host()!.Renderer.BackdropRedraws;
                    Draws = Host()!.Renderer.DrawCalls;
                    Host()!.RequestClose();
                }
            }
        }
    }

    /// <summary>One scene in its window; <paramref name="options"/>: <c>backdrop=kept|live</c>, <c>rims=merged|separate</c>, <c>shot=FILE</c> (a JPEG of the first timed frame), <c>overlap=off</c>.</summary>
    public static void SceneChild(string scene, IReadOnlyList<string> options)
    {
        bool keepBackdrop = !options.Contains("backdrop=live");
        bool mergeRims = !options.Contains("rims=separate");
        var dir = Path.Combine(Path.GetTempPath(), "sunside-scene-bench-" + Environment.ProcessId);
        DesktopHost? host = null;
        var driver = new Driver { Scene = scene, Host = () => host, ShotPath = options.FirstOrDefault(o => o.StartsWith("shot=", StringComparison.Ordinal))?[5..] };
        host = new DesktopHost(new DesktopOptions
        {
            Scenes = GameScenes.Catalog(),
            FirstScene = GameScenes.First,
            Renderer = new RendererOptions { FontAsset = SunsideDock.Game.Program.Look.FontAsset, BackdropCache = keepBackdrop, MergeRims = mergeRims },
            DataDirectory = dir,
            LogToConsole = false,
            Seed = 3,
            TargetFps = 0,
            VSync = false,
            OverlapFrames = !options.Contains("overlap=off"),
            AntiAliasing = AntiAliasing.Auto,
            OnStarted = engine => engine.Persistent.CreateChild("Scene Bench Driver").Add(driver),
            FrameLimit = 60 * 60,
        });
        host.Run();
        var s = driver.Samples;
        double mean = s.Count > 0 ? s.Average() : double.NaN;
        double cpu = s.Count > 0 ? (driver.CpuEnd - driver.CpuStart).TotalMilliseconds / s.Count : double.NaN;
        Console.WriteLine(Marker + mean.ToString("0.000", CultureInfo.InvariantCulture) + " " + driver.Draws.ToString(CultureInfo.InvariantCulture) +
                          " " + cpu.ToString("0.000", CultureInfo.InvariantCulture) + " " + (driver.RedrawsEnd - driver.RedrawsStart).ToString(CultureInfo.InvariantCulture));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
