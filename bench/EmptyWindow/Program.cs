using Raylib_cs;

namespace SunsideDock.EmptyWindow;

/// <summary>
/// Opens a window with the flags the game opens its own with, clears one frame, closes it and exits: what any
/// program on this window library pays before its first frame, for the start-up benchmark to compare against.
/// </summary>
public static class Program
{
    /// <summary>0 once the frame is drawn and the window closed; 3 when no window could be opened.</summary>
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Sunside Dock");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        Console.WriteLine("FIRST FRAME");
        return 0;
    }
}
