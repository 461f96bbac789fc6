using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>
/// A small window that shows one message until the player closes it, clicks or presses a key: for what must be
/// said before (or instead of) the game's own window, by a player who started the game from an icon and has no
/// console to read.
/// </summary>
public static class MessageWindow
{
    /// <summary>
    /// Shows <paramref name="message"/> (lines split on '\n') and returns once it is dismissed or after
    /// <paramref name="maxSeconds"/>. Without a usable display it does nothing and returns false.
    /// </summary>
    public static bool Show(string title, string message, double maxSeconds = 60)
    {
        if (!DesktopHost.HasDisplay(out _, title)) return false;
        RaylibLog.Route();
        SetTraceLogLevel(Rl.TraceLogLevel.Error);
        string[] lines = message.Split('\n');
        const int fontSize = 20, margin = 24, lineGap = 8;
        int height = margin * 2 + lines.Length * (fontSize + lineGap) + fontSize;
        InitWindow(640, height, title);
        XDisplayCheck.Release();
        if (!IsWindowReady()) return false;
        // Text can only be measured once the window has loaded the default font.
        int width = margin * 2 + lines.Max(l => MeasureText(l, fontSize));
        SetWindowSize(Math.Clamp(width, 320, 1400), height);
        SetTargetFPS(30);
        SetExitKey(Rl.KeyboardKey.Null);
        var started = DateTime.UtcNow;
        bool hint = false;
        while (!WindowShouldClose() && (DateTime.UtcNow - started).TotalSeconds < maxSeconds)
        {
            // Ignore what was already held as the window opened (the double click that started this copy).
            if (hint && (GetKeyPressed() != 0 || IsMouseButtonPressed(Rl.MouseButton.Left))) break;
            hint = true;
            BeginDrawing();
            ClearBackground(new Rl.Color(24, 28, 40, 255));
            for (int i = 0; i < lines.Length; i++)
                DrawText(lines[i], margin, margin + i * (fontSize + lineGap), fontSize, Rl.Color.RayWhite);
            DrawText("Click or press a key to close.", margin, height - margin - fontSize + 4, fontSize - 4, Rl.Color.Gray);
            EndDrawing();
        }
        CloseWindow();
        return true;
    }
}
