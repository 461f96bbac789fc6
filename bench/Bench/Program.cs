/*
 * Chooses benchmarks by the first argument, or "all" when there is none, and runs the matching
 * ones in turn in this process. The child modes and the long or effects-only variants run only
 * when asked for by their exact name.
 */
namespace SunsideDock.Bench;

/// <summary>Benchmarks, measured side by side in one run. Never asserted as timings in tests.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "alloc") FrameAllocationBench.Run();
        if (which == "alloc-long") FrameAllocationBench.Run(warmup: 3000, frames: 600);
        // Later arguments are crowd sizes, as in "level 100 300"; with none, the empty array makes
        // the bench use its own list.
        if (which is "all" or "level") LevelFrameBench.Run(args.Skip(1).Select(int.Parse).ToArray());
        if (which is "all" or "recording") RecordingBench.Run();
        if (which is "all" or "window") WindowFrameBench.Run();
        if (which == "window-effects") WindowFrameBench.Run(effectsOnly: true);
        if (which == "window-game-child") WindowFrameBench.GameChild(args.Skip(1).ToArray());
        if (which == "window-raw-child") WindowFrameBench.RawChild();
        if (which is "all" or "window-scenes") WindowSceneBench.Run(which == "window-scenes" && args.Length > 1 ? int.Parse(args[1]) : 3);
        if (which == "window-scene-child") WindowSceneBench.SceneChild(args[1], args.Skip(2).ToArray());
        if (which is "all" or "startup") StartupBench.Run(which == "startup" ? args.Skip(1).ToArray() : Array.Empty<string>());
        if (which == "startup-game-child") StartupBench.GameChild();
        return 0;
    }
}
