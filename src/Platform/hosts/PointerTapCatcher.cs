using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SunsideDock.Platform;

/// <summary>
/// Sees a press of the primary mouse button that is released again before the next frame (a touchpad tap, a
/// synthetic click), which the window library would lose: it keeps only the button's state at each poll, and a press
/// and release inside one poll leave that state unchanged.
/// </summary>
/// <remarks>
/// The window library is linked into the bundled raylib privately, so its functions are not exported; they are
/// still named in the library's symbol table. This finds <c>glfwSetMouseButtonCallback</c> and
/// <c>glfwGetCurrentContext</c> there, puts a callback in front of raylib's own (which it then calls, so raylib sees
/// every event as before) and counts presses. Where the symbols cannot be found (a stripped or different build) it
/// reports why and stays out of the way: only sub-frame taps are lost then, as before.
/// </remarks>
internal static unsafe class PointerTapCatcher
{
    private const int PrimaryButton = 0, Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static delegate* unmanaged[Cdecl]<nint> _getContext;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint> _setCallback;
    private static nint _ours;
    private static int _presses;

    /// <summary>Finds the window library's functions ahead of <see cref="Install"/> (reading the symbol table takes a few milliseconds); any thread, before the window opens.</summary>
    public static void Prepare()
    {
        if (_getContext == null) FindFunctions(out _);
    }

    /// <summary>
    /// Puts the callback in place on the current window; call once each window exists, on the main thread. The
    /// callback belongs to one window, so a process that opens a second window (tests do) must install again.
    /// </summary>
    public static bool Install(out string why)
    {
        why = "";
        if (_getContext == null && !FindFunctions(out why)) return false;
        nint window = _getContext();
        if (window == 0)
        {
            why = "no current window";
            return false;
        }
        // A new window may come back at a freed window's address, so the handle says nothing; what the call hands
        // back does: our own callback means it is in place already, and calling on to it would loop forever.
        // The same pointer is handed over every time, so comparing addresses is exact.
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
        if (_ours == 0) _ours = (nint)ours;
        nint previous = _setCallback(window, (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_ours);
        if (previous != _ours) _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        Interlocked.Exchange(ref _presses, 0);
        return true;
    }

    private static bool FindFunctions(out string why)
    {
        why = "";
        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            {
                why = "only looked for on Linux x64";
                return false;
            }
            var handle = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            string? path = LoadedPath("libraylib.so");
            if (path is null)
            {
                why = "the loaded raylib library was not found in the process map";
                return false;
            }
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols.Count < 3)
            {
                why = "the library's symbol table does not name the window library's functions";
                return false;
            }
            nint bias = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
            _setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)
                (bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            _getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Whether the primary button went down since the last call, and where the pointer was when it first did. A press
    /// followed by a move inside one poll (a quick drag, a flick) would otherwise be seen only where the pointer
    /// ended up, past the crate or button the player pressed on.
    /// </summary>
    public static bool TakePress(out Vector2 at)
    {
        at = _pressedAt;
        return Interlocked.Exchange(ref _presses, 0) > 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == PrimaryButton && action == Press)
        {
            // The library has applied every move queued before this press, and none after it, so its pointer
            // position is where the button went down. Events come on the main thread, in order, during the poll.
            if (Volatile.Read(ref _presses) == 0) _pressedAt = Raylib_cs.Raylib.GetMousePosition();
            Interlocked.Increment(ref _presses);
        }
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    private static Vector2 _pressedAt;

    private static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}
