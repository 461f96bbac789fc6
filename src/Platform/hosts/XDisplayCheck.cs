using System.Runtime.InteropServices;

namespace SunsideDock.Platform;

/// <summary>
/// Opens (and closes again) a real connection to the X server, as the window library will. A socket that accepts
/// is not enough: a server that refuses the client (a wrong XAUTHORITY, a full client table) lets the window
/// library carry on into OpenGL setup with no connection and crash there, so the refusal has to be seen first.
/// </summary>
internal static partial class XDisplayCheck
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);

    private static readonly object Gate = new();
    private static nint _held;
    private static string? _heldDisplay;

    /// <summary>
    /// Whether the X server at <paramref name="display"/> accepts this client; <paramref name="detail"/> says why not.
    /// The connection is kept open until <see cref="Release"/>: a server whose only client this is would otherwise
    /// reset as it closes, and refuse the window opened straight after.
    /// </summary>
    public static bool Accepts(string display, out string detail)
    {
        detail = "";
        lock (Gate)
        {
            if (_held != 0 && _heldDisplay == display) return true;
        }
        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            detail = "the X client library libX11.so.6 is missing (package libx11-6)";
            return false;
        }
        if (connection == 0)
        {
            detail = "the X server refused the connection; check XAUTHORITY and that this user may use the display";
            return false;
        }
        lock (Gate)
        {
            if (_held != 0) _ = XCloseDisplay(_held);
            _held = connection;
            _heldDisplay = display;
        }
        return true;
    }

    /// <summary>Closes the checking connection; the desktop host calls it once its window is open.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_held == 0) return;
            _ = XCloseDisplay(_held);
            _held = 0;
            _heldDisplay = null;
        }
    }
}
