using System.Diagnostics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Platform;

namespace SunsideDock.Bench;

/// <summary>
/// Process start to the end of the first drawn frame (the process then closes its window and exits; the time to exit
/// is what is measured, for every variant alike): the player build (an executable published with
/// <c>dotnet publish src/Game -c Release -r linux-x64</c>, run with <c>--frames 1</c>), the game's first scene run from
/// this benchmark's own JIT-compiled process, and the baseline: an empty window (bench/EmptyWindow) published the way
/// the player build is, on the same runtime with the same window flags, which opens, clears one frame and exits. Each
/// start is a fresh process; every variant runs once per round, so all see the same machine load. Needs a display
/// (Xvfb will do).
/// </summary>
internal static class StartupBench
{
    private const string Marker = "FIRST FRAME";

    /// <summary>
    /// Times the given player executables (none: only the in-process game) against the empty window, which is
    /// published for this machine's platform first unless <c>--baseline EXE</c> names one already built.
    /// </summary>
    public static void Run(IReadOnlyList<string> args, int rounds = 7)
    {
        if (!DesktopHost.HasDisplay(out var reason))
        {
            Console.WriteLine($"startup: skipped ({reason})");
            return;
        }
        var executables = new List<string>();
        string? baseline = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--baseline" && i + 1 < args.Count) baseline = args[++i];
            else if (args[i] == "--rounds" && i + 1 < args.Count) rounds = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else executables.Add(args[i]);
        }
        baseline = baseline is null ? PublishEmptyWindow() : Path.GetFullPath(baseline);
        if (baseline is null) return;

        var variants = new List<(string Name, Func<ProcessStartInfo> Start)>();
        foreach (var exe in executables)
        {
            var path = Path.GetFullPath(exe);
            variants.Add(($"player build {path}", () => Player(path)));
        }
        variants.Add(("the game from this benchmark's process (JIT)", () => Self("startup-game-child")));
        variants.Add(($"empty window, published like the player build ({baseline})", () => Plain(baseline)));
        var times = variants.Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < rounds; i++)
            for (int v = 0; v < variants.Count; v++)
                times[v].Add(Time(variants[v].Start()));
        Console.WriteLine($"startup to the end of the first frame, min / median / max of {rounds} rounds:");
        var window = times[^1];
        for (int v = 0; v < variants.Count; v++)
        {
            var x = times[v].OrderBy(t => t).ToList();
            var ratios = times[v].Zip(window, (a, b) => a / b).OrderBy(r => r).ToList();
            Console.WriteLine($"  {variants[v].Name}: {x[0]:0} / {x[x.Count / 2]:0} / {x[^1]:0} ms" +
                              (v == variants.Count - 1 ? "" : $", ÷ empty window round by round {ratios[0]:0.00} / {ratios[ratios.Count / 2]:0.00} / {ratios[^1]:0.00} (target <= 1.3)"));
        }
    }

    /// <summary>Publishes bench/EmptyWindow for this platform (the player build's properties apply to it too).</summary>
    private static string? PublishEmptyWindow()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "SunsideDock.slnx"))) dir = dir.Parent;
        if (dir is null)
        {
            Console.WriteLine("startup: the source tree is not above this benchmark; name the empty window with --baseline EXE");
            return null;
        }
        var output = Path.Combine(Path.GetTempPath(), "sunside-startup-empty-window");
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        Console.WriteLine($"startup: publishing the empty window for {rid} to {output}");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", Path.Combine(dir.FullName, "bench", "EmptyWindow"), "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v", "q" })
            info.ArgumentList.Add(a);
        using var publish = Process.Start(info)!;
        var said = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        var exe = Path.Combine(output, OperatingSystem.IsWindows() ? "EmptyWindow.exe" : "EmptyWindow");
        if (publish.ExitCode != 0 || !File.Exists(exe))
        {
            Console.WriteLine($"startup: the empty window could not be published:\n{said}");
            return null;
        }
        return exe;
    }

    private static ProcessStartInfo Plain(string exe) =>
        new(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

    private static ProcessStartInfo Self(string mode)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        info.ArgumentList.Add(mode);
        return info;
    }

    private static ProcessStartInfo Player(string exe)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("1");
        info.ArgumentList.Add("--windowed");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "sunside-startup-player"));
        return info;
    }

    private static double Time(ProcessStartInfo info)
    {
        var watch = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.OutputDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        child.WaitForExit();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The game as the player starts it, stopped right after its first frame.</summary>
    public static void GameChild()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-startup-" + Environment.ProcessId);
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = GameScenes.Catalog(),
            FirstScene = GameScenes.First,
            DataDirectory = dir,
            LogToConsole = false,
            FrameLimit = 1,
        });
        host.Run();
        Console.WriteLine(Marker);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
