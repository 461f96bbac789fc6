using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SunsideDock.Platform;
using SunsideDock.Robustness;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Bench;

/// <summary>
/// The real window's frame at 1280×720 with the level floor in steady play (<see cref="SteadyFloor"/>: 4 docks, 4 ships,
/// 300 crowd crates), uncapped (no target rate, no vertical sync), against a raw Raylib loop that draws the same meshes
/// (every visible mesh renderer of the same scene at the same moment, with its world matrix and colour) with the
/// game's own lit shader and lighting, from the same camera, one draw per mesh. Each variant (the old one-draw-per-
/// renderer path, instancing with culling, and the anti-aliasing choices) runs in a fresh process, every variant once
/// per round, so all see the same machine; it prints the mesh draw calls per frame. Needs a display (Xvfb will do).
/// </summary>
/// <remarks>
/// The game's frame is the whole frame: its simulation, the 3D pass, the HUD widgets and any full-screen pass; the
/// raw loop draws the 3D meshes only. A frame time is the wall time from one frame step to the next.
/// </remarks>
internal static unsafe class WindowFrameBench
{
    private const string Marker = "FRAME MS ";
    public const int Crates = 300, Warmup = 180, Frames = 600;

    /// <summary>The variants, each a child process: the game's settings, or the raw loop.</summary>
    private static readonly (string Name, string[] Args)[] Variants =
    {
        ("game, one draw per renderer, no culling, 4x MSAA (the old renderer)", new[] { "window-game-child", "instancing=off", "culling=off", "aa=msaa" }),
        ("game, instanced and culled, 4x MSAA", new[] { "window-game-child", "aa=msaa" }),
        ("game, instanced and culled, FXAA pass (what Auto picks on a GPU)", new[] { "window-game-child", "aa=fxaa" }),
        ("game, instanced and culled, no anti-aliasing (what Auto picks on a CPU rasteriser)", new[] { "window-game-child", "aa=off" }),
        ("game, as above with the effects off (no glow pass, no particles)", new[] { "window-game-child", "aa=off", "effects=off" }),
        ("game, no anti-aliasing, each frame shown as soon as it is drawn (not after the next frame's update)", new[] { "window-game-child", "aa=off", "overlap=off" }),
        ("game, no anti-aliasing, backdrop drawn every frame and panel rims blended whole (this round's renderer before its changes)", new[] { "window-game-child", "aa=off", "backdrop=live", "rims=separate" }),
        ("raw Raylib, the same meshes one draw each, no anti-aliasing", new[] { "window-raw-child" }),
    };

    /// <summary>Every variant, round by round; with <paramref name="effectsOnly"/> just the effects on and off.</summary>
    public static void Run(int rounds = 3, bool effectsOnly = false)
    {
        if (!DesktopHost.HasDisplay(out var reason))
        {
            Console.WriteLine($"window frame: skipped ({reason})");
            return;
        }
        var variants = effectsOnly
            ? Variants.Where(v => v.Args.SequenceEqual(EffectsOn) || v.Args.Contains(EffectsOffOption)).ToArray()
            : Variants;
        Console.WriteLine($"load average before: {WindowSceneBench.LoadAverage()}");
        var ms = variants.Select(_ => new List<double>()).ToArray();
        var draws = new int[variants.Length];
        // Round by round, every variant once, so that all of them see the same machine load.
        for (int i = 0; i < rounds; i++)
            for (int v = 0; v < variants.Length; v++)
                ms[v].Add(Child(variants[v].Args, out draws[v]));
        Console.WriteLine($"window frame at 1280x720, uncapped, {Crates} crowd crates in steady play, min / median / max of {rounds} rounds (load average after: {WindowSceneBench.LoadAverage()}):");
        for (int v = 0; v < variants.Length; v++)
        {
            var x = ms[v].OrderBy(t => t).ToList();
            Console.WriteLine($"  {variants[v].Name}: {x[0]:0.00} / {x[x.Count / 2]:0.00} / {x[^1]:0.00} ms " +
                              $"({1000 / x[^1]:0} / {1000 / x[x.Count / 2]:0} / {1000 / x[0]:0} FPS), {draws[v]} mesh draw calls per frame");
        }
        if (!effectsOnly)
            Console.WriteLine("  ratio to the raw loop, round by round: " + string.Join("; ", variants.Take(variants.Length - 1).Select((variant, v) =>
                string.Join(" ", ms[v].Zip(ms[^1], (g, r) => (g / r).ToString("0.00", CultureInfo.InvariantCulture))))));
        int on = Array.FindIndex(variants, v => v.Args.SequenceEqual(EffectsOn));
        int off = Array.FindIndex(variants, v => v.Args.Contains(EffectsOffOption));
        Console.WriteLine("  effects on against effects off (no anti-aliasing), round by round: " +
                          string.Join(" ", ms[on].Zip(ms[off], (a, b) => (a / b).ToString("0.00", CultureInfo.InvariantCulture))));
    }

    private static readonly string[] EffectsOn = { "window-game-child", "aa=off" };
    private const string EffectsOffOption = "effects=off";

    private static double Child(string[] args, out int draws)
    {
        draws = 0;
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(WindowFrameBench).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        double ms = double.NaN;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith(Marker, StringComparison.Ordinal)) continue;
            var parts = line[Marker.Length..].Split(' ');
            ms = double.Parse(parts[0], CultureInfo.InvariantCulture);
            if (parts.Length > 1) draws = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        child.WaitForExit();
        return ms;
    }

    /// <summary>Wall time between frame steps, after a warm-up.</summary>
    private sealed class FrameMeter : Component
    {
        public static readonly List<double> Samples = new();
        public static string? ShotPath;
        private readonly Stopwatch _watch = new();
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            if (_frames == Warmup && ShotPath is { } shot) ScreenCapture.RequestJpeg(shot);
            if (_frames == Warmup) _watch.Start();
            else if (_frames > Warmup) Samples.Add(_watch.Elapsed.TotalMilliseconds);
            if (_frames >= Warmup) _watch.Restart();
        }
    }

    /// <summary>Switches every particle emitter of the scene off at its first frame and keeps new ones (a ship's) off.</summary>
    private sealed class EffectsOff : Component
    {
        private readonly List<ParticleEmitter> _found = new();

        private int _frames;

        // Every few frames: a ship brings its own engine emitters.
        protected override void OnLateFrame()
        {
            if (_frames++ % 10 != 0) return;
            _found.Clear();
            Node.Parent!.GetComponentsInChildren(_found);
            foreach (var e in _found) e.Enabled = false;
        }
    }

    /// <summary>The game in its window on the crowded floor, with options such as <c>aa=auto|off|fxaa|msaa</c>, <c>instancing=off</c>, <c>culling=off</c>, <c>overlap=off</c>, <c>shot=FILE</c> (a JPEG at the end of the warm-up).</summary>
    public static void GameChild(IReadOnlyList<string> options)
    {
        string Option(string name, string fallback) =>
            options.FirstOrDefault(o => o.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? fallback;
        var aa = Option("aa", "auto") switch
        {
            "off" => AntiAliasing.Off,
            "msaa" => AntiAliasing.Msaa4x,
            "fxaa" => AntiAliasing.Fxaa,
            _ => AntiAliasing.Auto,
        };
        bool effects = Option("effects", "on") != "off";
        FrameMeter.ShotPath = Option("shot", "") is { Length: > 0 } shot ? shot : null;
        bool glow = effects && Option("glow", "on") != "off";
        bool particles = effects && Option("particles", "on") != "off";
        var dir = Path.Combine(Path.GetTempPath(), "sunside-window-bench-" + Environment.ProcessId);
        DesktopHost? host = null;
        int draws = 0;
        host = new DesktopHost(new DesktopOptions
        {
            Scenes = SteadyFloor.Catalog(Crates, s =>
            {
                s.CreateNode("Frame Meter").Add(new FrameMeter());
                if (!particles) s.CreateNode("Effects Off").Add(new EffectsOff());
            }),
            OnClosing = _ => draws = host!.Renderer.DrawCalls,
            DataDirectory = dir,
            LogToConsole = false,
            Seed = 3,
            TargetFps = 0,
            VSync = false,
            OverlapFrames = Option("overlap", "on") != "off",
            AntiAliasing = aa,
            Renderer = new RendererOptions
            {
                Instancing = Option("instancing", "on") != "off",
                Culling = Option("culling", "on") != "off",
                BackdropCache = Option("backdrop", "kept") != "live",
                MergeRims = Option("rims", "merged") != "separate",
            },
            FrameLimit = Warmup + Frames + 10,
        });
        host.Renderer.Bloom = glow;
        host.Run();
        var s = FrameMeter.Samples;
        double mean = s.Count > 0 ? s.Average() : double.NaN;
        Console.WriteLine(Marker + mean.ToString("0.000", CultureInfo.InvariantCulture) + " " + draws.ToString(CultureInfo.InvariantCulture));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private readonly record struct Draw(Mesh Mesh, Matrix4x4 World, Color Color, Color Emission, bool Transparent);

    /// <summary>The same meshes as the game draws at that moment, drawn straight with Raylib.</summary>
    public static void RawChild()
    {
        // The scene as the game has it after a few seconds of play, read in a headless copy.
        var draws = new List<Draw>();
        Matrix4x4 view, proj;
        Vector3 camPos, lightDir, lightColor, ambient;
        Color background;
        using (var headless = new HeadlessHost(SteadyFloor.Catalog(Crates), seed: 3))
        {
            headless.Step(3);
            headless.RunFor(5f);
            foreach (var r in headless.Scene.Root.GetComponentsInChildren<MeshRenderer>())
                if (r.Visible && r.Mesh is not null)
                    draws.Add(new Draw(r.Mesh, r.Node.WorldMatrix, r.Material.Color, r.Material.Emission, r.Material.IsTransparent));
            var cam = Camera.Main!;
            view = cam.ViewMatrix;
            proj = cam.ProjectionMatrix(new Vector2(1280, 720));
            camPos = cam.Position;
            background = cam.Background;
            var light = headless.Scene.FindFirst<DirectionalLight>();
            lightDir = light?.WorldDirection ?? -Vector3.UnitY;
            lightColor = light is { } l ? RaylibConvert.Rgb(l.Color) * l.Intensity : Vector3.Zero;
            ambient = RaylibConvert.Rgb(headless.Scene.FindFirst<AmbientLight>()?.Color ?? AmbientLight.Default);
        }
        draws.Sort((a, b) => a.Transparent.CompareTo(b.Transparent));

        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.HighDpiWindow);
        InitWindow(1280, 720, "Sunside Dock");
        SetTargetFPS(0);
        var shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        int locDir = GetShaderLocation(shader, LitShader.LightDirection);
        int locColor = GetShaderLocation(shader, LitShader.LightColor);
        int locAmbient = GetShaderLocation(shader, LitShader.Ambient);
        int locEmission = GetShaderLocation(shader, LitShader.Emission);
        var meshes = new Dictionary<Mesh, Rl.Mesh>();
        foreach (var d in draws)
            if (!meshes.ContainsKey(d.Mesh)) meshes[d.Mesh] = RaylibMeshes.Build(d.Mesh);
        var gpu = draws.Select(d => meshes[d.Mesh]).ToArray();
        var material = LoadMaterialDefault();
        material.Shader = shader;

        var samples = new List<double>();
        var watch = new Stopwatch();
        for (int frame = 0; frame < Warmup + Frames && !WindowShouldClose(); frame++)
        {
            if (frame == Warmup) watch.Start();
            else if (frame > Warmup)
            {
                samples.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
            }
            BeginDrawing();
            ClearBackground(RaylibConvert.ToRaylib(background));
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            var p = proj;
            Rlgl.MultMatrixf((float*)&p);
            Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            var v = view;
            Rlgl.MultMatrixf((float*)&v);
            Rlgl.EnableDepthTest();
            SetShaderValue(shader, locDir, lightDir, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(shader, locColor, lightColor, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(shader, locAmbient, ambient, Rl.ShaderUniformDataType.Vec3);
            bool depthMask = true;
            for (int i = 0; i < draws.Count; i++)
            {
                var d = draws[i];
                if (d.Transparent && depthMask)
                {
                    Rlgl.DisableDepthMask();
                    depthMask = false;
                }
                SetShaderValue(shader, locEmission, RaylibConvert.Rgb(d.Emission), Rl.ShaderUniformDataType.Vec3);
                material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(d.Color);
                DrawMesh(gpu[i], material, RaylibConvert.ToRaylib(d.World));
            }
            if (!depthMask) Rlgl.EnableDepthMask();
            EndMode3D();
            EndDrawing();
        }
        foreach (var m in meshes.Values) UnloadMesh(m);
        UnloadShader(shader);
        CloseWindow();
        double mean = samples.Count > 0 ? samples.Average() : double.NaN;
        Console.WriteLine(Marker + mean.ToString("0.000", CultureInfo.InvariantCulture) + " " + draws.Count.ToString(CultureInfo.InvariantCulture));
        _ = camPos;
    }
}
