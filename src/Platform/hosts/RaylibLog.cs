using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>
/// Sends the window library's own messages (its file loads, the window's and the sound device's opening) into
/// <see cref="Log"/> instead of letting the library print them.
/// </summary>
/// <remarks>
/// Left to itself the library prints each message straight to the process's standard output, beside .NET's console
/// writer, which writes a long line in pieces of a few hundred bytes: a message from another thread can land inside
/// a line another part of the process is writing, and whoever reads that output line by line (a launcher, a test
/// runner) gets one broken line in place of two whole ones. Routed, each message is one whole line of the log.
/// Every place that calls into the library before a window exists routes it first; once is enough for the process.
/// </remarks>
public static class RaylibLog
{
    private static readonly Lock Gate = new();
    private static volatile bool _routed;

    public static void Route()
    {
        if (_routed) return;
        lock (Gate)
        {
            if (_routed) return;
            unsafe { Rl.Raylib.SetTraceLogCallback(&OnRaylibLog); }
            _routed = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = "raylib: " + Rl.Logging.GetLogMessage((nint)text, (nint)args);
            switch ((Rl.TraceLogLevel)level)
            {
                case Rl.TraceLogLevel.Error or Rl.TraceLogLevel.Fatal: Log.Error(line); break;
                case Rl.TraceLogLevel.Warning: Log.Warning(line); break;
                default: Log.Info(line); break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
