using System.Runtime.InteropServices;

namespace SunsideDock.Platform;

/// <summary>
/// Hands the GL commands issued so far to the driver to carry out, without waiting for them (glFlush). A rasteriser
/// on the CPU starts its worker threads on the frame then, so the main thread can get on with other work before the
/// buffers are swapped; a GPU starts on them a little sooner.
/// </summary>
internal static partial class GpuFlush
{
    private static int _state;    // 0 not tried yet, 1 works, -1 not available here

    /// <summary>False where the GL library or its glFlush cannot be reached (the swap then sends the frame, as always).</summary>
    public static bool Flush()
    {
        if (_state < 0) return false;
        try
        {
            if (OperatingSystem.IsWindows()) WindowsFlush();
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) LinuxFlush();
            else if (OperatingSystem.IsMacOS()) MacFlush();
            else
            {
                _state = -1;
                return false;
            }
            _state = 1;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _state = -1;
            Log.Info($"Frames are sent to the GPU at the swap only: {e.Message}");
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void LinuxFlush();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void WindowsFlush();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")]
    private static partial void MacFlush();
}
