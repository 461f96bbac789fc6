using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>
/// Opens the sound device without the flood a machine with no sound card prints: ALSA writes some thirty lines
/// to stderr while the sound library tries its devices one after another, and the library adds its own warning.
/// The caller reports the outcome in one line of its own.
/// </summary>
/// <remarks>
/// ALSA's error handler is silenced for the attempt and given back once a device has opened, so a working
/// device's later errors still reach stderr; when none opened it stays silent (nothing useful would follow).
/// Off Linux, or without libasound, only the library's own logging is held back.
/// </remarks>
internal static partial class QuietAudioDevice
{
    /// <summary>Calls <c>InitAudioDevice</c>; true when a device is ready.</summary>
    public static bool Open()
    {
        RaylibLog.Route();
        bool silenced = SetAlsaHandler(silent: true);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (ready && silenced) SetAlsaHandler(silent: false);
        return ready;
    }

    private static unsafe bool SetAlsaHandler(bool silent)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // A null handler puts ALSA's default (print to stderr) back.
            _ = snd_lib_error_set_handler(silent ? (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore : 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(nint handler);
}
