using System.Diagnostics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Platform;
using Rl = Raylib_cs;

namespace SunsideDock.Bench;

/// <summary>
/// Process start to first drawn frame: the game's first scene against an empty Raylib window, each in a fresh
/// process, alternated so both see the same machine load. Needs a display (Xvfb will do).
/// </summary>
internal static class StartupBench
{
    private const string Marker = "FIRST FRAME";

    public static void Run(int rounds = 5)
    {
        if (!DesktopHost.HasDisplay(out var reason))
        {
            Console.WriteLine($"startup: skipped ({reason})");
            return;
        }
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            game.Add(TimeChild("startup-game-child"));
            bare.Add(TimeChild("startup-raylib-child"));
        }
        double g = Median(game), b = Median(bare);
        Console.WriteLine($"startup to first frame: game {g:0} ms, empty Raylib window {b:0} ms, ratio {g / b:0.00} (target <= 1.5)");
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    private static double TimeChild(string mode)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        info.ArgumentList.Add(mode);
        var watch = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        double at = double.NaN;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(Marker) && double.IsNaN(at)) at = watch.Elapsed.TotalMilliseconds;
        }
        child.WaitForExit();
        return double.IsNaN(at) ? watch.Elapsed.TotalMilliseconds : at;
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

    /// <summary>The least a window can do: open, clear one frame, close.</summary>
    public static void RaylibChild()
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.Msaa4xHint | Rl.ConfigFlags.HighDpiWindow);
        Rl.Raylib.InitWindow(1280, 720, "Sunside Dock");
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(Rl.Color.DarkBlue);
        Rl.Raylib.EndDrawing();
        Rl.Raylib.CloseWindow();
        Console.WriteLine(Marker);
    }
}
